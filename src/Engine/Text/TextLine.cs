namespace Orvane.Engine.Text;

/// <summary>One laid-out line: its top, height and width, and its runs (<see cref="FirstRun"/>, <see cref="RunCount"/>) in the layout's run list.</summary>
public readonly record struct TextLine(float Y, float Height, float Width, int FirstRun, int RunCount);
