/*
 * Tests Game.LoadSkeletonAsset from C#, with a known and an unknown address. Load creates a game,
 * starts the request and runs frames until the callback arrives or 500 rounds have passed.
 */
using Orvane.Engine;
using Orvane.Engine.Assets;
using Orvane.Game.Tests.Host;
using Orvane.Skeletal;
using Pellam;

namespace Orvane.Game.Tests.Visual.Equip;

public sealed class LoadSkeletonAssetTests : IDisposable
{
    private readonly HostEngine _engine = new();

    public LoadSkeletonAssetTests() => AssetSystem.Initialize(AssetCatalog.Load(HostEngine.RepoAssets));

    public void Dispose()
    {
        AssetSystem.Initialize(AssetCatalog.Empty(Path.GetTempPath()));
        Config.Overrides.Clear();
        _engine.Dispose();
    }

    /// <summary>
    /// Returns the flag beside the asset because null alone is ambiguous: (true, null) means the
    /// callback reported a failed load, (false, null) that it did not come in time.
    /// </summary>
    private (bool Called, SkeletonAsset? Result) Load(string address)
    {
        var game = Pellam.Game.Init(new SceneObject(Main.API_GAME_NAME));
        var called = false;
        SkeletonAsset? result = null;
        game.LoadSkeletonAsset(address, asset =>
        {
            called = true;
            result = asset;
        });
        for (var i = 0; i < 500 && !called; i++)
        {
            _engine.Frame();
            Thread.Sleep(1);
        }
        return (called, result);
    }

    [Fact]
    public void Loads_the_hero_by_address()
    {
        var (called, hero) = Load(FigureStage.HeroAddress);

        Assert.True(called);
        Assert.NotNull(hero);
        Assert.NotNull(hero!.Definition.FindSkin("weapon/morningstar"));
        // One load leaves exactly one reference on the address, still held after the callback has
        // returned.
        Assert.Equal(1, AssetSystem.GetReferenceCount(FigureStage.HeroAddress));
    }

    [Fact]
    public void An_unknown_address_calls_back_with_none_and_logs_it()
    {
        var (called, result) = Load("role/nobody");

        Assert.True(called);
        Assert.Null(result);
        Assert.Contains(_engine.Log.Entries, e => e.Level == LogCapture.Error && e.Text.Contains("role/nobody", StringComparison.Ordinal));
    }
}
