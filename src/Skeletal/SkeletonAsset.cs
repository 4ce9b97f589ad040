using System.Text.Json;
using Orvane.Engine.Assets;
using Orvane.Engine.Rendering;

namespace Orvane.Skeletal;

/// <summary>
/// A loaded skeleton: its definition, its atlases (picture pages with their materials) and the
/// default cross-fade between clips. The asset system reads it for catalog entries of type
/// <see cref="CatalogType"/> ("SkeletonData"): the entry's file is the skeleton JSON, which
/// names its atlas files relative to itself. An atlas file is the engine's sprite-atlas JSON
/// with an optional "shader" (default the dissolve shader) and "floats" for its material.
/// </summary>
public sealed class SkeletonAsset
{
    /// <summary>The catalog type name of skeleton data.</summary>
    public const string CatalogType = "SkeletonData";

    private static int s_registered;

    public SkeletonAsset(string name, SkeletonDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Definition = definition ?? throw new ArgumentNullException(nameof(definition));
    }

    /// <summary>The address (or file name) it was loaded from.</summary>
    public string Name { get; }

    public SkeletonDefinition Definition { get; }

    public IReadOnlyList<SkeletonAtlas> Atlases => Definition.Atlases;

    /// <summary>Cross-fade seconds between clips for the players made by <see cref="CreatePlayer"/>.</summary>
    public float DefaultFade { get; set; }

    public bool IsReleased { get; private set; }

    /// <summary>A new posable skeleton in its set-up pose.</summary>
    public Skeleton CreateSkeleton() => new(Definition);

    /// <summary>A new player with this asset's cross-fade.</summary>
    public AnimationPlayer CreatePlayer() => new(new CrossFadeTable(Definition) { DefaultFade = DefaultFade });

    /// <summary>Frees the atlas textures (the asset system does this when the last reference goes).</summary>
    public void Release()
    {
        IsReleased = true;
        foreach (var atlas in Atlases)
        {
            atlas.Texture.Release();
        }
    }

    /// <summary>Registers the "SkeletonData" decoder with the asset system; later calls do nothing.
    /// Hosts call it at start-up, before the first load by address (<see cref="AnimatedSkeleton"/> also does).</summary>
    public static void RegisterDecoder()
    {
        if (Interlocked.Exchange(ref s_registered, 1) == 0)
        {
            AssetSystem.RegisterDecoder(new AssetDecoder(CatalogType, typeof(SkeletonAsset),
                source => Read(source.ReadText(), file => source.ReadRelativeBytes(file), source.Address),
                Unload: asset => ((SkeletonAsset)asset).Release()));
        }
    }

    /// <summary>Reads a skeleton JSON file and the atlases it names from the disk.</summary>
    /// <exception cref="FileNotFoundException">A missing file; the message names it.</exception>
    /// <exception cref="InvalidDataException">Malformed data; the message names the file and the element.</exception>
    public static SkeletonAsset LoadFile(string skeletonPath)
    {
        ArgumentNullException.ThrowIfNull(skeletonPath);
        var directory = Path.GetDirectoryName(Path.GetFullPath(skeletonPath))!;
        return Read(ReadFile(skeletonPath), file =>
        {
            var path = Path.Combine(directory, file);
            return File.Exists(path) ? File.ReadAllBytes(path) : throw new FileNotFoundException($"Skeleton file not found: {path}", path);
        }, Path.GetFileNameWithoutExtension(skeletonPath));
    }

    private static string ReadFile(string path)
        => File.Exists(path) ? File.ReadAllText(path) : throw new FileNotFoundException($"Skeleton file not found: {path}", path);

    private static SkeletonAsset Read(string json, Func<string, byte[]> readBinary, string name)
    {
        var atlases = new List<SkeletonAtlas>();
        foreach (var file in SkeletonReader.ReadAtlasFiles(json, name))
        {
            var atlasJson = System.Text.Encoding.UTF8.GetString(readBinary(file));
            var atlasName = $"{name}/{Path.GetFileNameWithoutExtension(file)}";
            var pageFile = SpriteAtlas.ReadTextureFile(atlasJson, atlasName);
            var pageDirectory = Path.GetDirectoryName(file) ?? string.Empty;
            var texture = Texture2D.LoadPng(readBinary(Path.Combine(pageDirectory, pageFile)), atlasName);
            atlases.Add(new SkeletonAtlas(SpriteAtlas.FromJson(atlasJson, texture, atlasName), ReadMaterial(atlasJson, atlasName, texture)));
        }
        var definition = SkeletonDefinition.Parse(json, atlases, name);
        var asset = new SkeletonAsset(name, definition);
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        if (document.RootElement.TryGetProperty("crossFade", out var fade) && fade.ValueKind == JsonValueKind.Number)
        {
            asset.DefaultFade = Math.Max(0f, fade.GetSingle());
        }
        return asset;
    }

    private static Material ReadMaterial(string atlasJson, string atlasName, Texture2D texture)
    {
        using var document = JsonDocument.Parse(atlasJson);
        var root = document.RootElement;
        var shaderName = Shader.DissolveName;
        if (root.TryGetProperty("shader", out var s))
        {
            shaderName = s.ValueKind == JsonValueKind.String
                ? s.GetString()!
                : throw new InvalidDataException($"Atlas '{atlasName}': \"shader\" must be a shader name, found {s.ValueKind}.");
        }
        var shader = Shader.Find(shaderName) ?? throw new InvalidDataException($"Atlas '{atlasName}' uses unknown shader '{shaderName}'.");
        var material = new Material(shader) { Name = atlasName, MainTexture = texture };
        if (root.TryGetProperty("floats", out var floats))
        {
            if (floats.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"Atlas '{atlasName}': \"floats\" must be an object of named numbers, found {floats.ValueKind}.");
            }
            foreach (var property in floats.EnumerateObject())
            {
                material.SetFloat(property.Name, property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetSingle(out var value) && float.IsFinite(value)
                    ? value
                    : throw new InvalidDataException($"Atlas '{atlasName}': float '{property.Name}' is not a number."));
            }
        }
        return material;
    }

    public override string ToString() => $"Skeleton asset '{Name}'";
}
