/*
 * Runs HotFixModule.LoadAndStart against a temporary release directory and a packaged module, and
 * checks which of the two ends up running. The constructor writes the packaged module and starts
 * collecting engine errors; a test then installs, damages or omits the release module before
 * loading. What ran is read back through HotFixModules.Mark, which lives in process-wide
 * AppContext data, so it is cleared before and after each test. Dispose also detaches the log
 * handler and deletes the directory.
 */
using Orlux;
using Orvane.Engine;
using Pellam;

namespace Orvane.Update.Tests;

/// <summary>Loading the hot-fix module from the release in force, with the packaged module to fall back on.</summary>
public sealed class HotFixModuleTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "orvane-hotfix-module-tests", Guid.NewGuid().ToString("N"));
    private readonly List<string> _errors = [];
    private readonly InstalledRelease _release;
    private readonly string _packaged;

    public HotFixModuleTests()
    {
        Directory.CreateDirectory(_root);
        _release = new InstalledRelease(Path.Combine(_root, "data"), UpdateWorld.Channel);
        _packaged = Path.Combine(_root, "app", HotFixModule.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(_packaged)!);
        File.WriteAllBytes(_packaged, HotFixModules.Build("packaged"));
        HotFixModules.ClearMark();
        EngineLog.MessageLogged += Record;
    }

    public enum ReleaseModule
    {
        None,
        Changed,
        WrongDigest,
        StartThrows,
        NotAnAssembly,
    }

    [Theory]
    [InlineData(ReleaseModule.Changed, "release", "release started+", false)]
    [InlineData(ReleaseModule.None, "packaged", "packaged started+", false)]
    [InlineData(ReleaseModule.WrongDigest, "packaged", "packaged started+", false)]
    [InlineData(ReleaseModule.StartThrows, "packaged", "packaged started+", true)]
    [InlineData(ReleaseModule.NotAnAssembly, "packaged", "packaged started+", true)]
    public void The_release_module_runs_when_it_is_verified_and_starts_else_the_packaged_one(ReleaseModule module, string source, string mark, bool errorLine)
    {
        // The last arm serves both Changed and WrongDigest: both install a good image, and
        // WrongDigest is spoiled only afterwards.
        var image = module switch
        {
            ReleaseModule.None => null,
            ReleaseModule.StartThrows => HotFixModules.Build("release", startThrows: true),
            ReleaseModule.NotAnAssembly => UpdateWorld.Noise(4096, 3),
            _ => HotFixModules.Build("release"),
        };
        if (image is not null)
        {
            Install(image);
        }
        if (module == ReleaseModule.WrongDigest)
        {
            // The manifest keeps the digest of the "release" image while the object under that
            // name now holds other bytes, so only a digest check can tell them apart.
            var entry = _release.ReadManifest()!.dicFileInfo[_release.KeyOf(HotFixModule.FileName)];
            File.WriteAllBytes(_release.ObjectPath(entry.MD5), HotFixModules.Build("tampered"));
        }

        var loaded = HotFixModule.LoadAndStart(_release, _packaged);
        Assert.NotNull(loaded);
        // One update appends one "+", so "release started" becomes "release started+". A release
        // module that throws in Start sets no mark, which leaves just the packaged module's text.
        loaded.Update(0.016f);

        Assert.Equal(mark, HotFixModules.Mark);
        Assert.Equal(source == "release" ? "release" : _packaged, loaded.Source);
        // A digest mismatch falls back without this error line; a module that passes the check but
        // cannot load or start must log it.
        Assert.Equal(errorLine, _errors.Any(e => e.Contains("failed to load or start", StringComparison.Ordinal)));
        // The module's assembly lives in its own load context but shares the host's types.
        Assert.NotSame(System.Runtime.Loader.AssemblyLoadContext.Default, System.Runtime.Loader.AssemblyLoadContext.GetLoadContext(loaded.Assembly));
        Assert.IsAssignableFrom<IHotFixEntry>(loaded.Entry);
        loaded.Unload();
    }

    [Fact]
    public void Without_any_module_the_game_runs_on_with_an_error_line()
    {
        // No release is installed here, so deleting the packaged file leaves nothing to load.
        File.Delete(_packaged);

        Assert.Null(HotFixModule.LoadAndStart(_release, _packaged));
        Assert.Contains(_errors, e => e.Contains(_packaged, StringComparison.Ordinal) && e.Contains("missing", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        // The event is static: a handler left attached would go on receiving messages from later
        // tests.
        EngineLog.MessageLogged -= Record;
        HotFixModules.ClearMark();
        Directory.Delete(_root, recursive: true);
    }

    private void Install(byte[] image)
    {
        // Digest and size are taken from the image itself, so the installed entry matches its
        // object until a test overwrites it.
        var md5 = UpdateWorld.Md5(image);
        Directory.CreateDirectory(_release.ObjectsDirectory);
        File.WriteAllBytes(_release.ObjectPath(md5), image);
        var manifest = new ABResInfo("1|test", false);
        var key = _release.KeyOf(HotFixModule.FileName);
        manifest.dicFileInfo[key] = new ABResFile { File = key, MD5 = md5, Size = (ulong)image.Length, Version = 1 };
        _release.WriteManifest(manifest);
    }

    private void Record(LogLevel level, string text)
    {
        if (level >= LogLevel.Error)
        {
            lock (_errors)
            {
                _errors.Add(text);
            }
        }
    }
}
