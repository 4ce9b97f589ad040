/*
 * Checks how resources are found by a name without its extension, and how a missing name differs
 * from a forbidden one: the first gives null, the second throws. Tests write files through the
 * test engine and read them back with the static Resources class.
 */
namespace Orvane.Engine.Tests;

public sealed class ResourcesTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Text_and_bytes_load_by_name_without_extension()
    {
        _engine.WriteResource("ch", "official");
        // The file starts with a byte order mark, which the loaded text must not contain.
        _engine.WriteResource("data/channel.csv", "\uFEFFname,id\nofficial,1");
        _engine.WriteResource("data/empty.txt", "");

        Assert.Equal("official", Resources.LoadText("ch"));
        Assert.Equal("name,id\nofficial,1", Resources.LoadText("data/channel"));
        // An empty file gives an empty string, keeping null for names that match nothing.
        Assert.Equal("", Resources.LoadText("data/empty"));
        Assert.Equal("official"u8.ToArray(), Resources.LoadBytes("ch"));
        Assert.True(Resources.Exists("data/channel"));
        Assert.Equal("name,id\nofficial,1", Resources.Load<TextAsset>("data/channel")!.Text);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("data/missing")]
    [InlineData("nodir/channel")]
    [InlineData("data")]
    public void Missing_resources_give_null(string name)
    {
        // With this file present, "data" names an existing folder and "nodir/channel" is wrong
        // only in its folder.
        _engine.WriteResource("data/channel.csv", "x");
        Assert.Null(Resources.LoadText(name));
        Assert.Null(Resources.LoadBytes(name));
        Assert.Null(Resources.Load<TextAsset>(name));
        Assert.False(Resources.Exists(name));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("data/../../secret")]
    [InlineData("/etc/passwd")]
    public void Names_outside_the_resources_are_refused(string name)
    {
        File.WriteAllText(Path.Combine(_engine.AssetsDirectory, "secret.txt"), "no");
        // A name that is merely absent would return null, so the exception shows that the name
        // itself was rejected.
        Assert.Throws<ArgumentException>(() => Resources.LoadText(name));
    }

    [Fact]
    public void Registered_loaders_pick_the_file_they_can_read()
    {
        _engine.WriteResource("pics/hero.json", "{}");
        _engine.WriteResource("pics/hero.png", "PNG");
        // Both files answer to "pics/hero"; returning null declines the .json, and the three bytes
        // of "PNG" give Size 3.
        Resources.RegisterLoader(file => file.Extension == ".png" ? new FakePicture(file.ReadBytes().Length) : null);
        Assert.Equal(3, Resources.Load<FakePicture>("pics/hero")!.Size);
        // The files exist but no loader yields this type, which is an error and not a null result.
        Assert.Throws<InvalidOperationException>(() => Resources.Load<ResourcesTests>("pics/hero"));
    }

    private sealed record FakePicture(int Size);
}
