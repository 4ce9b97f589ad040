namespace Orvane.EndToEnd.Tests;

/// <summary>A test that needs the full CJK font of fonts-droid-fallback; skipped, with the reason, where it is not installed.</summary>
public sealed class FullFontFactAttribute : FactAttribute
{
    public const string FullFont = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";

    public FullFontFactAttribute()
    {
        if (!File.Exists(FullFont))
            Skip = $"{FullFont} is not installed (bash scripts/prereqs.sh installs it)";
    }
}
