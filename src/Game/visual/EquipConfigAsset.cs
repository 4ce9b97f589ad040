using System.Text.Json;
using Orvane.Engine;
using Orvane.Engine.Assets;
using Orvane.Engine.Rendering;

namespace Pellam;

/// <summary>
/// An equipment set: pictures named after the slots they dress. The asset system reads it for
/// catalog entries of type <see cref="CatalogType"/> ("EquipConfig"): a JSON file
/// <c>{ "slot": "...", "equips": [ { "file": "weapon.png", "name": "weapon" }, ... ] }</c> whose
/// picture files lie relative to it ("name" defaults to the file name without extension).
/// </summary>
public sealed class EquipConfigAsset
{
    public const string CatalogType = "EquipConfig";

    private static int s_registered;

    /// <summary>Carried for the scripts; the composer does not read it.</summary>
    public string slot = string.Empty;

    /// <summary>The pictures, each named after the slot it dresses.</summary>
    public List<Sprite> equips = [];

    /// <summary>Registers the "EquipConfig" decoder with the asset system; later calls do nothing.</summary>
    public static void RegisterDecoder()
    {
        if (Interlocked.Exchange(ref s_registered, 1) == 0)
        {
            AssetSystem.RegisterDecoder(new AssetDecoder(CatalogType, typeof(EquipConfigAsset),
                source => Parse(source.ReadText(), source.Address, source.ReadRelativeBytes),
                Unload: asset => ((EquipConfigAsset)asset).ReleasePictures()));
        }
    }

    /// <summary>Reads an equipment set; <paramref name="readFile"/> gives the bytes of a picture file named in it.</summary>
    /// <exception cref="InvalidDataException">Malformed JSON or a bad entry; the message names the asset and the entry.</exception>
    public static EquipConfigAsset Parse(string json, string name, Func<string, byte[]> readFile)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(readFile);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Equipment set '{name}' is not valid JSON: {e.Message}", e);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"Equipment set '{name}' must be a JSON object.");
            }
            var asset = new EquipConfigAsset
            {
                slot = root.TryGetProperty("slot", out var slotElement) && slotElement.ValueKind == JsonValueKind.String ? slotElement.GetString()! : string.Empty,
            };
            if (!root.TryGetProperty("equips", out var equips) || equips.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException($"Equipment set '{name}' has no \"equips\" array.");
            }
            var index = 0;
            foreach (var entry in equips.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("file", out var file) || file.ValueKind != JsonValueKind.String
                    || string.IsNullOrEmpty(file.GetString()))
                {
                    asset.ReleasePictures();
                    throw new InvalidDataException($"Equipment set '{name}': equips[{index}] needs a \"file\".");
                }
                var fileName = file.GetString()!;
                var pictureName = entry.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : Path.GetFileNameWithoutExtension(fileName);
                try
                {
                    var texture = Texture2D.LoadPng(readFile(fileName), $"{name}/{pictureName}");
                    asset.equips.Add(new Sprite(texture, new SpriteRect(0, 0, texture.Width, texture.Height), new(0.5f, 0.5f), 100f, pictureName));
                }
                catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException)
                {
                    asset.ReleasePictures();
                    throw new InvalidDataException($"Equipment set '{name}': equips[{index}] picture '{fileName}': {e.Message}", e);
                }
                index++;
            }
            return asset;
        }
    }

    private void ReleasePictures()
    {
        foreach (var picture in equips)
        {
            picture.Texture.Release();
        }
    }
}
