/*
 * Turns a bone-relative rectangle into four skeleton-space corners and four matching texture
 * coordinates. The triangle list, ComputeSkeletonVertices and ComputeTextureCoordinates share one
 * corner order, so reordering one means reordering the others. Copy duplicates the placement and
 * size, and CloneOntoPicture builds on it to put another picture in the same place.
 */
using System.Numerics;
using Orvane.Engine.Rendering;

namespace Orvane.Skeletal;

/// <summary>A picture drawn as a rectangle of <see cref="Width"/> × <see cref="Height"/> skeleton
/// pixels, centred at an offset from its bone, rotated and scaled.</summary>
public sealed class QuadAttachment : TexturedAttachment
{
    /// <summary>
    /// Two triangles share the diagonal from corner 0 (top-left) to corner 2 (bottom-right).
    /// </summary>
    private static readonly int[] s_triangles = [0, 1, 2, 0, 2, 3];

    public QuadAttachment(string name, Sprite? picture) : base(name, picture)
    {
        if (picture is not null)
        {
            Width = picture.Rect.Width;
            Height = picture.Rect.Height;
        }
    }

    public float X { get; set; }

    public float Y { get; set; }

    public float Rotation { get; set; }

    public float ScaleX { get; set; } = 1f;

    public float ScaleY { get; set; } = 1f;

    public float Width { get; set; }

    public float Height { get; set; }

    public override int VertexCount => 4;

    public override ReadOnlySpan<int> Triangles => s_triangles;

    /// <summary>Corners top-left, top-right, bottom-right, bottom-left (y up).</summary>
    public override void ComputeSkeletonVertices(Slot slot, Span<Vector2> destination)
    {
        ArgumentNullException.ThrowIfNull(slot);
        if (destination.Length < 4)
        {
            throw new ArgumentException($"{this}: needs room for 4 vertices.", nameof(destination));
        }
        var bone = slot.Bone;
        // Half sizes, because corners are measured from the centre: Width 10 with ScaleX 2 gives
        // hw = 10, so x runs from -10 to 10.
        float hw = Width * ScaleX / 2f, hh = Height * ScaleY / 2f;
        var radians = Rotation * MathF.PI / 180f;
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        // Rotates about the rectangle's own centre, then adds the offset, then applies the bone.
        // With Rotation 90 the corner (1, 0) becomes (X, Y + 1) before the bone transform.
        Vector2 Corner(float x, float y) => bone.LocalToSkeleton(new Vector2(X + x * cos - y * sin, Y + x * sin + y * cos));
        destination[0] = Corner(-hw, hh);
        destination[1] = Corner(hw, hh);
        destination[2] = Corner(hw, -hh);
        destination[3] = Corner(-hw, -hh);
    }

    public override void ComputeTextureCoordinates(Span<Vector2> destination)
    {
        if (Picture is not { } picture)
        {
            // Overwrites whatever a reused buffer held.
            destination[..4].Clear();
            return;
        }
        destination[0] = ToTexture(picture, 0f, 0f);
        destination[1] = ToTexture(picture, 1f, 0f);
        destination[2] = ToTexture(picture, 1f, 1f);
        destination[3] = ToTexture(picture, 0f, 1f);
    }

    public override Attachment Copy()
    {
        // The initialiser runs after the constructor, so a customised size replaces the picture's
        // size that the constructor sets.
        var copy = new QuadAttachment(Name, Picture) { X = X, Y = Y, Rotation = Rotation, ScaleX = ScaleX, ScaleY = ScaleY, Width = Width, Height = Height };
        CopyLookTo(copy);
        return copy;
    }

    public override TexturedAttachment CloneOntoPicture(Sprite picture, Material? material, bool premultipliedAlpha = false, bool linkMesh = true, bool keepTemplateSize = false)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var clone = (QuadAttachment)Copy();
        clone.Picture = picture;
        clone.Material = material;
        clone.PremultipliedAlpha = premultipliedAlpha;
        if (!keepTemplateSize)
        {
            clone.Width = picture.Rect.Width;
            clone.Height = picture.Rect.Height;
        }
        return clone;
    }
}
