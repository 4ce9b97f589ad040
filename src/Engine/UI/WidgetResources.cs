using Orvane.Engine.Rendering;
using Orvane.Engine.Text;

namespace Orvane.Engine.UI;

/// <summary>
/// Pictures and fonts named in scene descriptions: a sprite is a PNG resource (a name under
/// Resources/, without extension) shown whole; a font is a file under the assets directory or a
/// resource. Each name is read once and shared.
/// </summary>
public static class WidgetResources
{
    private static readonly Dictionary<string, Sprite> s_sprites = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Font> s_fonts = new(StringComparer.Ordinal);

    static WidgetResources() => EngineRuntime.ResetHooks += () =>
    {
        s_sprites.Clear();
        s_fonts.Clear();
    };

    /// <summary>The sprite of the PNG resource <paramref name="name"/>; throws <see cref="FileNotFoundException"/> naming it when there is none.</summary>
    public static Sprite LoadSprite(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!s_sprites.TryGetValue(name, out var sprite))
        {
            var bytes = Resources.LoadBytes(name) ?? throw new FileNotFoundException($"There is no picture resource '{name}' under {Resources.RootDirectory}.", name);
            sprite = Sprite.Create(Texture2D.LoadPng(bytes, name));
            sprite.Name = name;
            s_sprites.Add(name, sprite);
        }
        return sprite;
    }

    /// <summary>The font at <paramref name="path"/> (relative to the assets directory) or of the resource of that name.</summary>
    public static Font LoadFont(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!s_fonts.TryGetValue(path, out var font))
        {
            var file = Path.Combine(Application.DataPath, path);
            font = File.Exists(file) ? Font.FromFile(file)
                : Resources.LoadBytes(path) is { } bytes ? Font.FromBytes(path, bytes)
                : throw new FileNotFoundException($"There is no font '{path}' under {Application.DataPath} or its resources.", path);
            s_fonts.Add(path, font);
        }
        return font;
    }
}
