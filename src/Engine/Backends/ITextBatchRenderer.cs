namespace Orvane.Engine.Backends;

/// <summary>A renderer that takes many texts in one call, so glyphs of one font atlas go to the GPU in one draw.</summary>
public interface ITextBatchRenderer
{
    /// <summary>Draws the texts in order, as <see cref="ITransformedTextRenderer.DrawText"/> would draw each.</summary>
    void DrawTexts(ReadOnlySpan<TextDraw> texts);
}
