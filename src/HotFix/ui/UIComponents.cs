using Orvane.Engine;

namespace HotFix_Orvane;

/// <summary>
/// A bag of references to widgets of a scene, filled from the scene's template and read and
/// written by the scripts; it has no behaviour of its own.
/// </summary>
public sealed class UIComponents : Behaviour
{
    public SceneObject[] buttons = [];
    public SceneObject[] texts = [];
    public SceneObject[] images = [];
    public SceneObject[] toggles = [];
    public SceneObject[] sliders = [];
    public SceneObject[] inputs = [];
    public SceneObject[] scrollRects = [];
    public SceneObject[] objs = [];
}
