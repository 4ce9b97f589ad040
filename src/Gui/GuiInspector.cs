using System.Globalization;
using System.Numerics;
using System.Text;
using Orvane.Engine;
using Orvane.Engine.Backends;

namespace Orvane.Gui;

/// <summary>
/// Developer overlay of the root: <see cref="PickKey"/> toggles the object under the pointer
/// (name, package item url, position, size and its path in the tree, outlined on screen),
/// <see cref="StatsKey"/> toggles frame time, Gui draw calls and object counts.
/// </summary>
public sealed class GuiInspector
{
    public const Key PickKey = Key.F12;
    public const Key StatsKey = Key.F3;

    private readonly GuiRoot _root;
    private readonly List<string> _lines = [];
    private float _frameTime;
    private int _refresh;

    internal GuiInspector(GuiRoot root) => _root = root;

    /// <summary>True while the object under the pointer is shown.</summary>
    public bool Picking { get; set; }

    /// <summary>True while the frame figures are shown.</summary>
    public bool ShowingStats { get; set; }

    /// <summary>The object under the pointer while picking, or null.</summary>
    public GuiObject? Picked { get; private set; }

    /// <summary>The overlay's lines of text, as last drawn.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Gui draw calls of the last drawn frame.</summary>
    public int DrawCalls { get; internal set; }

    /// <summary>The deepest shown object whose rectangle holds <paramref name="screen"/>, touchable or not; null over nothing.</summary>
    public GuiObject? PickAt(Vector2 screen) => Pick(_root, screen);

    internal void Update()
    {
        if (Input.GetKeyDown(PickKey))
        {
            Picking = !Picking;
            _refresh = 0;
        }
        if (Input.GetKeyDown(StatsKey))
        {
            ShowingStats = !ShowingStats;
            _refresh = 0;
        }
        _frameTime = _frameTime <= 0f ? Time.UnscaledDeltaTime : (_frameTime * 0.9f) + (Time.UnscaledDeltaTime * 0.1f);
        if (!Picking && !ShowingStats)
        {
            Picked = null;
            _lines.Clear();
            return;
        }
        var picked = Picking ? PickAt(Input.PointerPosition) : null;
        // Figures change every frame; rebuilding the text a few times a second keeps them readable.
        if (!ReferenceEquals(picked, Picked) || --_refresh <= 0)
        {
            Picked = picked;
            _refresh = 15;
            BuildLines();
        }
    }

    internal void Draw(IRenderer renderer, IFont? font)
    {
        if (_lines.Count == 0)
        {
            return;
        }
        const float size = 16f, pad = 6f;
        if (Picked is { IsDisposed: false } picked)
        {
            var b = picked.LocalToGlobal(new RectF(0f, 0f, picked.Width, picked.Height));
            var edge = new Color(1f, 0.2f, 0.6f);
            renderer.DrawRect(new RectF(b.X, b.Y, b.Width, 2f), edge);
            renderer.DrawRect(new RectF(b.X, b.YMax - 2f, b.Width, 2f), edge);
            renderer.DrawRect(new RectF(b.X, b.Y, 2f, b.Height), edge);
            renderer.DrawRect(new RectF(b.XMax - 2f, b.Y, 2f, b.Height), edge);
        }
        var width = 0f;
        foreach (var line in _lines)
        {
            width = MathF.Max(width, renderer.MeasureText(font, line, size).X);
        }
        var lineHeight = size * 1.3f;
        renderer.DrawRect(new RectF(0f, 0f, width + (pad * 2f), (_lines.Count * lineHeight) + (pad * 2f)), new Color(0f, 0f, 0f, 0.75f));
        for (var i = 0; i < _lines.Count; i++)
        {
            renderer.DrawText(font, _lines[i], new Vector2(pad, pad + (i * lineHeight)), size, Color.White);
        }
    }

    private void BuildLines()
    {
        _lines.Clear();
        var c = CultureInfo.InvariantCulture;
        if (ShowingStats)
        {
            int total = 0, shown = 0, texts = 0, images = 0, components = 0;
            Count(_root, true, ref total, ref shown, ref texts, ref images, ref components);
            _lines.Add(string.Create(c, $"frame {_frameTime * 1000f:0.00} ms ({(_frameTime > 0f ? 1f / _frameTime : 0f):0} fps)"));
            _lines.Add(string.Create(c, $"gui draw calls {DrawCalls}"));
            _lines.Add(string.Create(c, $"objects {total} ({shown} shown): {components} components, {texts} texts, {images} images"));
        }
        if (Picking)
        {
            if (Picked is not { } o)
            {
                _lines.Add("pointer over nothing");
                return;
            }
            _lines.Add($"{o.GetType().Name} '{o.Name}' (id {o.Id})");
            _lines.Add("item " + (o.PackageItem?.Url ?? UrlOfOwner(o) ?? "none"));
            var global = o.LocalToRoot(Vector2.Zero);
            _lines.Add(string.Create(c, $"xy {o.X:0.#}, {o.Y:0.#}  size {o.Width:0.#} x {o.Height:0.#}  at {global.X:0.#}, {global.Y:0.#} in the root"));
            _lines.Add("path " + PathOf(o));
        }
    }

    /// <summary>The names from the root down to <paramref name="o"/>, separated by '/'.</summary>
    public static string PathOf(GuiObject o)
    {
        var names = new List<string>();
        for (GuiObject? p = o; p is not null; p = p.Parent)
        {
            names.Add(p.Name.Length > 0 ? p.Name : p.Id);
        }
        names.Reverse();
        return string.Join('/', names);
    }

    // A child of a package component has no item itself; name the component's item and the child.
    private static string? UrlOfOwner(GuiObject o)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            if (p.PackageItem is { } item)
            {
                return $"{item.Url} (child '{o.Name}')";
            }
        }
        return null;
    }

    private static GuiObject? Pick(GuiObject o, Vector2 screen)
    {
        if (!o.IsShown || o.Alpha <= 0f)
        {
            return null;
        }
        if (o is GuiComponent component)
        {
            var children = component.Children;
            for (var i = children.Count - 1; i >= 0; i--)
            {
                if (Pick(children[i], screen) is { } hit)
                {
                    return hit;
                }
            }
        }
        if (o is GuiRoot || o.Width <= 0f || o.Height <= 0f)
        {
            return null;
        }
        Vector2 local;
        try
        {
            local = o.GlobalToLocal(screen);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
        return local.X >= 0f && local.Y >= 0f && local.X < o.Width && local.Y < o.Height ? o : null;
    }

    private static void Count(GuiObject o, bool visible, ref int total, ref int shown, ref int texts, ref int images, ref int components)
    {
        total++;
        visible &= o.IsShown;
        if (visible)
        {
            shown++;
        }
        switch (o)
        {
            case GuiTextField:
                texts++;
                break;
            case GuiImage:
                images++;
                break;
            case GuiComponent component:
                components++;
                foreach (var child in component.Children)
                {
                    Count(child, visible, ref total, ref shown, ref texts, ref images, ref components);
                }
                break;
        }
    }
}
