using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Backends;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using Orvane.Gui.Drawing;
using Orvane.Gui.Events;

namespace Orvane.Gui;

/// <summary>
/// The stage: the one root of the display tree, attached to the engine's frame. In the Gui phase
/// it follows the screen size with its <see cref="ContentScaler"/>, turns pointer input into
/// pointer and click events, advances transitions and delivers stage events; in the render phase
/// it draws the tree above the scene cameras. Its own space is the design area; global space is
/// screen pixels.
/// </summary>
public sealed partial class GuiRoot : GuiComponent
{
    /// <summary>The scene layer of scene objects shown inside graphs.</summary>
    public const int SceneLayer = 5;

    /// <summary>The font file used when no other is set, relative to the assets directory.</summary>
    public const string DefaultFontFile = "fonts/NotoSansCJKsc-Subset.ttf";

    private static readonly List<GuiSceneContent> s_nativeContent = [];

    private readonly EngineRuntime _runtime;
    private readonly Action _frameStep;
    private readonly Action _renderStep;
    private readonly List<GuiWindow> _windows = [];
    private readonly GuiGraph _modalLayer;
    private bool _fontLoaded;
    private IFont? _font;
    private readonly GuiStageCamera _stageCamera = new();
    private bool _drawsAfterCameras;
    private GuiDrawContext? _drawContext;
    private GuiInspector? _inspector;

    private GuiRoot(EngineRuntime runtime, GuiContentScaler scaler)
    {
        _runtime = runtime;
        ContentScaler = scaler;
        Name = "GuiRoot";
        SetSize(scaler.DesignWidth, scaler.DesignHeight);
        _modalLayer = new GuiGraph { Name = "ModalLayer" };
        _modalLayer.SetSize(scaler.DesignWidth, scaler.DesignHeight);
        _modalLayer.DrawRect(0, Color.Clear, ModalLayerColor);
        _frameStep = FrameStep;
        _renderStep = RenderStep;
    }

    /// <summary>
    /// True (the default) to send the tree's draws grouped by texture and font where nothing in
    /// between overlaps them; false sends each draw as it comes.
    /// </summary>
    public bool BatchDraws { get; set; } = true;

    /// <summary>Renderer calls of the tree in the last drawn frame.</summary>
    public int DrawCallsLastFrame => _drawContext?.DrawCalls ?? 0;

    /// <summary>The developer overlay (F12: the object under the pointer; F3: frame figures).</summary>
    public GuiInspector Inspector => _inspector ??= new GuiInspector(this);

    /// <summary>The attached root, or null.</summary>
    public static GuiRoot? Instance { get; private set; }

    public GuiContentScaler ContentScaler { get; }

    public bool IsAttached => ReferenceEquals(Instance, this);

    /// <summary>Colour of the layer dimming the stage below a modal window.</summary>
    public static Color ModalLayerColor { get; set; } = new(0f, 0f, 0f, 0.4f);

    /// <summary>The font text is drawn with; loaded from <see cref="FontPath"/> on first use (null: the backend's default font).</summary>
    public IFont? Font
    {
        get
        {
            if (!_fontLoaded)
            {
                _fontLoaded = true;
                var path = FontPath;
                if (path is not null && File.Exists(path))
                {
                    _font = _runtime.Backend.Renderer.LoadFont(File.ReadAllBytes(path), 48);
                }
                else
                {
                    EngineLog.Warning($"Gui font '{path}' not found; text uses the backend's default font.");
                }
            }
            return _font;
        }
    }

    /// <summary>The font file; defaults to <see cref="DefaultFontFile"/> under the assets directory. Set before the first text is drawn.</summary>
    public string? FontPath { get; set; }

    /// <summary>The windows shown, bottom to top.</summary>
    public IReadOnlyList<GuiWindow> Windows => _windows;

    /// <summary>True while a modal window is shown.</summary>
    public bool HasModalWindow => _windows.Exists(w => w.Modal);

    /// <summary>
    /// A camera for the scene content shown in graphs: one world unit is one screen pixel, world y
    /// is minus screen y. Disabled, so only the root draws with it.
    /// </summary>
    public Camera StageCamera => _stageCamera.Camera;

    /// <summary>The owner of <see cref="StageCamera"/>, which makes it and fits it to the screen.</summary>
    public GuiStageCamera StageCameraOwner => _stageCamera;

    /// <summary>
    /// Creates the root and hooks it into <paramref name="runtime"/>'s frame; refuses a second root
    /// while one is attached.
    /// </summary>
    public static GuiRoot Attach(EngineRuntime runtime, GuiContentScaler? scaler = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (Instance is not null)
        {
            throw new InvalidOperationException("A Gui root is already attached; detach it first.");
        }
        var root = new GuiRoot(runtime, scaler ?? new GuiContentScaler())
        {
            FontPath = Path.Combine(Application.DataPath, DefaultFontFile),
        };
        Instance = root;
        PointerSurfaces.Add(root);
        runtime.AddPhase(FramePhase.Gui, root._frameStep);
        runtime.AddPhase(FramePhase.Render, root._renderStep, Orvane.Engine.DrawOrder.Interface);
        root.FollowScreen();
        return root;
    }

