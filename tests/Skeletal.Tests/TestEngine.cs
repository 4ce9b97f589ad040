/*
 * Runs the engine without a window for one test, on a throwaway directory tree. The constructor
 * creates the folders, starts the runtime on a recording backend and begins to collect logged
 * errors; a test then steps frames and reads Backend and Errors. Runtime, log and asset system are
 * process-wide, so Dispose has to undo what the constructor and UseHeroCatalog set up.
 */
using Orvane.Testing;
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Assets;
using Orvane.Engine.Backends;

namespace Orvane.Skeletal.Tests;

// A headless engine in a temp directory whose renderer records the triangle calls.
internal sealed class TestEngine : IDisposable
{
    public TestEngine()
    {
        Root = Directory.CreateTempSubdirectory("orvane-skeletal-").FullName;
        AssetsDirectory = Path.Combine(Root, "assets");
        Directory.CreateDirectory(Path.Combine(AssetsDirectory, "Resources"));
        Backend = new RecordingBackend(400, 400);
        Runtime = EngineRuntime.Start(new EngineOptions
        {
            AssetsDirectory = AssetsDirectory,
            PersistentDataDirectory = Path.Combine(Root, "data"),
            Backend = Backend,
            WriteLogFile = false,
        });
        // Subscribed after the start, so Errors holds nothing logged while the runtime was
        // starting.
        EngineLog.MessageLogged += OnLogged;
        SkeletonAsset.RegisterDecoder(); // as a host does at start-up
    }

    public string Root { get; }

    public string AssetsDirectory { get; }

    public RecordingBackend Backend { get; }

    public EngineRuntime Runtime { get; }

    public List<string> Errors { get; } = [];

    public void Frames(int count, float delta = 0.02f)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.RunFrame(delta);
        }
    }

    /// <summary>Copies the hero's files into the temp assets and writes a catalog with extra entries.</summary>
    public void UseHeroCatalog(params string[] extraEntries)
    {
        var target = Path.Combine(AssetsDirectory, "Content", "role", "hero-pro");
        Directory.CreateDirectory(target);
        foreach (var file in Directory.GetFiles(Fixtures.HeroDirectory))
        {
            File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
        }
        var entries = new List<string> { """{ "address": "role/hero-pro/hero-pro_SkeletonData", "file": "Content/role/hero-pro/hero-pro_SkeletonData.json", "type": "SkeletonData" }""" };
        entries.AddRange(extraEntries);
        File.WriteAllText(Path.Combine(AssetsDirectory, AssetCatalog.FileName), $$"""{ "entries": [ {{string.Join(", ", entries)}} ] }""");
        AssetSystem.Initialize(AssetCatalog.Load(AssetsDirectory));
    }

    private void OnLogged(LogLevel level, string text)
    {
        if (level is LogLevel.Error or LogLevel.Exception)
        {
            Errors.Add(text);
        }
    }

    public void Dispose()
    {
        // The log event would otherwise keep this instance alive and go on filling Errors, even
        // during the shutdown below.
        EngineLog.MessageLogged -= OnLogged;
        Runtime.Shutdown();
        // Leaves an empty catalog behind, so that the next test does not look for assets in the
        // deleted directory.
        AssetSystem.Initialize(AssetCatalog.Empty(Root));
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
