/*
 * Draws four posed heroes through the real GPU backend and checks single pixels of the result. The
 * test starts the runtime on a Raylib backend, poses the figures and freezes them, runs one frame,
 * renders the camera into a texture and reads it back. Sample points are found from bone
 * positions, so they follow the pose instead of being fixed screen coordinates. The picture is
 * also saved as a PNG that the failure messages name.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Raylib;
using Orvane.Engine.Rendering;

namespace Orvane.Skeletal.Tests;

/// <summary>The hero drawn on the window's GPU into a render texture and read back.</summary>
public sealed class WindowTests : IDisposable
{
    private const int Width = 600, Height = 240;
    private readonly string _data = Directory.CreateTempSubdirectory("orvane-skeletal-window-").FullName;
    private RaylibBackend? _backend;
    private EngineRuntime? _runtime;

    /// <summary>
    /// The runtime uses the backend, so it stops first. Either field is still null if the test
    /// failed before setting it.
    /// </summary>
    public void Dispose()
    {
        _runtime?.Shutdown();
        _backend?.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [DisplayFact]
    public void TheHeroIsDrawnWithItsSkinsPosesAndDissolve()
    {
        var font = Path.Combine(Fixtures.RepositoryRoot(), "assets", "fonts", "NotoSansCJKsc-Subset.ttf");
        _backend = new RaylibBackend(new RaylibBackendOptions { FontPath = font, Log = _ => { } });
        _runtime = EngineRuntime.Start(new EngineOptions { Backend = _backend, PersistentDataDirectory = _data, WriteLogFile = false });
        var asset = SkeletonAsset.LoadFile(Fixtures.HeroFile);
        var eye = new SceneObject("eye");
        eye.Transform.Position = new Vector3(0, 0.9f, -10);
        var camera = eye.AddComponent<Camera>();
        // The orthographic size is half the view's height: 2 * 1.2 = 2.4 units over 240 pixels.
        // The width is then 6 units, which gives each of the four figures a column of 1.5.
        camera.OrthographicSize = 1.2f; // 100 px per unit: skeleton pixels land 1:1
        camera.BackgroundColor = new Color(0.93f, 0.95f, 0.9f);

        AnimatedSkeleton Figure(float x, string skin, string animation, float time)
        {
            var figure = new SceneObject(skin).AddComponent<AnimatedSkeleton>();
            figure.Transform.Position = new Vector3(x, 0, 0);
            // Skin and animation are set before Initialize, which builds the skeleton and the
            // player from them.
            figure.InitialSkin = skin;
            figure.AnimationName = animation;
            figure.Initialize(asset);
            figure.Player!.Update(time);
            // Without this the frame run below would move the figure on from the chosen time.
            figure.Player.TimeScale = 0f; // hold the pose
            figure.Refresh();
            return figure;
        }
        var idle = Figure(-2.25f, "weapon/sword", "idle", 0.3f);
        var attack = Figure(-0.75f, "weapon/morningstar", "attack", 0.34f);
        Figure(0.75f, "weapon/sword", "run", 0.02f);
        var melted = Figure(2.25f, "weapon/sword", "run", 0.15f);
        melted.Materials[0].SetFloat(Shader.DissolutionProperty, 0f); // fully dissolved
        _runtime.RunFrame(1f / 60f);

        var target = new RenderTexture(Width, Height);
        camera.TargetTexture = target;
        camera.Render();
        var shot = new Texture2D(Width, Height);
        target.ReadPixels(0, 0, Width, Height, shot, 0, 0);
        shot.Apply();
        // Written before the first assertion and outside the data directory, so the picture
        // outlives a failed test. The name is fixed, so each run replaces the last picture.
        var file = Path.Combine(Path.GetTempPath(), "orvane-skeletal-hero.png");
        File.WriteAllBytes(file, shot.EncodeToPng());

        // The camera's background colour in bytes: 0.93, 0.95 and 0.9 times 255 round to 237, 242
        // and 230.
        var background = new Color32(237, 242, 230, 255);
        // The offset is in skeleton pixels along the skeleton's axes and does not turn with the
        // bone.
        Color32 At(AnimatedSkeleton figure, string bone, Vector2 offset)
        {
            var world = figure.SkeletonToWorld(figure.Skeleton!.FindBone(bone)!.WorldPosition + offset);
            var pixel = camera.WorldToScreenPoint(world);
            return shot.GetPixel32((int)pixel.X, (int)pixel.Y);
        }
        // Compares each colour channel on its own and ignores alpha; the tolerance leaves room for
        // filtering and shading.
        static bool Near(Color32 a, Color32 b, int tolerance = 24)
            => Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

        Assert.True(Near(At(idle, "head", new Vector2(-6, 18)), new Color32(241, 200, 160, 255)), $"idle face is {At(idle, "head", new Vector2(-6, 18))} ({file})");
        Assert.True(Near(At(idle, "torso", new Vector2(0, 45)), new Color32(58, 104, 176, 255)), $"idle tunic is {At(idle, "torso", new Vector2(0, 45))} ({file})");
        Assert.True(Near(At(attack, "head", new Vector2(-6, 18)), new Color32(241, 200, 160, 255)), $"attacking face is {At(attack, "head", new Vector2(-6, 18))} ({file})");
        // The morningstar's iron head lies along the struck arm, beyond the hand.
        var hand = attack.Skeleton!.FindBone("hand")!;
        var weapon = (QuadAttachment)attack.Skeleton.FindSlot("weapon")!.Attachment!;
        Assert.Equal("morningstar", weapon.Picture!.Name);
        var radians = weapon.Rotation * MathF.PI / 180f;
        // This is (0, 28) turned by the weapon's rotation: at 90 degrees it would be (-28, 0).
        // LocalToSkeleton then adds the hand's own rotation.
        var ballOffset = new Vector2(-MathF.Sin(radians) * 28f, MathF.Cos(radians) * 28f); // the head is 28 px above the picture's centre
        var ball = camera.WorldToScreenPoint(attack.SkeletonToWorld(hand.LocalToSkeleton(new Vector2(weapon.X, weapon.Y) + ballOffset)));
        var iron = shot.GetPixel32((int)ball.X, (int)ball.Y);
        // Iron (110, 114, 124) tinted by the weapon slot's flash colour #fff2b0 at the hit.
        Assert.True(Near(iron, new Color32(110, 108, 86, 255), 12), $"the morningstar's head is {iron} at {ball} ({file})");
        Assert.Equal(background, shot.GetPixel32(2, 2));
        Assert.True(Near(At(melted, "torso", new Vector2(0, 45)), background, 4), $"the melted hero still shows: {At(melted, "torso", new Vector2(0, 45))} ({file})");
        // The camera lets go of the texture before it is released.
        camera.TargetTexture = null;
        target.Release();
    }
}
