/*
 * Covers the address-based loading front end over ResourceManager and AssetSystem. The constructor
 * fills a temporary catalog with one asset of each kind. Counted loads take a callback, finish
 * while frames are stepped, and are booked in the manager under a group and subgroup. Direct loads
 * return a handle, bypass the manager and must be released by the caller. The tests compare the
 * manager's table with the asset system's reference counts.
 */
using System.Text;
using Orvane.Engine;
using Orvane.Engine.Assets;
using Orvane.Engine.Audio;
using Orvane.Engine.Rendering;
using Orvane.Skeletal;
using Pellam;

namespace Orvane.Game.Tests.AssetLoading;

public sealed class AssetAddressUtilsTests : IDisposable
{
    private readonly AssetEngine _engine = new();

    public AssetAddressUtilsTests()
    {
        // Each Add returns the engine and refreshes the catalog, so the chain leaves every address
        // ready to load.
        _engine.AddText("t/a", "text a")
            .Add("img/blue", "Texture2D", AssetEngine.Png(2, 2))
            .Add("img/blue-sprite", "Sprite", AssetEngine.Png(2, 2))
            .Add("snd/beep", "AudioClip", AssetEngine.Wave(8000, 800))
            .Add("mat/plain", "Material", Encoding.UTF8.GetBytes("""{ "shader": "Orvane/Sprite", "name": "plain" }"""))
            .Add("tpl/box", "SceneObject", Encoding.UTF8.GetBytes("""{ "name": "box" }"""));
        // Copies the whole directory but lists just the skeleton file; its neighbours are on disk
        // without addresses of their own.
        _engine.CopyRepoDirectory("Content/role/hero-pro");
        _engine.List("role/hero", "Content/role/hero-pro/hero-pro_SkeletonData.json", "SkeletonData");
    }

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(nameof(AssetAddressUtils.LoadObject), "t/a", typeof(TextAsset))]
    [InlineData(nameof(AssetAddressUtils.LoadTextAsset), "t/a", typeof(TextAsset))]
    [InlineData(nameof(AssetAddressUtils.LoadTexture2D), "img/blue", typeof(Texture2D))]
    [InlineData(nameof(AssetAddressUtils.LoadSprite), "img/blue-sprite", typeof(Sprite))]
    [InlineData(nameof(AssetAddressUtils.LoadAudioClip), "snd/beep", typeof(AudioClip))]
    [InlineData(nameof(AssetAddressUtils.LoadMaterial), "mat/plain", typeof(Material))]
    [InlineData(nameof(AssetAddressUtils.LoadSceneTemplate), "tpl/box", typeof(SceneObject))]
    [InlineData(nameof(AssetAddressUtils.LoadSkeletonData), "role/hero", typeof(SkeletonAsset))]
    public void TypedLoadersAreCountedUnderTheirGroupAndReleasedByAddress(string loader, string address, Type expected)
    {
        object? got = null;
        // One handler fits every loader, because an Action taking object converts to an Action
        // taking a more specific reference type.
        Action<object?> handler = asset => got = asset;
        // Chosen by name because the loaders take differently typed callbacks. A new row needs its
        // own case here; otherwise nothing loads and the wait below times out.
        switch (loader)
        {
            case nameof(AssetAddressUtils.LoadObject): AssetAddressUtils.LoadObject(address, handler, 4, 2); break;
            case nameof(AssetAddressUtils.LoadTextAsset): AssetAddressUtils.LoadTextAsset(address, handler, 4, 2); break;
            case nameof(AssetAddressUtils.LoadTexture2D): AssetAddressUtils.LoadTexture2D(address, handler, 4, 2); break;
            case nameof(AssetAddressUtils.LoadSprite): AssetAddressUtils.LoadSprite(address, handler, 4, 2); break;
            case nameof(AssetAddressUtils.LoadAudioClip): AssetAddressUtils.LoadAudioClip(address, handler, 4, 2); break;
            case nameof(AssetAddressUtils.LoadMaterial): AssetAddressUtils.LoadMaterial(address, handler, 4, 2); break;
            case nameof(AssetAddressUtils.LoadSceneTemplate): AssetAddressUtils.LoadSceneTemplate(address, handler, 4, 2); break;
            case nameof(AssetAddressUtils.LoadSkeletonData): AssetAddressUtils.LoadSkeletonData(address, handler, 4, 2); break;
        }
        // Completion arrives through frames, so the callback's result is awaited; the loader name
        // appears in the timeout message.
        _engine.FramesUntil(() => got is not null, loader);

        // Tests the exact runtime type, so a subclass or a more general asset would not pass.
        Assert.IsType(expected, got);
        Assert.Equal(1, ResourceManager.Instance.assets[address].Count.CountInSubGroup(4, 2));
        // Group and subgroup must match those of the load. As this is the sole use, the release
        // drops the system's count to zero and removes the manager's entry.
        AssetAddressUtils.Release(address, 4, 2);
        Assert.Equal(0, AssetSystem.GetReferenceCount(address));
        Assert.Empty(ResourceManager.Instance.assets);
    }

    [Fact]
    public void LoadersDefaultToGroupZeroAndReleaseAllForwardsToTheManager()
    {
        TextAsset? text = null;
        Texture2D? texture = null;
        AssetAddressUtils.LoadTextAsset("t/a", t => text = t);
        AssetAddressUtils.LoadTexture2D("img/blue", t => texture = t, 6);
        // A null callback is accepted, and the load still counts in subgroup 1 of group 6. The
        // wait below does not cover it.
        AssetAddressUtils.Load<AudioClip>("snd/beep", null, 6, 1);
        _engine.FramesUntil(() => text is not null && texture is not null, "the loads");

        // Omitted arguments mean zero: the text sits in group 0, subgroup 0, and the texture in
        // group 6, subgroup 0.
        Assert.Equal(1, ResourceManager.Instance.assets["t/a"].Count.CountInSubGroup(0, 0));
        Assert.Equal(1, ResourceManager.Instance.assets["img/blue"].Count.CountInSubGroup(6, 0));

        // Releases go from narrow to wide. Subgroup 1 gives back the sound, then the call for
        // group 6 gives back the texture. The text in group 0 remains until it is released by
        // address.
        AssetAddressUtils.ReleaseAll(6, 1);
        Assert.Equal(0, AssetSystem.GetReferenceCount("snd/beep"));
        AssetAddressUtils.ReleaseAll(6);
        Assert.Equal(0, AssetSystem.GetReferenceCount("img/blue"));
        AssetAddressUtils.Release("t/a");
        Assert.Empty(ResourceManager.Instance.assets);
    }

    [Fact]
    public void AKeyThatIsNotTextIsNoAddress()
    {
        // A number is treated like a missing address: the exception comes from the call itself,
        // not from the callback, and nothing is left in the manager.
        Assert.Throws<ArgumentNullException>(() => AssetAddressUtils.LoadTextAsset(42, _ => { }));
        Assert.Throws<ArgumentNullException>(() => AssetAddressUtils.Load<object>(null, _ => { }, 0, 0));
        Assert.Empty(ResourceManager.Instance.assets);
    }

    [Fact]
    public void DirectLoadsAreNotCountedAndAreGivenBackByTheCaller()
    {
        var handle = AssetAddressUtils.Load<Texture2D>("img/blue");
        // Blocks until the texture is there, so no frames are stepped in this test.
        var texture = handle.WaitForCompletion()!;
        var other = AssetAddressUtils.Load<Texture2D>("img/blue");
        other.WaitForCompletion();
        Assert.Empty(ResourceManager.Instance.assets);
        // Two loads of one address hold two references, while the manager's table stays empty.
        Assert.Equal(2, AssetSystem.GetReferenceCount("img/blue"));

        // Either form returns one reference: the handle takes the count from 2 to 1 and the asset
        // object from 1 to 0.
        AssetAddressUtils.Release(handle);
        AssetAddressUtils.ReleaseAsset(texture);
        Assert.Equal(0, AssetSystem.GetReferenceCount("img/blue"));
    }
}
