using Orvane.Engine.Rendering;

namespace Orvane.Skeletal;

/// <summary>The pictures of a skeleton: named regions of one texture page, drawn with <see cref="Material"/>.</summary>
public sealed class SkeletonAtlas
{
    public SkeletonAtlas(SpriteAtlas regions, Material material)
    {
        Regions = regions ?? throw new ArgumentNullException(nameof(regions));
        Material = material ?? throw new ArgumentNullException(nameof(material));
        Material.MainTexture ??= regions.Texture;
    }

    public string Name => Regions.Name;

    public SpriteAtlas Regions { get; }

    public Texture2D Texture => Regions.Texture;

    /// <summary>The atlas's primary material (its main texture is the page).</summary>
    public Material Material { get; }

    public Sprite? FindRegion(string name) => Regions.GetSprite(name);

    public override string ToString() => $"Atlas '{Name}'";
}
