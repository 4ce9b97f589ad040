/*
 * Checks how ABResInfo reads a resource manifest: a header line with version and version data,
 * then one line per file, which ends up in dicFileInfo under its name. Entries either inherit the
 * streaming flag and version from the manifest or carry their own, and GetFileString writes them
 * back in the long form. Malformed lines must raise an error that quotes the line.
 */
using Orlux;

namespace Orvane.Game.Tests.Util;

public class ManifestTests
{
    private const string Manifest = "12|abc\na.bundle|d41d8|100\nb.bundle|e99a1|5|False|7\n";

    [Fact]
    public void Parses_header_and_both_entry_forms()
    {
        var info = new ABResInfo(Manifest, isStreaming: true);

        Assert.Equal(12, info.Version);
        Assert.Equal("abc", info.VersionData);
        Assert.Equal(2, info.dicFileInfo.Count);
        var a = info.dicFileInfo["a.bundle"];
        // The three-field line has no flag or version of its own: true comes from the constructor
        // argument and 12 from the header.
        Assert.Equal(("d41d8", 100UL, true, 12), (a.MD5, a.Size, a.isStreaming, a.Version));
        var b = info.dicFileInfo["b.bundle"];
        Assert.Equal(("e99a1", 5UL, false, 7), (b.MD5, b.Size, b.isStreaming, b.Version));
        Assert.Null(b.FileNoHash);
        Assert.Equal("b.bundle|e99a1|5|False|7", b.GetFileString());
        Assert.Equal("a.bundle|d41d8|100|True|12", a.GetFileString());
    }

    [Theory]
    [InlineData("a.bundle|d41d8|100", false, 0)]
    [InlineData("a.bundle|d41d8|100|True", false, 0)]
    [InlineData("a.bundle|d41d8|100|True|3|x", true, 12)]
    public void Short_and_odd_lines_read_as_three_fields(string line, bool isStreaming, int version)
    {
        // The line with two fields and the blank ones add no entry, which is why exactly one is
        // expected below.
        var info = new ABResInfo("12|abc\n" + line + "\nonly|two\n\n", isStreaming);

        var entry = Assert.Single(info.dicFileInfo).Value;
        Assert.Equal((100UL, isStreaming, version), (entry.Size, entry.isStreaming, entry.Version));
        info.Dispose();
        Assert.Empty(info.dicFileInfo);
    }

    [Fact]
    public void Bad_lines_raise_errors_and_keep_earlier_entries()
    {
        var duplicate = Assert.Throws<ArgumentException>(() => new ABResInfo("1|x\na|m|1\na|m|2", false));
        Assert.Contains("\"a\"", duplicate.Message);

        var info = new ABResInfo("1|x\na|m|1", false);
        // The size is parsed before anything is stored, or at least a failure leaves the entry for
        // "a" in place.
        var badSize = Assert.Throws<FormatException>(() => info.setFileInfo("b|m|big", false));
        Assert.Contains("b|m|big", badSize.Message);
        Assert.True(info.dicFileInfo.ContainsKey("a"));
        Assert.Throws<FormatException>(() => info.setFileInfo("c|m|1|maybe|2", false));
        // The size is unsigned, so -1 is a well-formed number out of range and not a format error.
        Assert.Throws<OverflowException>(() => info.setFileInfo("d|m|-1", false));
        Assert.Throws<FormatException>(() => new ABResInfo("v1|x", false));
    }

    [Theory]
    [InlineData("99999999999|x\na|m|1", typeof(OverflowException))]
    [InlineData("-99999999999|x", typeof(OverflowException))]
    [InlineData("v1|x", typeof(FormatException))]
    [InlineData("", typeof(FormatException))]
    public void A_bad_header_number_raises_the_manifest_line_error(string manifest, Type expected)
    {
        var e = Assert.Throws(expected, () => new ABResInfo(manifest, false));
        Assert.StartsWith("Manifest line \"" + manifest.Split('\n')[0] + "\"", e.Message);
    }
}
