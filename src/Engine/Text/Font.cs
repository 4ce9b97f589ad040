using Orvane.Engine.Backends;

namespace Orvane.Engine.Text;

/// <summary>
/// An outline font (TrueType/OpenType file bytes) that text widgets draw with; each renderer
/// loads it once, on first use.
/// </summary>
public sealed class Font
{
    /// <summary>The font file shipped with the assets, relative to <see cref="Application.DataPath"/>.</summary>
    public const string DefaultFile = "fonts/NotoSansCJKsc-Subset.ttf";

    // Renderers rasterise glyphs at the size they are drawn; the base size only seeds the atlas.
    private const int BaseSize = 48;
    private static Font? s_default;
    private static bool s_defaultLooked;
    private readonly byte[] _data;
    private IFont? _loaded;
    private IRenderer? _loadedBy;

    private Font(string name, byte[] data)
    {
        Name = name;
        _data = data;
    }

    static Font() => EngineRuntime.ResetHooks += () =>
    {
        s_default = null;
        s_defaultLooked = false;
    };

    public string Name { get; }

    /// <summary>The font of text without one: <see cref="DefaultFile"/> when it exists (null: the renderer's own default).</summary>
    public static Font? Default
    {
        get
        {
            if (!s_defaultLooked)
            {
                s_defaultLooked = true;
                var path = Path.Combine(Application.DataPath, DefaultFile);
                s_default = File.Exists(path) ? FromFile(path) : null;
            }
            return s_default;
        }
        set
        {
            s_default = value;
            s_defaultLooked = true;
        }
    }

    /// <summary>A font from a file; throws <see cref="FileNotFoundException"/> naming the file when it is missing.</summary>
    public static Font FromFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"Font file '{path}' does not exist.", path);
        }
        return new Font(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
    }

    /// <summary>A font from file bytes, checked when a renderer first loads it.</summary>
    public static Font FromBytes(string name, byte[] data)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(data);
        return new Font(name, data);
    }

    /// <summary>The font as loaded by <paramref name="renderer"/>, loading it the first time.</summary>
    public IFont GetRendererFont(IRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (_loaded is null || !ReferenceEquals(_loadedBy, renderer))
        {
            _loaded = renderer.LoadFont(_data, BaseSize);
            _loadedBy = renderer;
        }
        return _loaded;
    }

    public override string ToString() => $"Font '{Name}'";
}