    /// <summary>Unhooks the root from the frame and disposes the tree, the running animations and the pending stage events.</summary>
    public void Detach()
    {
        if (!IsAttached)
        {
            return;
        }
        _runtime.RemovePhase(FramePhase.Gui, _frameStep);
        _runtime.RemovePhase(FramePhase.Render, _renderStep);
        Instance = null;
        PointerSurfaces.Remove(this);
        GuiTicker.Instance.Clear();
        GuiTimers.Clear();
        GuiStageEvents.Clear();
        s_nativeContent.Clear();
        _stageCamera.Release();
        Dispose();
    }

    /// <summary>Shows a window above everything else on this root.</summary>
    public void ShowWindow(GuiWindow window)
    {
        ArgumentNullException.ThrowIfNull(window);
        _windows.Remove(window);
        _windows.Add(window);
        AddChild(window);
        UpdateModalLayer();
        window.RaiseShown();
    }

    /// <summary>Hides a window shown on this root; nothing for another.</summary>
    public void HideWindow(GuiWindow window)
    {
        if (!_windows.Remove(window))
        {
            return;
        }
        if (ReferenceEquals(window.Parent, this))
        {
            RemoveChild(window);
        }
        UpdateModalLayer();
        window.RaiseHidden();
    }

    /// <summary>Moves a shown window above the others.</summary>
    public void BringToFront(GuiWindow window)
    {
        if (_windows.Remove(window))
        {
            _windows.Add(window);
            AddChild(window);
            UpdateModalLayer();
        }
    }

    /// <summary>The topmost touchable object at a screen point, or null.</summary>
    public GuiObject? HitTestAt(Vector2 screenPoint) => HitTestTree(screenPoint);

    /// <summary>Delivers the queued added/removed-to-stage events now instead of in the next Gui phase.</summary>
    public static void DeliverStageEvents() => GuiStageEvents.Deliver();

    internal static void RegisterNativeContent(GuiSceneContent content)
    {
        if (!s_nativeContent.Contains(content))
        {
            s_nativeContent.Add(content);
        }
    }

    public override void Dispose()
    {
        if (IsAttached)
        {
            Detach();
            return;
        }
        _windows.Clear();
        _modalLayer.Dispose();
        base.Dispose();
    }

    private void FrameStep()
    {
        FollowScreen();
        HandlePointer();
        GuiTicker.Instance.Advance(Time.DeltaTime, Time.UnscaledDeltaTime);
        GuiTimers.Advance(Time.DeltaTime);
        Packages.GuiPackageWatcher.Active?.Poll();
        Inspector.Update();
        GuiStageEvents.Deliver();
        PlaceNativeContent();
        KeepDrawingAfterCameras();
    }

    private void FollowScreen()
    {
        var resized = Screen.Width != ContentScaler.ScreenWidth || Screen.Height != ContentScaler.ScreenHeight;
        if (resized)
        {
            ContentScaler.Update(Screen.Width, Screen.Height);
            _stageCamera.Fit(Screen.Width, Screen.Height);
        }
        SetXY(ContentScaler.Offset.X, ContentScaler.Offset.Y);
        SetScale(ContentScaler.ScaleFactor, ContentScaler.ScaleFactor);
        if (resized && HasEventListeners(GuiEvents.StageResized))
        {
            DispatchEvent(GuiEvents.StageResized);
        }
    }

    private void UpdateModalLayer()
    {
        var topModal = _windows.FindLast(w => w.Modal);
        if (topModal is null)
        {
            if (ReferenceEquals(_modalLayer.Parent, this))
            {
                RemoveChild(_modalLayer);
            }
            return;
        }
        _modalLayer.SetSize(Width, Height);
        if (!ReferenceEquals(_modalLayer.Parent, this))
        {
            AddChild(_modalLayer);
        }
        SetChildIndex(_modalLayer, Math.Max(0, GetChildIndex(topModal) - (GetChildIndex(_modalLayer) < GetChildIndex(topModal) ? 1 : 0)));
    }

    private static void PlaceNativeContent()
    {
        for (var i = s_nativeContent.Count - 1; i >= 0; i--)
        {
            var content = s_nativeContent[i];
            if (!content.IsAlive)
            {
                s_nativeContent.RemoveAt(i);
                continue;
            }
            content.Place();
        }
    }

    // Cameras hook into the render phase when the first one is created; draw after them.
    private void KeepDrawingAfterCameras()
    {
        if (_drawsAfterCameras || Camera.AllCameras.Count == 0)
        {
            return;
        }
        _drawsAfterCameras = true;
        _runtime.RemovePhase(FramePhase.Render, _renderStep);
        _runtime.AddPhase(FramePhase.Render, _renderStep, Orvane.Engine.DrawOrder.Interface);
    }

    private void RenderStep()
    {
        var renderer = _runtime.Backend.Renderer;
        var font = Font;
        if (_drawContext is null || !ReferenceEquals(_drawContext.Renderer, renderer) || !ReferenceEquals(_drawContext.Font, font))
        {
            _drawContext = new GuiDrawContext(renderer, font);
        }
        _drawContext.DrawCalls = 0;
        _drawContext.Batching = BatchDraws;
        DrawTree(_drawContext);
        _drawContext.Flush();
        Inspector.DrawCalls = _drawContext.DrawCalls;
        Inspector.Draw(renderer, font);
    }
}
