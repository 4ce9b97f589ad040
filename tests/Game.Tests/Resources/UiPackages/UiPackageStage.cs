/*
 * Builds a throwaway asset directory on disk, starts an engine with a null backend over it and
 * attaches a GuiRoot, so that UI package tests run without a window. The constructor writes the
 * files and the catalog first, because the catalog is loaded from that directory once the runtime
 * is up. Tests then advance the engine with Frames or FramesUntil; nothing moves on its own.
 * Packages, assets and hooks live in static state shared by the whole test process, so Dispose
 * must run to clear them before another engine starts.
 */
using System.Diagnostics;
using Orvane.Engine;
using Orvane.Engine.Assets;
using Orvane.Engine.Backends;
using Orvane.Gui;
using Orvane.Gui.Packages;

namespace Orvane.Game.Tests.UiPackages;

/// <summary>
/// A headless engine with a Gui root and a temporary asset catalog holding a small package
/// "fui/Pack" (its file, an atlas, an alpha-channel atlas and a click sound) and a scene template
/// "ui/effect".
/// </summary>
internal sealed class UiPackageStage : IDisposable
{
    public const string PackagePath = "fui/Pack";
    public const string JsonAddress = "fui/Pack.json";
    public const string AtlasAddress = "fui/Pack_atlas0.png";
    public const string AlphaAddress = "fui/Pack_atlas0!a.png";
    public const string SoundAddress = "fui/Pack_click.wav";
    public const string EffectAddress = "ui/effect";

    /// <summary>
    /// Items refer to each other by id: the Panel component shows image i0, which is a 16 by 16
    /// region of atlas a0. The file names must match the names the constructor copies to.
    /// </summary>
    private const string PackageJson = """
        {
          "id": "upk00001",
          "name": "Pack",
          "items": [
            { "id": "a0", "type": "atlas", "file": "Pack_atlas0.png" },
            { "id": "a1", "type": "atlas", "file": "Pack_atlas0!a.png" },
            { "id": "i0", "type": "image", "name": "red", "atlas": "a0", "rect": [0, 0, 16, 16] },
            { "id": "s0", "type": "sound", "name": "click", "file": "Pack_click.wav" },
            { "id": "c0", "type": "component", "name": "Panel", "size": [300, 200],
              "children": [ { "type": "image", "name": "icon", "src": "i0" }, { "type": "graph", "name": "holder", "size": [50, 50] } ] }
          ]
        }
        """;

    private readonly string _root;

    public UiPackageStage(int width = 1080, int height = 1920)
    {
        // A host booted by an earlier test may have left its hooks in place.
        GuiPackage.CustomDestroyTexture = null;
        GuiPackage.CustomDestroySound = null;
        _root = Directory.CreateTempSubdirectory("orvane-ui-packages-").FullName;
        var assets = Path.Combine(_root, "assets");
        var content = Path.Combine(assets, "Content", "fui");
        Directory.CreateDirectory(content);
        var source = Path.Combine(AppContext.BaseDirectory, "Content", "ui-packages");
        File.WriteAllText(Path.Combine(content, "Pack.json"), PackageJson);
        File.Copy(Path.Combine(source, "Test_atlas0.png"), Path.Combine(content, "Pack_atlas0.png"));
        // The alpha atlas is a copy of the same picture; only its name and address set it apart
        // from the colour atlas.
        File.Copy(Path.Combine(source, "Test_atlas0.png"), Path.Combine(content, "Pack_atlas0!a.png"));
        File.Copy(Path.Combine(source, "Test_click.wav"), Path.Combine(content, "Pack_click.wav"));
        File.WriteAllText(Path.Combine(assets, "Content", "effect.json"), """{ "name": "effect", "children": [ { "name": "spark" } ] }""");
        // With two dollar signs only double braces are filled in, so the single braces of the JSON
        // stay literal.
        File.WriteAllText(Path.Combine(assets, AssetCatalog.FileName), $$"""
            { "entries": [
              { "address": "{{JsonAddress}}", "file": "Content/fui/Pack.json", "type": "TextAsset" },
              { "address": "{{AtlasAddress}}", "file": "Content/fui/Pack_atlas0.png", "type": "Texture2D" },
              { "address": "{{AlphaAddress}}", "file": "Content/fui/Pack_atlas0!a.png", "type": "Texture2D" },
              { "address": "{{SoundAddress}}", "file": "Content/fui/Pack_click.wav", "type": "AudioClip" },
              { "address": "{{EffectAddress}}", "file": "Content/effect.json", "type": "SceneObject" }
            ] }
            """);
        Runtime = EngineRuntime.Start(new EngineOptions
        {
            AssetsDirectory = assets,
            PersistentDataDirectory = Path.Combine(_root, "data"),
            Backend = new NullBackend(width, height),
            WriteLogFile = false,
        });
        AssetSystem.Initialize(AssetCatalog.Load(assets));
        // Attaching needs a started runtime, so this has to follow EngineRuntime.Start.
        Stage = GuiRoot.Attach(Runtime);
        Log = new Host.LogCapture();
    }

    public EngineRuntime Runtime { get; }

    public GuiRoot Stage { get; }

    public Host.LogCapture Log { get; }

    /// <summary>
    /// The delta is engine time handed to each frame, not a wait: sixty calls at the default
    /// advance the engine by about one second, however fast they run.
    /// </summary>
    public void Frames(int count, float delta = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.RunFrame(delta);
        }
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, bounded by ten seconds of real time.</summary>
    public void FramesUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tested before the time limit, so one that already holds returns without
        // running a frame.
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10))
            {
                throw new TimeoutException(what + " did not happen within ten seconds of frames.");
            }
            Frames(1);
            // Gives loading work on other threads some real time between frames; a tight loop
            // would burn through thousands of frames instead.
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        // Packages and assets are given back while the engine still runs; the root is detached
        // next and the runtime shut down after that.
        GuiPackage.RemoveAllPackages();
        ResourceManager.Instance.ReleaseAll(0);
        GuiPackage.CustomDestroyTexture = null;
        GuiPackage.CustomDestroySound = null;
        Stage.Detach();
        Runtime.Shutdown();
        Log.Dispose();
        // The asset system is static, so it is pointed at an empty catalog before the directory
        // behind the old one is deleted.
        AssetSystem.Initialize(AssetCatalog.Empty(Path.GetTempPath()));
        // Removing the directory is best effort: an IOException, for example from a file still
        // open, must not fail a test that has passed. Other exceptions still surface.
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
