/*
 * Checks the per-frame cost of drawing many sprites: no managed allocation once running, and no
 * re-sort unless the order can have changed. The constructor builds a camera and a thousand
 * sprites in the test engine, and the tests change some of them, run frames and read the counters.
 * Camera.SortCount is static, so it is compared with a baseline and not with a fixed number.
 */
using System.Numerics;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.Tests.Rendering;

public sealed class SpriteFrameTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly List<SpriteRenderer> _sprites = [];

    public SpriteFrameTests()
    {
        new SceneObject("eye").AddComponent<Camera>();
        var texture = new Texture2D(64, 64);
        for (var i = 0; i < 1000; i++)
        {
            var obj = new SceneObject("s" + i);
            // Fills a grid of 40 columns and 25 rows, all at depth 0: sprite 85 lands at (5, 2).
            obj.Transform.Position = new Vector3(i % 40, i / 40, 0);
            var renderer = obj.AddComponent<SpriteRenderer>();
            renderer.Sprite = new Sprite(texture, new SpriteRect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 100f, "s");
            _sprites.Add(renderer);
        }
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Steady_frames_of_a_thousand_moving_sprites_allocate_nothing()
    {
        // Warm-up frames let one-time allocations happen before the baseline is read.
        _engine.Frames(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 50; frame++)
        {
            foreach (var sprite in _sprites)
            {
                var p = sprite.Transform.Position;
                sprite.Transform.Position = new Vector3(p.X + 0.01f, p.Y, p.Z);
            }
            _engine.Frames(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Draw_order_is_sorted_again_only_when_a_key_or_the_set_changes()
    {
        _engine.Frames(2);
        var sorts = Camera.SortCount;
        _engine.Frames(3);
        Assert.Equal(sorts, Camera.SortCount);

        // Moving within the same depth keeps the order.
        _sprites[10].Transform.Position += new Vector3(1, 0, 0);
        _engine.Frames(1);
        Assert.Equal(sorts, Camera.SortCount);

        _sprites[500].SortingOrder = -1;
        _engine.Frames(2);
        // Two frames ran but only one sort was added, so the second frame reused the order.
        Assert.Equal(sorts + 1, Camera.SortCount);
        Assert.Same(_sprites[500], Camera.UpdateDrawOrder()[0]);

        _sprites[7].Transform.Position = new Vector3(0, 0, 5); // farther away: drawn before its equals
        _engine.Frames(1);
        Assert.Equal(sorts + 2, Camera.SortCount);
        // Index 1, because sprite 500 still leads with its sorting order of -1.
        Assert.Same(_sprites[7], Camera.UpdateDrawOrder()[1]);

        _sprites[3].Enabled = false;
        _engine.Frames(1);
        Assert.Equal(sorts + 3, Camera.SortCount);
        Assert.DoesNotContain(_sprites[3], Camera.UpdateDrawOrder());
    }
}
