using System.Numerics;
using Orvane.Engine;

namespace Orvane.Gui;

/// <summary>
/// A scene object shown inside a graph (<see cref="GuiGraph.SetNativeObject"/>): the display
/// object of the graph's native content. Each frame the root places it where the graph is on the
/// screen (world x is screen x, world y minus screen y, scaled like the graph) and activates it
/// only while the graph is on the stage; the graph draws it with the stage camera at its place in
/// the tree.
/// </summary>
public sealed class GuiSceneContent
{
    internal GuiSceneContent(GuiGraph graph, SceneObject sceneObject)
    {
        Graph = graph;
        SceneObject = sceneObject;
    }

    /// <summary>The graph that shows the object.</summary>
    public GuiGraph Graph { get; }

    /// <summary>The wrapped scene object (on <see cref="GuiRoot.SceneLayer"/>).</summary>
    public SceneObject SceneObject { get; }

    /// <summary>True while the graph lives, still shows this content and the object is not destroyed.</summary>
    public bool IsAlive => !Graph.IsDisposed && ReferenceEquals(Graph.NativeContent, this) && !SceneObject.IsDestroyed;

    /// <summary>Where the graph's origin is on the screen, in pixels.</summary>
    public Vector2 ScreenPosition => Vector2.Transform(Vector2.Zero, Graph.GlobalMatrix);

    /// <summary>
    /// Puts the object where the graph is and sets it active while the graph is on the stage. The
    /// root does this every frame; call it to see a moved graph's object in place at once.
    /// </summary>
    public void Place()
    {
        if (!IsAlive)
        {
            return;
        }
        var onStage = Graph.OnStage;
        if (SceneObject.ActiveSelf != onStage)
        {
            SceneObject.SetActive(onStage);
        }
        var m = Graph.GlobalMatrix;
        var origin = Vector2.Transform(Vector2.Zero, m);
        SceneObject.Transform.Position = new Vector3(origin.X, -origin.Y, 0f);
        var scale = new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        SceneObject.Transform.LocalScale = new Vector3(scale.X, scale.Y, 1f);
    }
}
