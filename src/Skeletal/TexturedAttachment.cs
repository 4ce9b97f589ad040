using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Rendering;

namespace Orvane.Skeletal;

/// <summary>
/// An attachment that draws triangles of a picture: a region of an atlas texture (a
/// <see cref="Sprite"/>), tinted by <see cref="Color"/> and drawn with <see cref="Material"/>
/// (null: the material of the skeleton's atlas).
/// </summary>
public abstract class TexturedAttachment : Attachment
{
    protected TexturedAttachment(string name, Sprite? picture) : base(name) => Picture = picture;

    /// <summary>The picture region drawn; null draws nothing.</summary>
    public Sprite? Picture { get; set; }

    public Material? Material { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the picture's colours are premultiplied by alpha.</summary>
    public bool PremultipliedAlpha { get; set; }

    /// <summary>The number of vertices <see cref="ComputeSkeletonVertices"/> writes.</summary>
    public abstract int VertexCount { get; }

    /// <summary>Three vertex indices per triangle.</summary>
    public abstract ReadOnlySpan<int> Triangles { get; }

    /// <summary>The vertices in skeleton space for the slot's current bone pose.</summary>
    /// <exception cref="ArgumentException">The span is shorter than <see cref="VertexCount"/>.</exception>
    public abstract void ComputeSkeletonVertices(Slot slot, Span<Vector2> destination);

    /// <summary>The texture coordinates (0..1 of the picture's texture, v down).</summary>
    public abstract void ComputeTextureCoordinates(Span<Vector2> destination);

    /// <summary>
    /// A clone that keeps this attachment's place on the skeleton but draws <paramref name="picture"/>:
    /// with <paramref name="material"/>, premultiplied alpha as given, a mesh cloned as a linked
    /// mesh when <paramref name="linkMesh"/> is true, and the picture's own pixel size unless
    /// <paramref name="keepTemplateSize"/> is true.
    /// </summary>
    public abstract TexturedAttachment CloneOntoPicture(Sprite picture, Material? material, bool premultipliedAlpha = false, bool linkMesh = true, bool keepTemplateSize = false);

    // Maps a coordinate relative to the picture (0..1, v down) onto its texture.
    internal static Vector2 ToTexture(Sprite picture, float u, float v)
        => new((picture.Rect.X + u * picture.Rect.Width) / picture.Texture.Width, (picture.Rect.Y + v * picture.Rect.Height) / picture.Texture.Height);

    protected void CopyLookTo(TexturedAttachment clone)
    {
        clone.Material = Material;
        clone.Color = Color;
        clone.PremultipliedAlpha = PremultipliedAlpha;
    }
}
