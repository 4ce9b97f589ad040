namespace Orvane.Engine.Text;

/// <summary>
/// A piece of text in one style, or an inline picture (<see cref="Image"/>, any object the drawing
/// side understands) of a given size that sits in the line like a character.
/// </summary>
public readonly record struct TextSpan<TStyle>(string Text, TStyle Style, object? Image = null, float ImageWidth = 0f, float ImageHeight = 0f);
