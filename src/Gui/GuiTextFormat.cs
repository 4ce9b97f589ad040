using System.Numerics;
using Orvane.Engine;

namespace Orvane.Gui;

/// <summary>
/// How a text field draws its text: font, size, colour, styles, outline, shadow, spacing and
/// alignment. Rich text tags change the style of parts of the text on top of this.
/// </summary>
public record struct GuiTextFormat()
{
    /// <summary>A font registered with <see cref="GuiFontManager"/> (or a package font item's url); null uses <see cref="GuiConfig.DefaultFont"/>, else the root's font.</summary>
    public string? Font { get; set; }

    /// <summary>Size in pixels per em.</summary>
    public float Size { get; set; } = 24f;

    public Color Color { get; set; } = Color.Black;

    public bool Bold { get; set; }

    public bool Italic { get; set; }

    public bool Underline { get; set; }

    /// <summary>Width in pixels of the outline drawn around the glyphs; 0 draws none.</summary>
    public float OutlineSize { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Offset of the shadow in pixels; zero draws none.</summary>
    public Vector2 ShadowOffset { get; set; }

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Extra pixels after every character.</summary>
    public float LetterSpacing { get; set; }

    /// <summary>Extra pixels between lines.</summary>
    public float LineSpacing { get; set; }

    public GuiAlign Align { get; set; }

    public GuiVerticalAlign VerticalAlign { get; set; }
}
