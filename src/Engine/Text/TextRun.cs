namespace Orvane.Engine.Text;

/// <summary>A placed piece of laid-out text (or an inline picture): its top-left in the text's space and its size.</summary>
public readonly record struct TextRun<TStyle>(string Text, TStyle Style, float X, float Y, float Width, float Height, object? Image = null);
