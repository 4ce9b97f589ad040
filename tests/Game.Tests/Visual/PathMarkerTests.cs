/*
 * Checks which lines and circles the path and point markers hand to Gizmos during a frame.
 * WithChildren builds a parent whose children are the points, then adds the marker; one engine
 * frame collects the shapes, and the test compares them in exact order.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Rendering;
using Orvane.Game.Tests.Services;

namespace Orvane.Game.Tests.Visual;

public sealed class PathMarkerTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Points are given relative to the parent, and their order is the order of the path. The
    /// component is added last, so it finds its children in place.
    /// </summary>
    private static T WithChildren<T>(string name, Vector3 at, params Vector3[] local) where T : Behaviour, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        for (var i = 0; i < local.Length; i++)
        {
            var child = new SceneObject($"{name} {i}");
            child.Transform.SetParent(obj.Transform);
            child.Transform.LocalPosition = local[i];
        }
        return obj.AddComponent<T>();
    }

    private sealed class BigHandles : PathGim
    {
        /// <summary>
        /// Doubles the radii of the circles: 0.6 becomes 1.2 and 0.3 becomes 0.6.
        /// </summary>
        public override float GetHandleSize(Vector3 pos) => 2f;
    }

    [Fact]
    public void A_path_and_a_point_marker_draw_their_lines_and_circles_while_gizmos_are_on()
    {
        WithChildren<PathGim>("path", new Vector3(10, 0, 0), new Vector3(0, 0, 0), new Vector3(1, 2, 0), new Vector3(3, 2, 0));
        WithChildren<PeoplePoint>("points", Vector3.Zero, new Vector3(-1, -1, 0), new Vector3(4, 5, 0));
        // A path with a single point must add neither a line nor a circle, so nothing at (7, 7, 0)
        // appears below.
        WithChildren<PathGim>("lonely path", Vector3.Zero, new Vector3(7, 7, 0));
        WithChildren<BigHandles>("big path", new Vector3(0, 20, 0), new Vector3(0, 0, 0), new Vector3(1, 0, 0));

        // A frame with gizmos off comes first, to show that drawing depends on the switch.
        _engine.Frame();
        Assert.Empty(Gizmos.Lines);
        Assert.Empty(Gizmos.Circles);

        Gizmos.Enabled = true;
        _engine.Frame();

        // Positions are in world space: the local point (1, 2, 0) under a parent at x 10 becomes
        // (11, 2, 0). Three points give two lines, and the PeoplePoint gives none.
        Assert.Equal(
            [
                new GizmoLine(new Vector3(10, 0, 0), new Vector3(11, 2, 0), Color.Red),
                new GizmoLine(new Vector3(11, 2, 0), new Vector3(13, 2, 0), Color.Red),
                new GizmoLine(new Vector3(0, 20, 0), new Vector3(1, 20, 0), Color.Red),
            ],
            Gizmos.Lines);
        Assert.Equal(
            [
                new GizmoCircle(new Vector3(10, 0, 0), 0.6f, Color.Yellow),
                new GizmoCircle(new Vector3(11, 2, 0), 0.3f, Color.Green),
                new GizmoCircle(new Vector3(13, 2, 0), 0.3f, Color.Green),
                new GizmoCircle(new Vector3(-1, -1, 0), 0.5f, Color.Blue),
                new GizmoCircle(new Vector3(4, 5, 0), 0.5f, Color.Blue),
                new GizmoCircle(new Vector3(0, 20, 0), 1.2f, Color.Yellow),
                new GizmoCircle(new Vector3(1, 20, 0), 0.6f, Color.Green),
            ],
            Gizmos.Circles);
    }
}
