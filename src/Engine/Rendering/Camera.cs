using System.Numerics;
using Orvane.Engine.Backends;

namespace Orvane.Engine.Rendering;

/// <summary>
/// An orthographic camera looking along +z from its position (rotation is not applied), so
/// objects with a larger z are farther away and drawn first.
/// <see cref="OrthographicSize"/> is half the view's height in world units. Screen points are
/// pixels of the target (the window, or <see cref="TargetTexture"/>) from the top left, y down,
/// like <see cref="Input.PointerPosition"/>; their z is the distance in front of the camera.
/// Enabled cameras draw every frame: those with a target texture first, then the others onto
/// the screen, each in order of <see cref="Depth"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> s_cameras = [];
    private static readonly DrawBatch s_batch = new();
    private static readonly List<Renderer> s_drawOrder = [];
    private static readonly List<Camera> s_ordered = [];
    private static readonly Comparison<Renderer> s_compareDrawOrder = Renderer.CompareDrawOrder;
    private static int s_drawOrderVersion = -1;
    private static EngineRuntime? s_registeredWith;

    [TemplateField] private float _orthographicSize = 5f;
    [TemplateField] private int _cullingMask = -1;
    [TemplateField] private float _depth;
    [TemplateField] private Color _backgroundColor = Color.Clear;
    [TemplateField] private RenderTexture? _targetTexture;

    /// <summary>The enabled camera of lowest <see cref="Depth"/> (first enabled on a tie), or null.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var camera in s_cameras)
            {
                if (best is null || camera._depth < best._depth)
                {
                    best = camera;
                }
            }
            return best;
        }
    }

    /// <summary>The enabled cameras.</summary>
    public static IReadOnlyList<Camera> AllCameras => s_cameras;

    /// <summary>Always true: only orthographic projection is drawn; setting false is refused.</summary>
    public bool Orthographic
    {
        get => true;
        set
        {
            if (!value)
            {
                throw new NotSupportedException($"{this}: only orthographic cameras are supported.");
            }
        }
    }

    /// <summary>Half the view's height in world units; must be positive.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), $"{this}: orthographic size must be positive, got {value}.");
    }

    /// <summary>Bit mask of the layers drawn (bit n for layer n); -1 draws all.</summary>
    public int CullingMask
    {
        get => _cullingMask;
        set => _cullingMask = value;
    }

    public float Depth
    {
        get => _depth;
        set => _depth = value;
    }

    /// <summary>Colour a render texture is cleared to before drawing (the screen is cleared by the engine).</summary>
    public Color BackgroundColor
    {
        get => _backgroundColor;
        set => _backgroundColor = value;
    }

    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture
    {
        get => _targetTexture;
        set => _targetTexture = value;
    }

    public int PixelWidth => _targetTexture?.Width ?? Screen.Width;

    public int PixelHeight => _targetTexture?.Height ?? Screen.Height;

    public float Aspect => PixelHeight == 0 ? 1f : PixelWidth / (float)PixelHeight;

    private float PixelsPerUnit => PixelHeight / (2f * _orthographicSize);

    /// <summary>World point to target pixels (z: distance in front of the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var pixel = WorldToTargetPixel(world);
        return new Vector3(pixel, world.Z - Transform.Position.Z);
    }

    /// <summary>Target pixels (z: distance in front of the camera) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var eye = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector3(eye.X + (screen.X - PixelWidth / 2f) / ppu, eye.Y + (PixelHeight / 2f - screen.Y) / ppu, eye.Z + screen.Z);
    }

    /// <summary>Draws the camera's view once now: into <see cref="TargetTexture"/> when set,
    /// otherwise onto the frame being drawn (only during the engine's render phase).</summary>
    /// <exception cref="InvalidOperationException">No engine is running.</exception>
    public void Render()
    {
        var renderer = EngineRuntime.Current?.Backend.Renderer
                       ?? throw new InvalidOperationException($"{this}: rendering needs a started engine.");
        if (_targetTexture is { } target)
        {
            renderer.BeginRenderTarget(target, _backgroundColor);
            try
            {
                DrawRenderers(renderer);
            }
            finally
            {
                renderer.EndRenderTarget();
            }
            return;
        }
        DrawRenderers(renderer);
    }

    /// <summary>
    /// Draws only what lies under <paramref name="subtree"/> (its renderers, then its canvases),
    /// as this camera sees it, onto the frame being drawn: for content that takes its place among
    /// other draws, such as scene objects shown inside an interface tree.
    /// </summary>
    /// <exception cref="InvalidOperationException">No engine is running.</exception>
    public void Render(Transform subtree)
    {
        ArgumentNullException.ThrowIfNull(subtree);
        var renderer = EngineRuntime.Current?.Backend.Renderer
                       ?? throw new InvalidOperationException($"{this}: rendering needs a started engine.");
        DrawRenderers(renderer, subtree);
    }

    internal Vector2 WorldToTargetPixel(Vector3 world)
    {
        var eye = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector2((world.X - eye.X) * ppu + PixelWidth / 2f, PixelHeight / 2f - (world.Y - eye.Y) * ppu);
    }

    protected override void OnCreated() => RegisterFrameStep();

    protected override void OnEnabled()
    {
        s_cameras.Add(this);
        RegisterFrameStep();
    }

    protected override void OnDisabled() => s_cameras.Remove(this);

    private void DrawRenderers(IRenderer renderer, Transform? subtree = null)
    {
        UpdateDrawOrder();
        foreach (var r in s_drawOrder)
        {
            if ((_cullingMask & (1 << r.SceneObject.Layer)) != 0 && r.TextureToDraw is { IsReleased: false }
                && (subtree is null || r.Transform.IsChildOf(subtree)))
            {
                r.Draw(this, renderer, s_batch);
            }
        }
        UI.Canvas.DrawCameraCanvases(this, renderer, subtree);
    }

    // The enabled renderers in draw order. They are sorted again only when the set changed or an
    // order key (sorting order, depth) moved a renderer out of order; checking is one linear pass.
    internal static List<Renderer> UpdateDrawOrder()
    {
        var enabled = Renderer.EnabledRenderers;
        if (s_drawOrderVersion != Renderer.EnabledVersion)
        {
            s_drawOrderVersion = Renderer.EnabledVersion;
            s_drawOrder.Clear();
            s_drawOrder.AddRange(enabled);
            s_drawOrder.Sort(s_compareDrawOrder);
            SortCount++;
            return s_drawOrder;
        }
        for (var i = 1; i < s_drawOrder.Count; i++)
        {
            if (Renderer.CompareDrawOrder(s_drawOrder[i - 1], s_drawOrder[i]) > 0)
            {
                s_drawOrder.Sort(s_compareDrawOrder);
                SortCount++;
                break;
            }
        }
        return s_drawOrder;
    }

    /// <summary>How often the draw order was sorted (for tests of when sorting happens).</summary>
    internal static int SortCount { get; private set; }

    // Cameras draw in the render phase of the running engine; registered once per engine run.
    private static void RegisterFrameStep()
    {
        var runtime = EngineRuntime.Current;
        if (runtime is null || ReferenceEquals(runtime, s_registeredWith))
        {
            return;
        }
        s_registeredWith = runtime;
        runtime.AddPhase(FramePhase.Render, RenderAll);
    }

    private static void RenderAll()
    {
        if (s_cameras.Count == 0)
        {
            return;
        }
        // A reused list: cameras may enable or disable others while drawing.
        s_ordered.Clear();
        s_ordered.AddRange(s_cameras);
        s_ordered.Sort(static (a, b) => (a._targetTexture is null).CompareTo(b._targetTexture is null) is var t && t != 0 ? t : a._depth.CompareTo(b._depth));
        foreach (var camera in s_ordered)
        {
            camera.Render();
        }
    }
}
