using Orvane.Engine;
using Orvane.Gui;

namespace HotFix_Orvane;

/// <summary>Wraps a runtime label: a component whose title is its child "title".</summary>
public class UILabel : UIComponent
{
    /// <summary>The runtime object as a label, or null when it is of another kind.</summary>
    public GuiLabel? label => displayObject as GuiLabel;

    public string title
    {
        get => Label.Title;
        set => Label.Title = value;
    }

    public string text
    {
        get => Label.Text;
        set => Label.Text = value;
    }

    public Color titleColor
    {
        get => Label.TitleColor;
        set => Label.TitleColor = value;
    }

    public Color color
    {
        get => Label.TitleColor;
        set => Label.TitleColor = value;
    }

    public int titleFontSize
    {
        get => Label.TitleFontSize;
        set => Label.TitleFontSize = value;
    }

    /// <summary>Sets the wrapped label (null wraps a new one with a "title" text field); <see cref="UIComponent.OnInit"/> runs once.</summary>
    public override void InitWrapObject(GuiObject? obj = null) => base.InitWrapObject(obj ?? NewLabel());

    /// <summary>The label's text field, or null when it has none.</summary>
    public GuiTextField? GetTextField() => Label.GetTextField();

    private GuiLabel Label => label ?? throw new NullReferenceException($"{this}: the wrapped object is not a label.");

    private static GuiLabel NewLabel()
    {
        var created = new GuiLabel();
        created.AddChild(new GuiTextField { Name = "title" });
        return created;
    }
}
