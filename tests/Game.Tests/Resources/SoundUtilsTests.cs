/*
 * Checks background music and one-shot sounds, and the sound files that ship with the game. Sounds
 * load through the shared resource manager and play on audio sources attached to the stage camera,
 * the first for music and the second for one-shots. The constructor therefore copies and lists the
 * sound files before it attaches the stage. Playback starts only after a load completes, so the
 * tests run frames until a source is playing.
 */
using Orvane.Engine.Audio;
using Orvane.Engine.Assets;
using Orvane.Game.Tests.Host;
using Orvane.Gui;

namespace Orvane.Game.Tests.AssetLoading;

public sealed class SoundUtilsTests : IDisposable
{
    private readonly AssetEngine _engine = new();
    private readonly GuiRoot _stage;

    public SoundUtilsTests()
    {
        _engine.CopyRepoDirectory("Content/sound");
        foreach (var name in new[] { "bgm_city", "bgm_battle", "shot", "hit" })
        {
            _engine.List("sound/" + name, $"Content/sound/{name}.wav", "AudioClip");
        }
        _stage = GuiRoot.Attach(_engine.Runtime);
    }

    public void Dispose()
    {
        // Torn down in reverse order of the setup, because the stage is attached to the engine's
        // runtime.
        _stage.Detach();
        _engine.Dispose();
    }

    /// <summary>
    /// Read anew on each use, since the sources are added while a test runs and a stored array
    /// would miss them.
    /// </summary>
    private AudioSource[] Sources => _stage.StageCamera.SceneObject.GetComponents<AudioSource>();

    private AudioSource Music => Sources[0];

    [Fact]
    public void BackgroundMusicKeepsTheFirstNameWhetherTheSecondCallComesDuringOrAfterTheLoad()
    {
        SoundUtils.PlayBGSound("sound/bgm_city");
        SoundUtils.PlayBGSound("sound/bgm_battle"); // while the first is loading
        _engine.FramesUntil(() => Music.IsPlaying, "the city music");
        SoundUtils.PlayBGSound("sound/bgm_battle");
        _engine.Frame();

        Assert.Equal("sound/bgm_city", Music.Clip!.Name);
        Assert.True(Music.Loop);
        // The second name was not even requested, neither during the load nor after it, so there
        // is no reference to give back.
        Assert.False(ResourceManager.Instance.assets.ContainsKey("sound/bgm_battle"));
        Assert.DoesNotContain(_engine.Problems, p => p.Contains("SoundUtils"));
    }

    [Fact]
    public void ChangingMusicDropsTheOneStillLoadingAndStopSoundStopsTheMusic()
    {
        SoundUtils.PlayBGSound("sound/bgm_city");
        SoundUtils.ChangeBGSound("sound/bgm_battle"); // the city clip arrives late and is not wanted
        _engine.FramesUntil(() => Music.IsPlaying, "the battle music");
        // The extra frames give the unwanted city clip time to arrive and wrongly replace the
        // battle music.
        for (var i = 0; i < 5; i++)
        {
            _engine.Frame();
        }
        Assert.Equal("sound/bgm_battle", Music.Clip!.Name);

        SoundUtils.ChangeBGSound("sound/bgm_battle"); // the same music goes on without a restart
        Assert.True(Music.IsPlaying);
        // A restart would have set the time back to zero.
        Assert.True(Music.Time > 0f);

        SoundUtils.StopSound();
        Assert.False(Music.IsPlaying);
        Assert.Equal(2, Sources.Length);
    }

    [Fact]
    public void OneShotsLoadOnceAndPlayEachTimeOnTheirOwnSource()
    {
        SoundUtils.PlayOnceSound("sound/shot");
        // The length is tested first because the second source may not exist yet.
        _engine.FramesUntil(() => Sources.Length == 2 && Sources[1].OneShotsPlaying == 1, "the first shot");
        SoundUtils.PlayOnceSound("sound/shot");

        Assert.Equal(2, Sources[1].OneShotsPlaying);
        // Each play takes one reference under group 0 and sub group 0, while the asset system
        // still counts a single load.
        Assert.Equal(2, ResourceManager.Instance.assets["sound/shot"].Count.CountInSubGroup(0, 0));
        Assert.Equal(1, AssetSystem.GetReferenceCount("sound/shot"));
        Assert.Null(Music.Clip);
    }

    [Theory]
    [InlineData("sound/bgm_city", 10f)]
    [InlineData("sound/bgm_battle", 10f)]
    [InlineData("sound/shot", 0.1f)]
    [InlineData("sound/hit", 0.1f)]
    public void TheShippedSoundsAreListedAndCarrySound(string address, float minimumSeconds)
    {
        var catalog = AssetCatalog.Load(HostEngine.RepoAssets);
        // Replaces the list made in the constructor with the repository's own catalog, so a sound
        // missing from it fails here.
        AssetSystem.Initialize(catalog);
        var handle = AssetSystem.LoadAssetAsync<AudioClip>(address);
        handle.WaitForCompletion();
        var clip = handle.Result!;

        Assert.True(clip.Length >= minimumSeconds, $"{address} lasts {clip.Length} s");
        // The peak is the largest absolute sample. It catches a file that has the right length but
        // is silent or nearly so.
        var peak = 0f;
        foreach (var sample in clip.Samples)
        {
            peak = Math.Max(peak, Math.Abs(sample));
        }
        Assert.True(peak > 0.3f, $"{address} peaks at {peak}");
        AssetSystem.Release(handle);
    }
}
