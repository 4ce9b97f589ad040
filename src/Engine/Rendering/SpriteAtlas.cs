using System.Numerics;
using System.Text.Json;

namespace Orvane.Engine.Rendering;

/// <summary>
/// Named sprites cut from one texture. Described in JSON:
/// <c>{ "texture": "file.png", "pixelsPerUnit": 100, "regions": [ { "name": "a", "rect": [x, y, w, h], "pivot": [0.5, 0.5] } ] }</c>
/// (rect in pixels from the top left; the texture file is relative to the JSON file).
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites;

    public SpriteAtlas(string name, Texture2D texture, IEnumerable<Sprite> sprites)
    {
        Name = name;
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        _sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var sprite in sprites)
        {
            if (!_sprites.TryAdd(sprite.Name, sprite))
            {
                throw new InvalidDataException($"Atlas '{name}' has two regions named '{sprite.Name}'.");
            }
        }
    }

    public string Name { get; }

    public Texture2D Texture { get; }

    public IReadOnlyCollection<Sprite> Sprites => _sprites.Values;

    /// <summary>The region of that name, or null.</summary>
    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);

    /// <summary>The texture file named by an atlas description, or an error naming the atlas.</summary>
    public static string ReadTextureFile(string json, string atlasName)
    {
        using var document = Parse(json, atlasName);
        return document.RootElement.TryGetProperty("texture", out var file) && file.ValueKind == JsonValueKind.String
            ? file.GetString()!
            : throw new InvalidDataException($"Atlas '{atlasName}' names no \"texture\" file.");
    }

    /// <summary>Builds the atlas from its description and its decoded texture.</summary>
    /// <exception cref="InvalidDataException">A malformed description; the message names the region.</exception>
    public static SpriteAtlas FromJson(string json, Texture2D texture, string atlasName)
    {
        using var document = Parse(json, atlasName);
        var root = document.RootElement;
        var pixelsPerUnit = root.TryGetProperty("pixelsPerUnit", out var ppu) ? ppu.GetSingle() : 100f;
        var sprites = new List<Sprite>();
        if (root.TryGetProperty("regions", out var regions))
        {
            foreach (var region in regions.EnumerateArray())
            {
                var name = region.TryGetProperty("name", out var n) ? n.GetString() ?? string.Empty : string.Empty;
                try
                {
                    var rect = region.GetProperty("rect");
                    var pivot = region.TryGetProperty("pivot", out var p) ? new Vector2(p[0].GetSingle(), p[1].GetSingle()) : new Vector2(0.5f, 0.5f);
                    sprites.Add(new Sprite(texture, new SpriteRect(rect[0].GetInt32(), rect[1].GetInt32(), rect[2].GetInt32(), rect[3].GetInt32()), pivot, pixelsPerUnit, name));
                }
                catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException or ArgumentOutOfRangeException or FormatException)
                {
                    throw new InvalidDataException($"Atlas '{atlasName}' region '{name}' is malformed: {e.Message}", e);
                }
            }
        }
        return new SpriteAtlas(atlasName, texture, sprites);
    }

    private static JsonDocument Parse(string json, string atlasName)
    {
        try
        {
            return JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Atlas '{atlasName}' is not valid JSON: {e.Message}", e);
        }
    }
}
