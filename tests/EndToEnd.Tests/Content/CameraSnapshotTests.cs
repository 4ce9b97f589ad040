/*
 * Draws small coloured squares with the engine's camera into an off-screen texture and checks
 * single pixels or pixel counts of the copy read back. A test calls Start first, which opens the
 * backend and the runtime kept in the fields, then builds its scene with Square and takes pictures
 * with Snapshot. Dispose takes the runtime and backend down again. The expected coordinates follow
 * from the 40 × 40 target, the camera's size and the squares' scale, so these numbers must change
 * together.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Raylib;
using Orvane.Engine.Rendering;

namespace Orvane.EndToEnd.Tests.Content;

/// <summary>Cameras rendering into render textures on the window's GPU and reading them back.</summary>
public sealed class CameraSnapshotTests : IDisposable
{
    private static readonly Color32 Red = new(255, 0, 0, 255), Yellow = new(255, 255, 0, 255), Blue = new(0, 0, 255, 255);
    private readonly string _data = Directory.CreateTempSubdirectory("orvane-snapshot-").FullName;
    private RaylibBackend? _backend;
    private EngineRuntime? _runtime;

    public void Dispose()
    {
        // The runtime was started on this backend, so it shuts down before the backend goes. Both
        // are null when Start failed early, hence the null checks.
        _runtime?.Shutdown();
        _backend?.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    private void Start()
    {
        var font = Path.Combine(Path.GetDirectoryName(DesktopApp.AppPath)!, "assets", "fonts", "NotoSansCJKsc-Subset.ttf");
        _backend = new RaylibBackend(new RaylibBackendOptions { FontPath = font, Log = _ => { } });
        _runtime = EngineRuntime.Start(new EngineOptions { Backend = _backend, PersistentDataDirectory = _data, WriteLogFile = false });
    }

    private static SpriteRenderer Square(string name, Color32 color, Vector3 position, int layer = 0, int order = 0)
    {
        // 20 pixels at 20 pixels per unit make a square one unit wide at scale 1; the 400 colours
        // below are its 20 × 20 pixels.
        var texture = new Texture2D(20, 20) { Name = name, Smooth = false };
        texture.SetPixels32(Enumerable.Repeat(color, 400).ToArray());
        texture.Apply();
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.Create(texture, pixelsPerUnit: 20f);
        renderer.SortingOrder = order;
        return renderer;
    }

    private static Texture2D Snapshot(Camera camera, int cullingMask)
    {
        // Target, mask, render once, restore, read back: what a snapshot of a camera does.
        var target = new RenderTexture(40, 40);
        // The camera's own target and mask are kept so that a second snapshot, or an assertion on
        // the camera, finds it as it was.
        var (previousTarget, previousMask) = (camera.TargetTexture, camera.CullingMask);
        camera.TargetTexture = target;
        camera.CullingMask = cullingMask;
        camera.Render();
        camera.TargetTexture = previousTarget;
        camera.CullingMask = previousMask;
        var shot = new Texture2D(40, 40);
        // The pixels are copied out before the target is released below.
        target.ReadPixels(0, 0, 40, 40, shot, 0, 0);
        shot.Apply();
        target.Release();
        return shot;
    }

    [DisplayFact]
    public void RenderOnceIntoATextureAndReadItBackTheRightWayUp()
    {
        Start();
        var eye = new SceneObject("eye");
        eye.Transform.Position = new Vector3(0, 0, -10);
        var camera = eye.AddComponent<Camera>();
        camera.OrthographicSize = 1f; // 40 pixels high: 20 per unit
        camera.BackgroundColor = new Color(0f, 1f, 0f);
        Square("centre", Red, Vector3.Zero);
        var corner = Square("upper-left", Yellow, new Vector3(-0.75f, 0.75f, 0));
        corner.Transform.LocalScale = new Vector3(0.25f);
        // Same place and size as the red square but with a higher sorting order, so it hides the
        // red one whenever layer 3 is drawn.
        Square("culled", Blue, Vector3.Zero, layer: 3, order: 5);
        _runtime!.RunFrame(1f / 60f);

        // Clears bit 3 of the mask, which leaves out the blue square's layer and lets the red one
        // show.
        var shot = Snapshot(camera, ~(1 << 3));
        Assert.Equal(Red, shot.GetPixel32(20, 20));
        // The red square spans pixels 10 to 29 both ways, so this point is just inside its
        // lower-left corner.
        Assert.Equal(Red, shot.GetPixel32(11, 28));
        Assert.Equal(Yellow, shot.GetPixel32(5, 5)); // the upper-left stays upper-left
        Assert.Equal(new Color32(0, 255, 0, 255), shot.GetPixel32(35, 35));
        Assert.Equal(-1, camera.CullingMask); // restored

        Assert.Equal(Blue, Snapshot(camera, -1).GetPixel32(20, 20));
        var shotPng = Texture2D.LoadPng(shot.EncodeToPng());
        Assert.Equal(shot.GetPixels32(), shotPng.GetPixels32());
    }

    [DisplayFact]
    public void DissolveMaterialCutsTheSpriteAwayAsItFallsToZero()
    {
        Start();
        var eye = new SceneObject("eye");
        var camera = eye.AddComponent<Camera>();
        camera.OrthographicSize = 1f;
        camera.BackgroundColor = new Color(0f, 0f, 0f);
        var square = Square("burning", Red, Vector3.Zero);
        square.Transform.LocalScale = new Vector3(1.9f);
        square.Material = new Material(Shader.Find(Shader.DissolveName)!);

        // Counts exact matches with Red, so a pixel blended with the black background is not
        // counted.
        int RedPixels(float dissolution)
        {
            square.Material!.SetFloat(Shader.DissolutionProperty, dissolution);
            return Snapshot(camera, -1).GetPixels32().Count(p => p == Red);
        }

        var intact = RedPixels(1f);
        var half = RedPixels(0.5f);
        var gone = RedPixels(0f);
        // Scale 1.9 at 20 pixels per unit gives 38 × 38 = 1444 pixels; the limit leaves room at
        // the edges.
        Assert.True(intact > 1200, $"intact sprite covers {intact} pixels");
        Assert.InRange(half, 1, intact - 100);
        Assert.Equal(0, gone);
    }
}
