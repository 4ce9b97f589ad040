/*
 * Turns a JSON description plus an already decoded texture into sprites looked up by name.
 * ReadTextureFile comes first, so a caller can learn which picture to decode before FromJson,
 * which needs that texture to check the rectangles. Both parse the text on their own through
 * Parse. FromJson reads the shared scale, hands the regions in file order to ReadRegion, and
 * leaves duplicate names to the constructor. Faults in the description surface as
 * InvalidDataException carrying the atlas name.
 */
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
    /// <summary>
    /// Keys are the names held at construction, compared by exact case; setting Sprite.Name later
    /// does not move the entry.
    /// </summary>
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

    /// <summary>
    /// A live view of the dictionary's values, not a copy.
    /// </summary>
    public IReadOnlyCollection<Sprite> Sprites => _sprites.Values;

    /// <summary>The region of that name, or null.</summary>
    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);

    /// <summary>The texture file named by an atlas description, or an error naming the atlas.</summary>
    /// <exception cref="InvalidDataException">The description is not an object naming a "texture" file.</exception>
    public static string ReadTextureFile(string json, string atlasName)
    {
        using var document = Parse(json, atlasName);
        // The kind is tested before GetString because GetString throws on a number or object. The
        // length pattern turns down an empty name.
        return document.RootElement.TryGetProperty("texture", out var file) && file.ValueKind == JsonValueKind.String && file.GetString() is { Length: > 0 } name
            ? name
            : throw new InvalidDataException($"Atlas '{atlasName}' names no \"texture\" file.");
    }

    /// <summary>Builds the atlas from its description and its decoded texture.</summary>
    /// <exception cref="InvalidDataException">A malformed description; the message names the atlas and the region.</exception>
    public static SpriteAtlas FromJson(string json, Texture2D texture, string atlasName)
    {
        using var document = Parse(json, atlasName);
        var root = document.RootElement;
        var pixelsPerUnit = 100f;
        if (root.TryGetProperty("pixelsPerUnit", out var ppu))
        {
            // A present but null scale is refused here, unlike a null "regions" below; only a
            // missing property keeps the default of 100.
            pixelsPerUnit = IsFinite(ppu, out var p) && p > 0
                ? p
                : throw new InvalidDataException($"Atlas '{atlasName}': \"pixelsPerUnit\" must be a positive number, found {ppu.GetRawText()}.");
        }

        var sprites = new List<Sprite>();
        // Missing or null regions give an atlas with no sprites rather than an error.
        if (root.TryGetProperty("regions", out var regions) && regions.ValueKind != JsonValueKind.Null)
        {
            if (regions.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException($"Atlas '{atlasName}': \"regions\" must be an array, found {regions.ValueKind}.");
            }

            var index = 0;
            foreach (var region in regions.EnumerateArray())
            {
                sprites.Add(ReadRegion(region, texture, pixelsPerUnit, atlasName, index++));
            }
        }
        return new SpriteAtlas(atlasName, texture, sprites);
    }

    private static Sprite ReadRegion(JsonElement region, Texture2D texture, float pixelsPerUnit, string atlasName, int index)
    {
        // TryGetProperty throws InvalidOperationException on anything but an object, so this check
        // keeps the error type and message uniform.
        if (region.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"Atlas '{atlasName}' region {index} must be an object, found {region.ValueKind}.");
        }

        var name = string.Empty;
        // The name is optional, but regions that omit it share one key, so a second such region
        // fails in the constructor as a duplicate.
        if (region.TryGetProperty("name", out var n))
        {
            name = n.ValueKind == JsonValueKind.String
                ? n.GetString()!
                : throw new InvalidDataException($"Atlas '{atlasName}' region {index}: \"name\" must be a string, found {n.ValueKind}.");
        }

        // Prefix for the later messages; the zero-based index still locates a region whose name is
        // missing or repeated.
        var where = $"Atlas '{atlasName}' region '{name}' ({index})";
        if (!region.TryGetProperty("rect", out var rect) || rect.ValueKind != JsonValueKind.Array || rect.GetArrayLength() != 4)
        {
            throw new InvalidDataException($"{where}: \"rect\" must be four whole numbers [x, y, width, height].");
        }

        var r = new int[4];
        for (var i = 0; i < 4; i++)
        {
            // TryGetInt32 throws on a non-number and returns false for a fraction such as 1.5 or a
            // value beyond int, so both tests are needed.
            if (rect[i].ValueKind != JsonValueKind.Number || !rect[i].TryGetInt32(out r[i]))
            {
                throw new InvalidDataException($"{where}: \"rect\" must be four whole numbers [x, y, width, height], found {rect.GetRawText()}.");
            }
        }

        var pivot = new Vector2(0.5f, 0.5f);
        if (region.TryGetProperty("pivot", out var pv))
        {
            // The length test must precede the indexing. Values outside 0..1 are accepted and put
            // the pivot outside the rectangle.
            if (pv.ValueKind != JsonValueKind.Array || pv.GetArrayLength() != 2
                || !IsFinite(pv[0], out var px) || !IsFinite(pv[1], out var py))
            {
                throw new InvalidDataException($"{where}: \"pivot\" must be two numbers [x, y], found {pv.GetRawText()}.");
            }

            pivot = new Vector2(px, py);
        }

        // The Sprite constructor does the bounds check. In a texture 64 wide, x 48 with width 32
        // ends at 80 and is refused; its ArgumentOutOfRangeException is rewrapped here so the
        // message names the region.
        try
        {
            return new Sprite(texture, new SpriteRect(r[0], r[1], r[2], r[3]), pivot, pixelsPerUnit, name);
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException($"{where} is malformed: {e.Message}", e);
        }
    }

    private static bool IsFinite(JsonElement value, out float number)
    {
        number = 0f;
        // TryGetSingle can succeed with infinity for a number too large for float, such as 1e39,
        // hence the extra finite test.
        return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out number) && float.IsFinite(number);
    }

    /// <summary>
    /// The caller owns the returned document and must dispose it; elements read from it are valid
    /// only until then.
    /// </summary>
    private static JsonDocument Parse(string json, string atlasName)
    {
        try
        {
            var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                // The kind is copied before Dispose because the root element cannot be read
                // afterwards. Disposal happens here since the caller gets no document when this
                // throws.
                var kind = document.RootElement.ValueKind;
                document.Dispose();
                throw new InvalidDataException($"Atlas '{atlasName}': the top level must be an object, found {kind}.");
            }

            return document;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Atlas '{atlasName}' is not valid JSON: {e.Message}", e);
        }
    }
}
