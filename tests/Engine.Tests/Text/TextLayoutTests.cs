using Orvane.Engine.Text;

namespace Orvane.Engine.Tests.Text;

// Styles are sizes here: a narrow character is half the size wide, a wide one the size, a line the size high.
public sealed class TextLayoutTests : ITextMetrics<float>
{
    public float Measure(string text, float style) => text.Sum(c => c >= 0x2E80 ? style : style / 2f);

    public float LineHeight(float style) => style;

    public bool PlacesCharactersSingly(float style) => false;

    private static string Lines(TextLayout<float> layout) =>
        string.Join("|", layout.Lines.Select(l => string.Concat(Enumerable.Range(l.FirstRun, l.RunCount).Select(r => layout.Runs[r].Text))));

    [Theory]
    // text, wrap width, letter spacing: the lines, the widest line and the height with 5 between lines
    [InlineData("hello world", 70f, 0f, "hello |world", 50f, 45f)]
    [InlineData("abcdefghijkl", 40f, 0f, "abcd|efgh|ijkl", 40f, 70f)] // a word longer than the line is cut
    [InlineData("你好，世界！", 40f, 0f, "你|好，|世|界！", 40f, 95f)] // closing punctuation stays with its character
    [InlineData("ab\n\ncd", 1000f, 2f, "ab||cd", 24f, 70f)] // letter spacing after every character; an empty line keeps its height
    public void Lines_break_at_words_and_characters_and_measure_their_block(string text, float width, float letterSpacing, string lines, float widest, float height)
    {
        var layout = new TextLayout<float>();
        layout.Build([new TextSpan<float>(text, 20f)], width, letterSpacing, 5f, 20f, this);

        Assert.Equal(lines, Lines(layout));
        Assert.Equal((widest, height), (layout.Width, layout.Height));
    }

    [Theory]
    [InlineData(HorizontalTextAlignment.Left, VerticalTextAlignment.Top, 0f, 0f)]
    [InlineData(HorizontalTextAlignment.Center, VerticalTextAlignment.Middle, 30f, 20f)]
    [InlineData(HorizontalTextAlignment.Right, VerticalTextAlignment.Bottom, 60f, 40f)]
    public void Alignment_offsets_place_a_line_and_a_block_in_their_box(HorizontalTextAlignment h, VerticalTextAlignment v, float x, float y) =>
        Assert.Equal((x, y), (TextLayout<float>.LineOffset(h, 100f, 40f), TextLayout<float>.BlockOffset(v, 60f, 20f)));
}
