using System.Numerics;

namespace Orvane.Engine.Rendering;

/// <summary>A rectangle of a texture (pixels, y from the top) with a pivot (0..1, y up from the
/// bottom, as in world space) and a pixels-per-world-unit scale.</summary>
public sealed class Sprite
{
    /// <exception cref="ArgumentOutOfRangeException">The rectangle leaves the texture or is empty.</exception>
    public Sprite(Texture texture, SpriteRect rect, Vector2 pivot, float pixelsPerUnit = 100f, string name = "")
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.X + rect.Width > texture.Width || rect.Y + rect.Height > texture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite '{name}' rectangle {rect} does not fit texture '{texture.Name}' of {texture.Width}x{texture.Height}.");
        }
        if (pixelsPerUnit <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        }
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
    }

    /// <summary>A sprite of the whole texture with its pivot in the centre.</summary>
    public static Sprite Create(Texture texture, float pixelsPerUnit = 100f)
        => new(texture, new SpriteRect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, texture.Name);

    public string Name { get; set; }

    public Texture Texture { get; }

    public SpriteRect Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public override string ToString() => $"Sprite '{Name}' {Rect} of {Texture.Name}";
}
