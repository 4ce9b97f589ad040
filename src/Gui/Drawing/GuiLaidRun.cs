namespace Orvane.Gui.Drawing;

/// <summary>A placed piece of laid-out text (or an inline picture): its top-left in the text's space and its size.</summary>
public readonly record struct GuiLaidRun(string Text, GuiSpanStyle Style, float X, float Y, float Width, float Height, GuiPicture? Image = null);
