/*
 * Supplies the table of decoders that AssetSystem registers by type name in its static
 * constructor. Each row pairs a decode step, run on a worker through Task.Run, with an optional
 * main-thread finish and an optional unload for when the last reference goes. Rows without a
 * finish hand out the decoded object itself. Material, SceneObject and AnimatorController decode
 * only to a description or text and build the asset in the finish, where LoadDependency may be
 * called.
 */
using System.Text.Json;
using Orvane.Engine.Animation;
using Orvane.Engine.Audio;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.Assets;

// The catalog types the engine reads itself.
internal static class BuiltInDecoders
{
    /// <summary>
    /// LoadAssetAsync checks the requested T against the type given here, so it must fit what the
    /// row's last stage returns, or the cast in the handle's Succeed can throw. Material needs no
    /// unload for its texture: that is a dependency, which AssetSystem releases itself.
    /// </summary>
    public static IEnumerable<AssetDecoder> All =>
    [
        new("Texture2D", typeof(Texture2D),
            source => Texture2D.LoadPng(source.ReadBytes(), source.Address),
            Unload: asset => ((Texture2D)asset).Release()),
        new("Sprite", typeof(Sprite),
            source => Sprite.Create(Texture2D.LoadPng(source.ReadBytes(), source.Address)),
            Unload: asset => ((Sprite)asset).Texture.Release()),
        new("SpriteAtlas", typeof(SpriteAtlas), DecodeAtlas,
            Unload: asset => ((SpriteAtlas)asset).Texture.Release()),
        new("Material", typeof(Material), source => MaterialDescription.Parse(source.ReadText(), source.Address), FinishMaterial),
        new("AudioClip", typeof(AudioClip),
            source => AudioClip.Load(source.ReadBytes(), source.Address),
            Unload: asset => ((AudioClip)asset).Release()),
        new("TextAsset", typeof(TextAsset), source => new TextAsset(source.Address, source.ReadBytes())),
        new("SceneObject", typeof(SceneObject), source => SceneTemplates.Parse(source.ReadText(), source.Address),
            (parsed, source) => SceneTemplates.Build(parsed, source.Address),
            asset => SceneTemplates.DestroyTemplate((SceneObject)asset)),
        new("AnimatorController", typeof(AnimatorController), source => source.ReadText(),
            (json, source) => AnimatorController.FromJson((string)json, source.Address, source.LoadDependency<SpriteAtlas>)),
    ];

    private static object DecodeAtlas(AssetSource source)
    {
        var json = source.ReadText();
        var textureFile = SpriteAtlas.ReadTextureFile(json, source.Address);
        // Read directly rather than through LoadDependency, because this runs on the worker. The
        // atlas therefore owns the texture, and its unload releases it.
        var texture = Texture2D.LoadPng(source.ReadRelativeBytes(textureFile), source.Address);
        return SpriteAtlas.FromJson(json, texture, source.Address);
    }

    private static object FinishMaterial(object parsed, AssetSource source)
    {
        var description = (MaterialDescription)parsed;
        // Looked up before the texture is loaded, so an unknown shader fails without taking a
        // dependency.
        var shader = Shader.Find(description.Shader)
                     ?? throw new AssetLoadException(source.Address, $"Material '{source.Address}' uses unknown shader '{description.Shader}'.");
        var material = new Material(shader) { Name = description.Name ?? source.Address, Color = description.Color };
        if (description.Texture is { } textureAddress)
        {
            // The source records this reference; AssetSystem gives it back when the material is
            // unloaded or a later step here throws.
            material.MainTexture = source.LoadDependency<Texture2D>(textureAddress);
        }
        foreach (var (name, value) in description.Floats)
        {
            material.SetFloat(name, value);
        }
        return material;
    }

    // { "shader": "Orvane/Dissolve", "name": "...", "texture": "address", "color": [r, g, b, a] (0..1), "floats": { "_Dissolution": 1 } }
    private sealed record MaterialDescription(string Shader, string? Name, string? Texture, Color Color, Dictionary<string, float> Floats)
    {
        public static MaterialDescription Parse(string json, string address)
        {
            try
            {
                using var document = JsonDocument.Parse(json);
                var root = document.RootElement;
                // A missing, null or empty name throws here. InvalidDataException is not in the
                // catch filter below, so this message arrives unwrapped.
                var shader = root.TryGetProperty("shader", out var s) && s.GetString() is { Length: > 0 } name
                    ? name
                    : throw new InvalidDataException($"Material '{address}' names no \"shader\".");
                var color = Color.White;
                if (root.TryGetProperty("color", out var c))
                {
                    // Alpha is optional: [1, 0.5, 0] gives alpha 1. With only two numbers c[2]
                    // throws IndexOutOfRangeException, reported below as malformed.
                    color = new Color(c[0].GetSingle(), c[1].GetSingle(), c[2].GetSingle(), c.GetArrayLength() > 3 ? c[3].GetSingle() : 1f);
                }
                var floats = new Dictionary<string, float>(StringComparer.Ordinal);
                if (root.TryGetProperty("floats", out var f))
                {
                    foreach (var property in f.EnumerateObject())
                    {
                        // A repeated name keeps its last value.
                        floats[property.Name] = property.Value.GetSingle();
                    }
                }
                return new MaterialDescription(shader,
                    root.TryGetProperty("name", out var n) ? n.GetString() : null,
                    root.TryGetProperty("texture", out var t) ? t.GetString() : null,
                    color, floats);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IndexOutOfRangeException)
            {
                throw new InvalidDataException($"Material '{address}' is malformed: {e.Message}", e);
            }
        }
    }
}
