using System.Numerics;

namespace Orvane.Engine.Backends;

/// <summary>One text of a <see cref="ITextBatchRenderer.DrawTexts"/> call: laid out from the origin of its own space, carried to the screen by <see cref="Transform"/>.</summary>
public readonly record struct TextDraw(IFont? Font, string Text, Matrix3x2 Transform, float Size, Color Color);
