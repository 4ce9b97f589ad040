using Orvane.Engine;

namespace Orvane.Gui;

/// <summary>How a rich text field shows its links and inline pictures.</summary>
public record struct GuiRichTextOptions()
{
    /// <summary>True (the default) to underline links.</summary>
    public bool UnderlineLinks { get; set; } = true;

    /// <summary>The colour of links; null keeps the colour of the text around them.</summary>
    public Color? LinkColor { get; set; }

    /// <summary>True (the default) to show "[img]" pictures; false leaves them out of the text.</summary>
    public bool ShowImages { get; set; } = true;

    /// <summary>The tallest an inline picture is drawn, in multiples of the font size; taller ones are scaled down.</summary>
    public float MaxImageScale { get; set; } = 1.5f;
}
