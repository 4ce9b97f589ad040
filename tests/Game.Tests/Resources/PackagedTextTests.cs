/*
 * Checks the text and byte loaders on a packaged resource, and the audio clip helper. The
 * constructor registers one text that starts with a byte order mark, so the loaders show which of
 * them drop it. xUnit builds a new instance for each case, so each one has its own engine.
 */
using System.Text;
using Orvane.Engine.Audio;
using Pellam;

namespace Orvane.Game.Tests.AssetLoading;

public sealed class PackagedTextTests : IDisposable
{
    private readonly AssetEngine _engine = new();

    public PackagedTextTests() => _engine.AddResource("data/hello.txt", "\uFEFFhi 你好");

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData("data/hello", "hi 你好")]
    [InlineData("data/none", null)]
    public void TextLoadersGiveTheTextOrNone(string name, string? expected)
    {
        Assert.Equal(expected, GameResource.ResourcesLoadText(name));
        Assert.Equal(expected, ResourcesExtensions.LoadText(null, name));
        var bytes = ResourcesExtensions.LoadBytes(null, name);
        // The byte loader keeps the mark that the text loaders drop, so the expected array is the
        // preamble plus the encoded text. A missing name gives null, not an empty array.
        Assert.Equal(expected is null ? null : Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(expected)).ToArray(), bytes);
    }

    [Fact]
    public void ClipToolsAnswerForSourcesAndClips()
    {
        var clip = AudioClip.Load(AssetEngine.Wave(8000, 4000), "half-second");
        var source = new Orvane.Engine.SceneObject("speaker").AddComponent<AudioSource>();
        var tools = AudioClipTools.Instance;

        Assert.Same(tools, AudioClipTools.Instance);
        Assert.Null(tools.getClip(source));
        source.Clip = clip;
        Assert.Same(clip, tools.getClip(source));
        // 4000 samples at 8000 per second last 0.5 s.
        Assert.Equal(0.5f, tools.getAudioClipLength(clip));
        Assert.True(tools.IsSampleAudioClip(clip, tools.getClip(source)));
        Assert.True(tools.IsSampleAudioClip(null, null));
        Assert.False(tools.IsSampleAudioClip(clip, null));
        // Equal content and name are not enough: clips are compared by reference.
        Assert.False(tools.IsSampleAudioClip(clip, AudioClip.Load(AssetEngine.Wave(8000, 4000), "half-second")));
    }
}
