using System.Numerics;
using System.Runtime.InteropServices;
using Orvane.Engine.Backends;

namespace Orvane.Engine.Rendering;

/// <summary>
/// Developer markers: while <see cref="Enabled"/> (off by default, on at start with the settings
/// store's <see cref="SettingKey"/> at 1, <see cref="ToggleKey"/> flips it),
/// every frame collects the lines and wire circles that active behaviours add from
/// <see cref="Behaviour.OnDrawGizmos"/> and draws them above the scene and the interface through
/// the main camera. Collecting walks the loaded scenes, so it costs a little while switched on.
/// </summary>
public static class Gizmos
{
    /// <summary>The key that switches the markers on and off.</summary>
    public const Key ToggleKey = Key.F4;

    /// <summary>Settings-store key: 1 switches the markers on when the engine starts.</summary>
    public const string SettingKey = "gizmos";

    private const int CircleSegments = 48;
    private const float LineWidthPixels = 2f;

    private static readonly List<GizmoLine> s_lines = [];
    private static readonly List<GizmoCircle> s_circles = [];
    private static readonly Dictionary<Type, bool> s_overrides = [];
    private static readonly HashSet<Behaviour> s_failed = [];
    private static readonly DrawBatch s_batch = new();
    private static bool s_collecting;

    /// <summary>Whether the markers are collected and drawn.</summary>
    public static bool Enabled { get; set; }

    /// <summary>The lines collected in the last frame (empty while off).</summary>
    public static IReadOnlyList<GizmoLine> Lines => s_lines;

    /// <summary>The circles collected in the last frame (empty while off).</summary>
    public static IReadOnlyList<GizmoCircle> Circles => s_circles;

    /// <summary>Adds a line; only heeded from <see cref="Behaviour.OnDrawGizmos"/>.</summary>
    public static void DrawLine(Vector3 from, Vector3 to, Color color)
    {
        if (s_collecting)
        {
            s_lines.Add(new GizmoLine(from, to, color));
        }
    }

    /// <summary>Adds a wire circle; only heeded from <see cref="Behaviour.OnDrawGizmos"/>.</summary>
    public static void DrawWireCircle(Vector3 center, float radius, Color color)
    {
        if (s_collecting)
        {
            s_circles.Add(new GizmoCircle(center, radius, color));
        }
    }

    internal static void Attach(EngineRuntime runtime)
    {
        Enabled = Settings.GetInt(SettingKey) == 1;
        runtime.AddPhase(FramePhase.Input, CheckToggle);
        runtime.AddPhase(FramePhase.Render, CollectAndDraw, DrawOrder.Overlay);
    }

    static Gizmos() => EngineRuntime.ResetHooks += Reset;

    private static void CheckToggle()
    {
        if (Input.GetKeyDown(ToggleKey))
        {
            Enabled = !Enabled;
            EngineLog.Info($"Gizmos {(Enabled ? "on" : "off")}.");
        }
    }

    private static void CollectAndDraw()
    {
        s_lines.Clear();
        s_circles.Clear();
        if (!Enabled)
        {
            return;
        }
        Collect();
        if (Camera.Main is { TargetTexture: null } camera && EngineRuntime.Current is { } runtime)
        {
            Draw(camera, runtime.Backend.Renderer);
        }
    }

    private static void Collect()
    {
        s_collecting = true;
        try
        {
            var scenes = SceneManager.LoadedScenes;
            for (var s = 0; s < scenes.Count; s++)
            {
                var roots = scenes[s].Roots;
                for (var r = 0; r < roots.Count; r++)
                {
                    foreach (var behaviour in roots[r].GetComponentsInChildren<Behaviour>())
                    {
                        if (behaviour.IsActiveAndEnabled && Overrides(behaviour.GetType()) && !s_failed.Contains(behaviour))
                        {
                            CollectFrom(behaviour);
                        }
                    }
                }
            }
        }
        finally
        {
            s_collecting = false;
        }
    }

    private static void CollectFrom(Behaviour behaviour)
    {
        try
        {
            behaviour.OnDrawGizmos();
        }
        catch (Exception e)
        {
            // Logged once; a broken marker must not flood the log every frame.
            s_failed.Add(behaviour);
            EngineLog.Error($"Gizmos of {behaviour} failed and are skipped from now on: {e}");
        }
    }

    private static bool Overrides(Type type)
    {
        if (!s_overrides.TryGetValue(type, out var overrides))
        {
            var method = type.GetMethod(nameof(Behaviour.OnDrawGizmos), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
            overrides = method is not null && method.DeclaringType != typeof(Behaviour);
            s_overrides[type] = overrides;
        }
        return overrides;
    }

    private static void Draw(Camera camera, IRenderer renderer)
    {
        s_batch.Clear();
        foreach (var line in s_lines)
        {
            Segment(camera.WorldToTargetPixel(line.From), camera.WorldToTargetPixel(line.To), line.Color);
        }
        foreach (var circle in s_circles)
        {
            var center = camera.WorldToTargetPixel(circle.Center);
            var radius = Math.Abs(camera.WorldToTargetPixel(circle.Center + new Vector3(circle.Radius, 0f, 0f)).X - center.X);
            var previous = center + new Vector2(radius, 0f);
            for (var i = 1; i <= CircleSegments; i++)
            {
                var angle = i * (MathF.Tau / CircleSegments);
                var next = center + new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
                Segment(previous, next, circle.Color);
                previous = next;
            }
        }
        if (s_batch.Indices.Count > 0)
        {
            renderer.DrawTriangles(null, CollectionsMarshal.AsSpan(s_batch.Vertices), CollectionsMarshal.AsSpan(s_batch.Indices));
        }
    }

    // A line as a quad LineWidthPixels wide.
    private static void Segment(Vector2 a, Vector2 b, Color color)
    {
        var along = b - a;
        var length = along.Length();
        if (length < 1e-4f)
        {
            return;
        }
        var side = new Vector2(-along.Y, along.X) * (LineWidthPixels * 0.5f / length);
        s_batch.Quad(new Vertex2D(a + side, Vector2.Zero, color), new Vertex2D(b + side, Vector2.Zero, color),
            new Vertex2D(b - side, Vector2.Zero, color), new Vertex2D(a - side, Vector2.Zero, color));
    }

    private static void Reset()
    {
        Enabled = false;
        s_lines.Clear();
        s_circles.Clear();
        s_failed.Clear();
    }
}
