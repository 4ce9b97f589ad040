using Orvane.Engine;
using Orvane.Engine.UI;

namespace HotFix_Orvane;

/// <summary>
/// A bag of references to the canvas widgets of a scene, by kind, filled from the scene's template
/// (each array a list of paths in the template's tree) and read and written by the scripts; it has
/// no behaviour of its own.
/// </summary>
public sealed class UIComponents : Behaviour
{
    public PushButton[] buttons = [];
    public Label[] texts = [];
    public Picture[] images = [];
    public CheckBox[] toggles = [];
    public ValueSlider[] sliders = [];
    public TextEntry[] inputs = [];
    public ScrollArea[] scrollRects = [];
    public SceneObject[] objs = [];
}
