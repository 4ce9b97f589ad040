/*
 * Checks how Gui packages load their files through the asset system and give them back. AddPackage
 * makes the runtime ask the loader for each file, and each successful load takes one asset
 * reference. Removing the package returns the references of textures and sounds, but only through
 * the static hooks that Initialize installs. The tests follow this by reading the reference counts
 * of the package's files.
 */
using Orvane.Engine.Assets;
using Orvane.Engine.Audio;
using Orvane.Engine.Rendering;
using Orvane.Gui;
using Orvane.Gui.Packages;

namespace Orvane.Game.Tests.UiPackages;

public sealed class PackageLoadingTests : IDisposable
{
    private readonly UiPackageStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void Package_files_come_from_the_asset_system_and_the_package_is_found_by_its_path()
    {
        UIPackageUtils.Initialize();

        var package = UIPackageUtils.AddPackage(UiPackageStage.PackagePath);

        Assert.Same(package, GuiPackage.GetByName(UiPackageStage.PackagePath));
        Assert.Equal("upk00001", package.Id);
        var atlas = package.GetItem("a0")!;
        Assert.Equal(1, AssetSystem.GetReferenceCount(UiPackageStage.AtlasAddress));
        Assert.Equal(1, AssetSystem.GetReferenceCount(UiPackageStage.SoundAddress));
        Assert.NotNull(package.GetItem("s0")!.Sound);
        // The picture cut from the atlas shows the texture the asset system loaded.
        var loaded = AssetSystem.LoadAssetAsync<Texture2D>(UiPackageStage.AtlasAddress).WaitForCompletion();
        Assert.Same(loaded, atlas.Texture);
        Assert.Same(loaded, package.GetItem("i0")!.Picture!.Texture);
        // Gives back the extra reference taken just above for the comparison, not the one the
        // package holds.
        AssetSystem.Release(loaded!);
        var panel = Assert.IsType<GuiComponent>(package.CreateObject("Panel"));
        Assert.NotNull(panel.GetChild("icon"));
    }

    [Fact]
    public void An_alpha_channel_file_is_not_loaded_and_the_runtime_gets_nothing_for_it()
    {
        UIPackageUtils.Initialize();

        var package = UIPackageUtils.AddPackage(UiPackageStage.PackagePath);

        Assert.Null(package.GetItem("a1")!.Texture);
        // The alpha file leaves no reference behind, so removing the package has nothing to give
        // back for it.
        Assert.Equal(0, AssetSystem.GetReferenceCount(UiPackageStage.AlphaAddress));
        Assert.Contains(_stage.Log.Entries, e => e.Text.Contains("fui/Pack_atlas0!a.png", StringComparison.Ordinal));
    }

    /// <summary>
    /// Two Initialize calls must still leave one handler per hook. With two, each removal would
    /// release twice and the counts below would be 0 and not 1.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Removing_the_package_releases_its_textures_and_sounds_once_through_the_hooks(int initializeCalls)
    {
        for (var i = 0; i < initializeCalls; i++)
        {
            UIPackageUtils.Initialize();
        }
        // Someone else holds the atlas and the sound too; the package must give back only its own references.
        var atlas = AssetSystem.LoadAssetAsync<Texture2D>(UiPackageStage.AtlasAddress);
        var sound = AssetSystem.LoadAssetAsync<AudioClip>(UiPackageStage.SoundAddress);
        atlas.WaitForCompletion();
        sound.WaitForCompletion();
        UIPackageUtils.AddPackage(UiPackageStage.PackagePath);
        // One reference belongs to the test's handle and one to the package.
        Assert.Equal(2, AssetSystem.GetReferenceCount(UiPackageStage.AtlasAddress));

        Assert.True(GuiPackage.RemovePackage(UiPackageStage.PackagePath));

        Assert.Equal(1, AssetSystem.GetReferenceCount(UiPackageStage.AtlasAddress));
        Assert.Equal(1, AssetSystem.GetReferenceCount(UiPackageStage.SoundAddress));
        // The package file is no texture or sound: the hooks leave it loaded.
        Assert.Equal(1, AssetSystem.GetReferenceCount(UiPackageStage.JsonAddress));
        // The test's own handles are still valid after the removal, and releasing them brings the
        // atlas down to zero.
        AssetSystem.Release(atlas);
        AssetSystem.Release(sound);
        Assert.Equal(0, AssetSystem.GetReferenceCount(UiPackageStage.AtlasAddress));
    }

    /// <summary>
    /// Shows that the release is done by the hooks and not by RemovePackage itself. It depends on
    /// no hook being left over from another test, since they are static.
    /// </summary>
    [Fact]
    public void Without_Initialize_removing_the_package_keeps_the_assets_loaded()
    {
        UIPackageUtils.AddPackage(UiPackageStage.PackagePath);

        GuiPackage.RemovePackage(UiPackageStage.PackagePath);

        Assert.Equal(1, AssetSystem.GetReferenceCount(UiPackageStage.AtlasAddress));
    }

    [Fact]
    public void Typed_loaders_are_built_once_per_path_and_type()
    {
        // The loader cache is static, so it is emptied first to make the count below depend on
        // this test alone.
        UIPackageUtils.methods.Clear();

        var texture = UIPackageUtils.LoadBridge(UiPackageStage.AtlasAddress, typeof(Texture2D));
        var asBase = UIPackageUtils.LoadBridge(UiPackageStage.AtlasAddress, typeof(Texture));
        var again = UIPackageUtils.LoadBridge(UiPackageStage.AtlasAddress, typeof(Texture2D));

        // The key is the path followed by the short type name, so three calls with two types make
        // two loaders.
        Assert.Equal(2, UIPackageUtils.methods.Count);
        Assert.Contains(UiPackageStage.AtlasAddress + nameof(Texture2D), UIPackageUtils.methods.Keys);
        Assert.Contains(UiPackageStage.AtlasAddress + nameof(Texture), UIPackageUtils.methods.Keys);
        Assert.IsType<Texture2D>(texture);
        Assert.Same(texture, asBase);
        Assert.Same(texture, again);
        // Only the loader is cached, not the asset: each of the three calls takes its own
        // reference and needs its own release.
        Assert.Equal(3, AssetSystem.GetReferenceCount(UiPackageStage.AtlasAddress));
    }

    [Fact]
    public void A_failed_load_hands_the_runtime_nothing()
    {
        Assert.Null(UIPackageUtils.LoadBridge("fui/missing.png", typeof(Texture2D)));
        // The sound exists but is no Texture2D. The result is null and no reference may remain,
        // because the caller has nothing it could release.
        Assert.Null(UIPackageUtils.LoadBridge(UiPackageStage.SoundAddress, typeof(Texture2D)));
        Assert.Equal(0, AssetSystem.GetReferenceCount(UiPackageStage.SoundAddress));
    }

    [Fact]
    public void The_loader_marks_what_it_loads_for_custom_destruction()
    {
        // The name and the extension are joined into the address. The Custom mode matters because
        // it hands destruction to the custom hooks and so back to the asset system.
        var text = UIPackageUtils.LoadResource("fui/Pack", ".json", typeof(Orvane.Engine.TextAsset), out var mode);

        Assert.Equal(GuiDestroyMode.Custom, mode);
        Assert.Contains("upk00001", Assert.IsType<Orvane.Engine.TextAsset>(text).Text, StringComparison.Ordinal);
    }
}
