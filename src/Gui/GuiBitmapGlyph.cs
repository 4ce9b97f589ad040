namespace Orvane.Gui;

/// <summary>One character of a bitmap font: its picture, where it sits relative to the pen and how far the pen moves, in pixels of the font's size.</summary>
public readonly record struct GuiBitmapGlyph(GuiPicture Picture, float OffsetX, float OffsetY, float Advance);
