namespace Orvane.Engine.Raylib;

/// <summary>How the window backend starts.</summary>
public sealed class RaylibBackendOptions
{
    private int _multisampling;

    /// <summary>Window title.</summary>
    public string Title { get; set; } = "Orvane";

    /// <summary>Initial client width in pixels.</summary>
    public int Width { get; set; } = RaylibWindow.DefaultWidth;

    /// <summary>Initial client height in pixels.</summary>
    public int Height { get; set; } = RaylibWindow.DefaultHeight;

    /// <summary>The font text is drawn with when no font is given (the shipped CJK subset).</summary>
    public required string FontPath { get; set; }

    /// <summary>Fonts that characters missing from a font are loaded from, in order; missing files are skipped.</summary>
    public IReadOnlyList<string> FallbackFontPaths { get; set; } = [];

    /// <summary>Samples per pixel of the window's frame buffer: 0 (off) or 4. Costly under software
    /// rasterisation, such as a virtual screen; refused otherwise.</summary>
    public int Multisampling
    {
        get => _multisampling;
        set => _multisampling = value is 0 or 4 ? value : throw new ArgumentOutOfRangeException(nameof(value), $"Multisampling must be 0 or 4, got {value}.");
    }

    /// <summary>Keep every presented frame so a screenshot of the last one can be written.</summary>
    public bool KeepLastFrame { get; set; }

    /// <summary>Pass the native library's informational messages through to the log.</summary>
    public bool Verbose { get; set; }

    /// <summary>Where the backend reports what it had to work around (no sound device, missing glyphs).</summary>
    public Action<string> Log { get; set; } = message => EngineLog.Warning(message);

    /// <summary>
    /// The fonts to try after the shipped one: any .ttf/.otf under <c>fonts/full</c> of the assets,
    /// then the full CJK font of Debian's fonts-droid-fallback package.
    /// </summary>
    public static IReadOnlyList<string> DefaultFallbackFonts(string assetsDirectory)
    {
        var fonts = new List<string>();
        string full = Path.Combine(assetsDirectory, "fonts", "full");
        if (Directory.Exists(full))
        {
            fonts.AddRange(Directory.EnumerateFiles(full)
                .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                .Order(StringComparer.Ordinal));
        }
        fonts.Add("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf");
        return fonts;
    }
}
