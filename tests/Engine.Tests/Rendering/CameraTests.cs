/*
 * Checks the camera's coordinate conversion, the draw calls it produces, and reading pixels back
 * from render targets. The constructor places an orthographic camera at (3, 4, -10) in an engine
 * that draws to a recording renderer, and tests inspect the recorded draws. One test swaps that
 * engine for a headless one, whose own renderer produces pixels that can be read. The tests that
 * expect numbers rely on the camera's position and size set here.
 */
using System.Numerics;
using Orvane.Engine.Rendering;
using Orvane.Engine.Tests.Assets;

namespace Orvane.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly RecordingRenderer _backend = new();
    private readonly ContentEngine _engine;
    private readonly Camera _camera;
    private readonly Texture2D _texture = new(64, 32) { Name = "sheet" };

    public CameraTests()
    {
        _engine = new ContentEngine(_backend);
        var eye = new SceneObject("eye");
        eye.Transform.Position = new Vector3(3, 4, -10);
        _camera = eye.AddComponent<Camera>();
        _camera.OrthographicSize = 5; // 100 pixels high: 10 pixels per unit
    }

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(3f, 4f, 100f, 50f)]
    [InlineData(13f, 9f, 200f, 0f)]
    [InlineData(-7f, -1f, 0f, 100f)]
    [InlineData(3.5f, 3.8f, 105f, 52f)]
    public void WorldAndScreenPointsConvertBothWays(float wx, float wy, float sx, float sy)
    {
        // The eye maps to the centre of a 200 × 100 screen and screen y grows downwards. World
        // (13, 9) is 10 units right and 5 up, so it lands on (100 + 100, 50 - 50) = (200, 0).
        var screen = _camera.WorldToScreenPoint(new Vector3(wx, wy, 0));
        Assert.Equal(sx, screen.X, 3);
        Assert.Equal(sy, screen.Y, 3);
        Assert.Equal(10f, screen.Z, 3); // the eye at z -10 sees the plane z 0 ten units ahead
        // The z of the screen point is the distance from the eye, so passing it back is what
        // returns the point to the plane z = 0.
        var world = _camera.ScreenToWorldPoint(screen);
        Assert.Equal(new Vector3(wx, wy, 0), world, new Vector3Tolerance(1e-3f));
    }

    [Fact]
    public void DrawsVisibleLayersInSortingOrderWithFlipAndDissolve()
    {
        // Makes a sprite from the left half of the 64 × 32 sheet. At 10 pixels per unit it is 3.2
        // units wide, which this camera shows as 32 screen pixels.
        SpriteRenderer Sprite(string name, int layer, int order, Vector3 position)
        {
            var obj = new SceneObject(name) { Layer = layer };
            obj.Transform.Position = position;
            var renderer = obj.AddComponent<SpriteRenderer>();
            renderer.Sprite = new Sprite(_texture, new SpriteRect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 10f, name);
            renderer.SortingOrder = order;
            return renderer;
        }

        // Created first but given the higher order, so drawing in creation order would fail the
        // test.
        var front = Sprite("front", 0, 2, new Vector3(3, 4, 0));
        front.FlipX = true;
        var back = Sprite("back", 0, 1, new Vector3(0, 0, 0));
        back.Material = new Material(Shader.Find(Shader.DissolveName)!);
        back.Material.SetFloat(Shader.DissolutionProperty, 0.25f);
        Sprite("hidden", 5, 0, new Vector3(0, 0, 0));
        // Clears bit 5 and leaves the other layers visible, which hides the sprite on layer 5.
        _camera.CullingMask = ~(1 << 5);

        _engine.Frames(1);

        Assert.Equal(2, _backend.Draws.Count);
        var (texture, vertices, indices, dissolve, _) = _backend.Draws[0];
        Assert.Same(_texture, texture);
        // The renderer receives the complement of the material's value: 1 - 0.25 = 0.75.
        Assert.Equal(0.75f, dissolve, 4);
        Assert.Equal(6, indices.Length);
        // "back" at the world origin is 3 units left and 4 below the eye: centred on (70, 90), 32 pixels wide.
        Assert.Equal(new Vector2(54, 74), vertices[0].Position);
        // Vertex 0 is the top left corner and vertex 2 the bottom right: 16 pixels either side of
        // (70, 90).
        Assert.Equal(new Vector2(86, 106), vertices[2].Position);

        var frontDraw = _backend.Draws[1];
        Assert.Equal(0f, frontDraw.Dissolve);
        Assert.True(frontDraw.Vertices[0].Position.X > frontDraw.Vertices[1].Position.X); // mirrored
        // Flipping swaps the positions and leaves the texture coordinates alone. The sprite fills
        // the left 32 of 64 texels, so u ends at 0.5.
        Assert.Equal(new Vector2(0, 0), frontDraw.Vertices[0].TexCoord);
        Assert.Equal(new Vector2(0.5f, 1f), frontDraw.Vertices[2].TexCoord);
    }

    [Fact]
    public void RenderWithATargetDrawsIntoIt()
    {
        var obj = new SceneObject("thing");
        obj.Transform.Position = new Vector3(3, 4, 0);
        obj.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(_texture, 10f);
        var target = new RenderTexture(50, 40);
        _camera.TargetTexture = target;
        // Draws at once, without running a frame.
        _camera.Render();

        var draw = Assert.Single(_backend.Draws);
        Assert.Same(target, draw.Target);
        // The target must be unbound afterwards, or later drawing would still go into it.
        Assert.Null(_backend.CurrentTarget);
        // 40 pixels for 10 units is 4 pixels per unit. The 6.4 × 3.2 unit sprite covers 25.6 ×
        // 12.8 pixels around the centre (25, 20), so its first corner is at (12.2, 13.6).
        Assert.Equal(new Vector2(25 - 32 * 40 / 100f, 20 - 16 * 40 / 100f), draw.Vertices[0].Position, new Vector2Tolerance(1e-3f));
        // While a target is set, conversion uses its size: the middle is 25, not 100.
        Assert.Equal(25f, _camera.WorldToScreenPoint(new Vector3(3, 4, 0)).X);
    }

    [Fact]
    public void ReadPixelsCopiesTheRectangleOfTheActiveTarget()
    {
        var target = new RenderTexture(8, 6) { Name = "shot" };
        var shot = new Texture2D(5, 5) { Name = "copy" };
        // Without an active target there is nothing to read, and the error names the texture that
        // asked.
        Assert.Contains("'copy'", Assert.Throws<InvalidOperationException>(() => shot.ReadPixels(new SpriteRect(0, 0, 2, 2), 0, 0)).Message);
        RenderTexture.Active = target;
        try
        {
            shot.ReadPixels(new SpriteRect(3, 2, 4, 3), 1, 2);
        }
        finally
        {
            // The active target is static, so it is reset even when the read fails; otherwise it
            // would stay set for later tests.
            RenderTexture.Active = null;
        }
        // The recorder's pixels carry their own x and y in red and green. Source (3, 2) lands on
        // (1, 2), and the far corner (3 + 3, 2 + 2) = (6, 4) on (4, 4).
        Assert.Equal(new Color32(3, 2, 7, 255), shot.GetPixel32(1, 2));
        Assert.Equal(new Color32(6, 4, 7, 255), shot.GetPixel32(4, 4));
        // Pixels outside the destination rectangle keep their value.
        Assert.Equal(default, shot.GetPixel32(0, 0));
        // Both rectangles are checked: 6 + 4 exceeds the source width of 8, and below it 3 + 4
        // exceeds the texture size of 5.
        Assert.Throws<ArgumentOutOfRangeException>(() => target.ReadPixels(6, 0, 4, 4, shot, 0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => target.ReadPixels(0, 0, 4, 4, shot, 3, 3));
    }

    [Fact]
    public void HeadlessTargetsReadBackTheirClearAndRectangles()
    {
        // The first engine is shut down before the second starts. The class's Dispose runs on it
        // again after the test, so disposing twice has to work.
        _engine.Dispose();
        using var headless = new ContentEngine();
        var renderer = headless.Runtime.Backend.Renderer;
        var eye = new SceneObject("eye").AddComponent<Camera>();
        eye.BackgroundColor = Color.Blue;
        var target = new RenderTexture(4, 3) { Name = "shot" };
        eye.TargetTexture = target;

        var shot = new Texture2D(4, 3);
        target.ReadPixels(0, 0, 4, 3, shot, 0, 0);
        Assert.All(shot.GetPixels32(), p => Assert.Equal(default, p)); // nothing drawn yet

        eye.Render();
        target.ReadPixels(0, 0, 4, 3, shot, 0, 0);
        Assert.All(shot.GetPixels32(), p => Assert.Equal(new Color32(0, 0, 255, 255), p));

        // Clears the target to transparent, so the blue from the camera is gone before the
        // rectangles are drawn.
        renderer.BeginRenderTarget(target, Color.Clear);
        // The scissor keeps x below 2 and the red rectangle starts at x = 1, so just column 1
        // turns red, in rows 1 and 2.
        renderer.PushScissor(new RectF(0, 0, 2, 3));
        renderer.DrawRect(new RectF(1, 1, 3, 2), Color.Red);
        renderer.PopScissor();
        renderer.DrawRect(new RectF(0, 0, 1, 1), new Color(1f, 1f, 1f, 0.5f));
        renderer.EndRenderTarget();
        target.ReadPixels(0, 0, 4, 3, shot, 0, 0);
        Assert.Equal(new Color32(255, 0, 0, 255), shot.GetPixel32(1, 2));
        Assert.Equal(default, shot.GetPixel32(2, 1)); // outside the scissor
        // Alpha is weighted by itself as well: 1 × 0.5 gives 128 for the colours, and 0.5 × 0.5 =
        // 0.25 gives 64 for alpha.
        Assert.Equal(new Color32(128, 128, 128, 64), shot.GetPixel32(0, 0)); // half white over transparent

        target.Release();
        // Reading a released target gives empty pixels and overwrites the earlier copy; it does
        // not throw.
        target.ReadPixels(0, 0, 4, 3, shot, 0, 0);
        Assert.Equal(default, shot.GetPixel32(1, 2));
    }

    /// <summary>
    /// Treats points within the tolerance as equal. The constant hash is needed because equal
    /// values must share a hash, and near points could otherwise get different ones.
    /// </summary>
    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }

    private sealed class Vector2Tolerance(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
