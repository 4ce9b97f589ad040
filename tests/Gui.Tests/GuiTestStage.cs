using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Backends;
using Orvane.Gui.Packages;
using Orvane.Testing;

namespace Orvane.Gui.Tests;

/// <summary>A headless engine on temporary directories with the test package in its resources and a root attached.</summary>
internal sealed class GuiTestStage : IDisposable
{
    public const string PackagePath = "fui/Test";
    public const string PackageId = "tst8pk01";

    private readonly InputFeed _feed;
    private readonly InputSnapshot _input;

    public GuiTestStage(int width = 1080, int height = 1920, IPlatformBackend? backend = null, bool loadPackage = true)
    {
        _feed = new InputFeed(() => Frames(1));
        _input = _feed.Snapshot;
        Root = Path.Combine(Path.GetTempPath(), "orvane-gui-tests", Guid.NewGuid().ToString("N"));
        AssetsDirectory = Path.Combine(Root, "assets");
        var target = Path.Combine(AssetsDirectory, "Resources", "fui");
        Directory.CreateDirectory(target);
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Content", "fui")))
        {
            File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
        }
        Backend = backend ?? new NullBackend(width, height);
        Runtime = EngineRuntime.Start(new EngineOptions
        {
            AssetsDirectory = AssetsDirectory,
            PersistentDataDirectory = Path.Combine(Root, "data"),
            Backend = Backend,
            WriteLogFile = false,
        });
        Stage = GuiRoot.Attach(Runtime);
        if (loadPackage)
        {
            Package = GuiPackage.AddPackage(PackagePath);
        }
    }

    public string Root { get; }

    public string AssetsDirectory { get; }

    public IPlatformBackend Backend { get; }

    public EngineRuntime Runtime { get; }

    public GuiRoot Stage { get; }

    public GuiPackage? Package { get; }

    public void Frames(int count, float delta = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.RunFrame(delta);
        }
    }

    /// <summary>Moves the pointer and sets the primary button, then runs one frame.</summary>
    public void Pointer(Vector2 screen, bool held)
    {
        _input.ClearFrameEvents();
        _input.PointerPosition = screen;
        _input.SetPointer(0, held);
        _feed.Feed();
    }

    /// <summary>A press and a release inside one frame, as a quick tap or a synthetic click gives them.</summary>
    public void QuickTap(Vector2 screen)
    {
        _input.ClearFrameEvents();
        _input.PointerPosition = screen;
        _input.AddPointerEvent(0, true, screen);
        _input.AddPointerEvent(0, false, screen);
        _input.SetPointer(0, false);
        _feed.Feed();
    }

    /// <summary>Turns the wheel with the pointer at a screen point, then runs one frame.</summary>
    public void Wheel(Vector2 screen, float delta) => _feed.Wheel(screen, delta);

    /// <summary>Types characters and presses keys (in that order) in one frame, with the given keys held.</summary>
    public void Keys(string typed, Engine.Key[] pressed, params Engine.Key[] held) => _feed.Keys(typed, pressed, held);

    /// <summary>The input method composes <paramref name="composing"/> (empty: ends) and commits <paramref name="committed"/>, then one frame runs.</summary>
    public void Compose(string composing, string committed = "") => _feed.Compose(composing, committed);

    /// <summary>Holds exactly these keys from the next fed frame on.</summary>
    public void HoldKeys(params Engine.Key[] keys)
    {
        foreach (var k in Enum.GetValues<Engine.Key>())
        {
            if (k != Engine.Key.None)
            {
                _input.SetKey(k, keys.Contains(k));
            }
        }
    }

    /// <summary>Drags the primary pointer from one screen point to another in <paramref name="steps"/> frames and releases it.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps, bool release = true)
    {
        Pointer(from, true);
        for (var i = 1; i <= steps; i++)
        {
            Pointer(Vector2.Lerp(from, to, i / (float)steps), true);
        }
        if (release)
        {
            Pointer(to, false);
        }
    }

    /// <summary>Presses and releases at a screen point over two frames.</summary>
    public void Tap(Vector2 screen)
    {
        Pointer(screen, true);
        Pointer(screen, false);
    }

    public void Dispose()
    {
        Stage.Detach();
        GuiPackage.RemoveAllPackages();
        _feed.Clear();
        Runtime.Shutdown();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
