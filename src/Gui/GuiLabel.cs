using Orvane.Engine;

namespace Orvane.Gui;

/// <summary>A component with a title (its child "title", a text field or a label) and an icon (its child "icon", a loader).</summary>
public class GuiLabel : GuiComponent
{
    /// <summary>The title's text field (following a nested label), or null when there is none.</summary>
    public GuiTextField? GetTextField() => GetChild("title") switch
    {
        GuiTextField field => field,
        GuiLabel label => label.GetTextField(),
        _ => null,
    };

    public string Title
    {
        get => GetTextField()?.Text ?? string.Empty;
        set
        {
            if (GetTextField() is { } textField)
            {
                textField.Text = value;
            }
        }
    }

    /// <summary>The same as <see cref="Title"/>.</summary>
    public string Text
    {
        get => Title;
        set => Title = value;
    }

    public Color TitleColor
    {
        get => GetTextField()?.Color ?? Color.Black;
        set
        {
            if (GetTextField() is { } textField)
            {
                textField.Color = value;
            }
        }
    }

    public int TitleFontSize
    {
        get => (int)(GetTextField()?.FontSize ?? 0f);
        set
        {
            if (GetTextField() is { } textField)
            {
                textField.FontSize = value;
            }
        }
    }

    /// <summary>The url shown by the "icon" loader; null when there is none.</summary>
    public string? Icon
    {
        get => (GetChild("icon") as GuiLoader)?.Url;
        set
        {
            if (GetChild("icon") is GuiLoader loader)
            {
                loader.Url = value;
            }
        }
    }

    protected internal override string GetText() => Title;

    protected internal override void SetText(string text) => Title = text;

    protected internal override Color GetColor() => TitleColor;

    protected internal override void SetColor(Color color) => TitleColor = color;
}
