namespace Orvane.Gui.Drawing;

/// <summary>A piece of text in one style, or an inline picture (<see cref="Image"/>) of a given size.</summary>
public readonly record struct GuiTextSpan(string Text, GuiSpanStyle Style, GuiPicture? Image = null, float ImageWidth = 0f, float ImageHeight = 0f);
