using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Raylib;
using Orvane.Engine.UI;

namespace Orvane.EndToEnd.Tests.Window;

/// <summary>A 320 × 240 window with the engine on it for canvas tests: widgets placed on a canvas, screenshots, colour checks.</summary>
public abstract class CanvasWindowFixture : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvane-canvas-").FullName;
    private RaylibBackend? _backend;
    private EngineRuntime? _runtime;

    private protected static string FontPath => Path.Combine(Path.GetDirectoryName(DesktopApp.AppPath)!, "assets", "fonts", "NotoSansCJKsc-Subset.ttf");

    private protected EngineRuntime Runtime => _runtime ?? throw new InvalidOperationException("Start the window first.");

    /// <summary>Opens the window (titled <paramref name="title"/>, to find it from outside) and starts the engine on it.</summary>
    private protected void Start(string? title = null)
    {
        var options = new RaylibBackendOptions { Width = 320, Height = 240, FontPath = FontPath, KeepLastFrame = true, Log = _ => { } };
        if (title is not null)
        {
            options.Title = title;
        }
        _backend = new RaylibBackend(options);
        _runtime = EngineRuntime.Start(new EngineOptions { Backend = _backend, PersistentDataDirectory = Path.Combine(_dir, "data"), WriteLogFile = false });
    }

    /// <summary>A widget of <paramref name="size"/> at <paramref name="position"/> (anchored position) under <paramref name="parent"/>.</summary>
    private protected static T Add<T>(Transform parent, string name, Vector2 size, Vector2 position) where T : Widget, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, keepWorldPosition: false);
        var rect = obj.AddComponent<RectTransform>();
        (rect.Size, rect.AnchoredPosition) = (size, position);
        return obj.AddComponent<T>();
    }

    /// <summary>The window's last drawn frame.</summary>
    private protected Picture Shot()
    {
        var path = Path.Combine(_dir, $"{Guid.NewGuid():N}.png");
        _backend!.Renderer.Screenshot(path);
        return Picture.Load(path);
    }

    private protected static bool Red((byte R, byte G, byte B) p) => p.R > 200 && p.G < 60 && p.B < 60;

    private protected static bool Green((byte R, byte G, byte B) p) => p.G > 200 && p.R < 60 && p.B < 60;

    private protected static bool Blue((byte R, byte G, byte B) p) => p.B > 200 && p.R < 60 && p.G < 60;

    private protected static bool Light((byte R, byte G, byte B) p) => p.R > 160 && p.G > 160 && p.B > 160;

    public void Dispose()
    {
        _runtime?.Shutdown();
        _backend?.Dispose();
        Directory.Delete(_dir, recursive: true);
        GC.SuppressFinalize(this);
    }
}
