/*
 * Checks the paths that AppSetting derives from the running engine, along with its fixed values.
 * Start launches an engine for a chosen platform on a new temporary directory, and AppSetting is
 * then read through its static members. Each test has its own directory, which Dispose removes.
 */
using Orlux;
using Orvane.Engine;

namespace Orvane.Game.Tests.Util;

public sealed class AppSettingTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("orvane-appsetting-").FullName;
    private EngineRuntime? _runtime;

    /// <summary>
    /// The engine shuts down before its directories are deleted. The field is still null in a test
    /// that starts no engine.
    /// </summary>
    public void Dispose()
    {
        _runtime?.Shutdown();
        Directory.Delete(_root, recursive: true);
    }

    private void Start(RuntimePlatform platform) => _runtime = EngineRuntime.Start(new EngineOptions
    {
        AssetsDirectory = Path.Combine(_root, "assets"),
        PersistentDataDirectory = Path.Combine(_root, "x"),
        Platform = platform,
        WriteLogFile = false,
    });

    [Fact]
    public void Android_paths_carry_the_platform_folder()
    {
        Start(RuntimePlatform.Android);
        var persistent = Path.Combine(_root, "x");
        // Path.Combine uses the separator of the operating system, whereas the slashes around the
        // platform folder are expected as "/" everywhere.
        var streaming = Path.Combine(_root, "assets", "PackagedData");

        Assert.Equal("Android", AppSetting.PlatformName);
        Assert.Equal(persistent + "/Android/", AppSetting.PersistentDataPath);
        Assert.Equal("file:///" + persistent + "/Android/", AppSetting.PersistentDataURL);
        Assert.Equal(streaming + "/Android/", AppSetting.StreamingAssetsPath);
        // On Android the streaming URL equals the path, while the persistent URL gains a file
        // prefix.
        Assert.Equal(AppSetting.StreamingAssetsPath, AppSetting.StreamingAssetsURL);
        Assert.Equal(streaming, AppSetting.StreamingAssetsDir);
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop)]
    [InlineData(RuntimePlatform.Editor)]
    public void Platforms_without_a_folder_leave_the_gap_empty(RuntimePlatform platform)
    {
        Start(platform);

        // A null name joins as empty text, so the slashes on either side of it meet and the path
        // ends in "//".
        Assert.Null(AppSetting.PlatformName);
        Assert.Equal(Path.Combine(_root, "x") + "//", AppSetting.PersistentDataPath);
        Assert.EndsWith("PackagedData//", AppSetting.StreamingAssetsURL);
    }

    [Fact]
    public void Fixed_values_and_initial_state()
    {
        // No engine is started here, so the values below must be readable without one.
        AppSetting.Init();

        Assert.Equal(8, AppSetting.ExtName.Length);
        Assert.StartsWith(".", AppSetting.ExtName);
        Assert.EndsWith("/", AppSetting.SkeletonDataAssetDir);
        Assert.Equal(["ui", "textures", "font", "effect", "sound"], AppSetting.CopyAssetBundlesDirs);
        Assert.Equal(["Textures", "Prefabs", "Materials"], AppSetting.BundleArtResFolders);
        Assert.True(AppSetting.IsVersionCheck);
        Assert.False(AppSetting.IsRelease);
        Assert.Equal(-1, AppSetting.HotFixUnbound);
        Assert.Null(AppSetting.HTTPServerURL);
        // The relative path is resolved against the working directory, and backslashes are
        // replaced so that the comparison also holds on Windows.
        Assert.Equal(Path.GetFullPath("../Product/ILR/").Replace('\\', '/'), AppSetting.ILRCodeDir);
        Assert.EndsWith("/Product/AssetBundles/", AppSetting.ExportResBaseDir);
    }
}
