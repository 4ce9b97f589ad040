using Orvane.Engine;

namespace Orvane.Gui.Drawing;

/// <summary>The look of a piece of text: colour, size, styles, font and the link it belongs to (-1: none).</summary>
public readonly record struct GuiSpanStyle(Color Color, float Size, bool Bold, bool Italic, bool Underline, GuiFont? Font, int Link = -1);
