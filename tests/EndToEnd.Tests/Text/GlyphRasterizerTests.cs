/*
 * Checks that the font shipped with the client covers the texts the game shows, and how glyphs are
 * found when it doesn't. FontFile loads a font and answers which characters it has;
 * GlyphRasterizer draws from the primary font, then from the fallback paths, and at last draws a
 * box. The result's Origin tells which of the three was used. The tests read the font from the
 * built client's assets, so the client must be built first.
 */
using Orvane.Engine.Raylib.Text;

namespace Orvane.EndToEnd.Tests.Text;

public sealed class GlyphRasterizerTests
{
    private static string ShippedFont =>
        Path.Combine(Path.GetDirectoryName(DesktopApp.AppPath)!, "assets", "fonts", "NotoSansCJKsc-Subset.ttf");

    [Theory]
    [InlineData('O')]
    [InlineData('开')]
    [InlineData('怪')]
    [InlineData('！')]
    public void ShippedFontCarriesTheTitleAndPunctuation(char c)
    {
        var rasterizer = new GlyphRasterizer(FontFile.Load(ShippedFont), []);

        GlyphBitmap glyph = rasterizer.Rasterize(c, 48);

        Assert.Equal(GlyphOrigin.Primary, glyph.Origin);
        // At least one pixel must be more than half covered, so a blank or barely visible glyph
        // fails.
        Assert.Contains(glyph.Coverage, b => b > 128);
        Assert.InRange(glyph.Advance, 10, 60);
    }

    [Fact]
    public void ShippedFontHasAsciiAndEveryCharacterOfTheSubsetList()
    {
        var font = FontFile.Load(ShippedFont);
        // Climbs five levels from the client's output directory to reach the tools directory, so
        // it depends on the depth of the build output path.
        string list = Path.Combine(Path.GetDirectoryName(DesktopApp.AppPath)!, "..", "..", "..", "..", "..", "tools", "fonts", "charset.txt");
        // Lines starting with '#' are comments. Runes are used instead of chars so that a
        // character outside the 16-bit range stays one code point. The range adds printable ASCII,
        // 0x20 to 0x7E, 95 characters.
        IEnumerable<int> wanted = File.ReadLines(list)
            .Where(line => !line.StartsWith('#'))
            .SelectMany(line => line.Trim().EnumerateRunes().Select(r => r.Value))
            .Concat(Enumerable.Range(0x20, 0x7F - 0x20));

        string missing = string.Concat(wanted.Where(c => !font.HasGlyph(c)).Distinct().Select(char.ConvertFromUtf32));

        Assert.True(missing.Length == 0, $"the shipped font lacks '{missing}'; run tools/fonts/subset.py");
        Assert.True(font.UnitsPerEm > 0 && font.LineHeightPerEm is > 1f and < 2f, $"metrics {font.UnitsPerEm} {font.LineHeightPerEm}");
    }

    [Fact]
    public void ShippedFontHasEveryCharacterOfThePackagedTexts()
    {
        var font = FontFile.Load(ShippedFont);
        string resources = Path.Combine(Path.GetDirectoryName(DesktopApp.AppPath)!, "assets", "Resources");
        // The empty extension lets in files without one, which also hold text.
        var texts = Directory.EnumerateFiles(resources, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetExtension(f) is ".json" or ".csv" or ".txt" or "");

        string missing = string.Concat(texts
            .SelectMany(f => File.ReadAllText(f).EnumerateRunes())
            .Where(r => !System.Text.Rune.IsWhiteSpace(r) && !System.Text.Rune.IsControl(r) && r.Value != 0xFEFF && !font.HasGlyph(r.Value))
            .Distinct()
            .Select(r => r.ToString()));

        Assert.True(missing.Length == 0, $"the shipped font lacks '{missing}'; run tools/fonts/subset.py");
    }

    [FullFontFact]
    public void CharacterMissingFromTheSubsetComesFromTheFullFont()
    {
        var shipped = FontFile.Load(ShippedFont);
        // Guards the premise: if the subset ever gains this character, the fallback would no
        // longer be exercised.
        Assert.False(shipped.HasGlyph('龍'));
        // The first path doesn't exist, so the test also shows that an absent fallback is passed
        // over and the next one tried.
        var rasterizer = new GlyphRasterizer(shipped, ["/nonexistent/font.ttf", FullFontFactAttribute.FullFont]);

        GlyphBitmap glyph = rasterizer.Rasterize('龍', 32);

        Assert.Equal(GlyphOrigin.Fallback, glyph.Origin);
        Assert.Contains(glyph.Coverage, b => b > 128);
    }

    [Fact]
    public void CharacterNoFontHasBecomesAVisibleBoxReportedOnce()
    {
        var rasterizer = new GlyphRasterizer(FontFile.Load(ShippedFont), ["/nonexistent/font.ttf"]);
        var reports = new List<string>();
        rasterizer.MissingGlyph += reports.Add;

        // U+E000 is a private use code point. It is drawn at two sizes but reported once, so the
        // report goes by character and not by size.
        GlyphBitmap first = rasterizer.Rasterize(0xE000, 40);
        rasterizer.Rasterize(0xE000, 20);

        Assert.Equal(GlyphOrigin.Replacement, first.Origin);
        // A solid corner and an empty centre show that the box is an outline and not a filled
        // block.
        Assert.Equal(255, first.Coverage[0]);
        Assert.Equal(0, first.Coverage[first.Height / 2 * first.Width + first.Width / 2]);
        Assert.True(first.Advance > first.Width);
        Assert.Equal(["No font has a glyph for U+E000 '\uE000'; drawing a box instead."], reports);
    }

    /// <summary>
    /// The first row is refused for its length; the 12-byte rows are long enough to be judged by
    /// their content.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "too short")]
    [InlineData(new byte[] { 0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0, 0, 0, 1 }, "font collection")]
    [InlineData(new byte[] { 0x50, 0x4B, 3, 4, 0, 0, 0, 0, 0, 0, 0, 0 }, "not a TrueType or OpenType font")]
    public void FilesThatAreNoFontAreRefusedNamingTheFile(byte[] content, string message)
    {
        // A unique name keeps cases and parallel runs from overwriting each other's file.
        string path = Path.Combine(Path.GetTempPath(), $"orvane-font-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(path, content);
        try
        {
            var e = Assert.Throws<InvalidDataException>(() => FontFile.Load(path));
            Assert.Contains(path, e.Message);
            Assert.Contains(message, e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
