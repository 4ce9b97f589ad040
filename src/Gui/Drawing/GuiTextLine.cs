namespace Orvane.Gui.Drawing;

/// <summary>One laid-out line: its top, height and width, and its runs (<see cref="FirstRun"/>, <see cref="RunCount"/>) in the layout's run list.</summary>
public readonly record struct GuiTextLine(float Y, float Height, float Width, int FirstRun, int RunCount);
