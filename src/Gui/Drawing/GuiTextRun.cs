using Orvane.Engine;

namespace Orvane.Gui.Drawing;

/// <summary>A piece of one line of text drawn in one colour.</summary>
public readonly record struct GuiTextRun(string Text, Color Color);
