/*
 * Checks that debug markers are collected and drawn just while the toggle key has them switched
 * on. Marker and Broken are the test behaviours, one drawing a line and a circle, the other
 * failing. The test presses the key through the static Input, runs frames, and compares both the
 * collected shapes and the vertices sent to the recording renderer.
 */
using System.Numerics;
using Orvane.Engine.Backends;
using Orvane.Engine.Rendering;
using Orvane.Engine.Tests.Assets;

namespace Orvane.Engine.Tests.Rendering;

public sealed class GizmoTests : IDisposable
{
    private readonly RecordingRenderer _backend = new();
    private readonly ContentEngine _engine;

    public GizmoTests()
    {
        _engine = new ContentEngine(_backend);
        var eye = new SceneObject("eye");
        eye.Transform.Position = new Vector3(0, 0, -10);
        eye.AddComponent<Camera>().OrthographicSize = 5; // 200 × 100 pixels, 10 per unit
    }

    public void Dispose()
    {
        // Input is static, so an empty snapshot is fed to keep a pressed toggle key out of the
        // next test.
        Input.Feed(new InputSnapshot());
        _engine.Dispose();
    }

    private sealed class Marker : Behaviour
    {
        protected internal override void OnDrawGizmos()
        {
            Gizmos.DrawLine(new Vector3(-2, 0, 0), new Vector3(3, 0, 0), Color.Red);
            Gizmos.DrawWireCircle(new Vector3(1, 1, 0), 2f, Color.Blue);
        }
    }

    private sealed class Broken : Behaviour
    {
        /// <summary>
        /// Counts attempts, incremented before the throw so that a failed call is counted too.
        /// </summary>
        public int Calls;

        protected internal override void OnDrawGizmos()
        {
            Calls++;
            throw new InvalidOperationException("broken marker");
        }
    }

    private void Press(Key key)
    {
        var input = new InputSnapshot();
        input.AddKeyPress(key);
        Input.Feed(input);
        _engine.Frames(1);
        // Replaces the snapshot, so the press lasts for one frame and later frames don't toggle
        // again.
        Input.Feed(new InputSnapshot());
    }

    [Fact]
    public void Markers_are_collected_and_drawn_only_while_switched_on_by_the_key()
    {
        new SceneObject("marker").AddComponent<Marker>();
        var hidden = new SceneObject("hidden marker");
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        var broken = new SceneObject("broken").AddComponent<Broken>();

        _engine.Frames(1);
        Assert.False(Gizmos.Enabled);
        Assert.Empty(Gizmos.Lines);
        Assert.Empty(Gizmos.Circles);
        Assert.Empty(_backend.Draws);
        // While gizmos are off the callback isn't even called, so a broken marker does no harm.
        Assert.Equal(0, broken.Calls);

        Press(Gizmos.ToggleKey);
        // Discards what the key press frame may have drawn, leaving one full frame to inspect.
        _backend.Draws.Clear();
        _engine.Frames(1);

        Assert.True(Gizmos.Enabled);
        // One line and one circle also prove that the inactive object's marker was left out and
        // that the exception did not stop the others.
        Assert.Equal([new GizmoLine(new Vector3(-2, 0, 0), new Vector3(3, 0, 0), Color.Red)], Gizmos.Lines);
        Assert.Equal([new GizmoCircle(new Vector3(1, 1, 0), 2f, Color.Blue)], Gizmos.Circles);
        Assert.Equal(1, broken.Calls); // failed once, then skipped
        // Line and circle share one untextured draw, so the vertices are told apart by colour.
        var (texture, vertices, _, _, _) = Assert.Single(_backend.Draws);
        Assert.Null(texture);
        var red = vertices.Where(v => v.Color == Color.Red).Select(v => v.Position).ToArray();
        // The line is drawn as a thin quad with four corners.
        Assert.Equal(4, red.Length);
        Assert.Equal(80f, red.Min(p => p.X), 3); // x -2 → pixel 80, x 3 → pixel 130, y 0 → pixel 50 ± 1
        Assert.Equal(130f, red.Max(p => p.X), 3);
        Assert.All(red, p => Assert.InRange(p.Y, 49f, 51f));
        var blue = vertices.Where(v => v.Color == Color.Blue).Select(v => v.Position).ToArray();
        Assert.NotEmpty(blue);
        // The circle's outline lies one pixel either side of its 20 pixel radius; the extra 0.01
        // allows for rounding.
        Assert.All(blue, p => Assert.InRange(Vector2.Distance(p, new Vector2(110, 40)), 19f, 21.01f)); // centre (1, 1), 20 pixels

        Press(Gizmos.ToggleKey);
        _backend.Draws.Clear();
        _engine.Frames(1);
        Assert.False(Gizmos.Enabled);
        Assert.Empty(Gizmos.Lines);
        Assert.Empty(_backend.Draws);
    }
}
