using System.Numerics;
using Orvane.Engine.Rendering;

namespace Orvane.Skeletal;

/// <summary>
/// A picture drawn as a triangle mesh. Unweighted meshes give each vertex as x, y in the slot
/// bone's space; weighted meshes give each vertex as a list of (bone index, x, y, weight)
/// influences in <see cref="Bones"/> / <see cref="Vertices"/>. Texture coordinates are
/// relative to the picture (0..1, v down), so a mesh follows its picture when remapped.
/// </summary>
public sealed class MeshShapeAttachment : TexturedAttachment
{
    private MeshShapeAttachment(string name, Sprite? picture, float[] vertices, int[]? bones, float[] pictureUvs, int[] triangles, MeshShapeAttachment? source)
        : base(name, picture)
    {
        Vertices = vertices;
        Bones = bones;
        PictureUvs = pictureUvs;
        TriangleIndices = triangles;
        Source = source;
    }

    /// <summary>A mesh. For an unweighted mesh <paramref name="bones"/> is null and
    /// <paramref name="vertices"/> holds x, y pairs; for a weighted one <paramref name="bones"/>
    /// holds, per vertex, the influence count followed by that many bone indices, and
    /// <paramref name="vertices"/> holds x, y, weight per influence.</summary>
    /// <exception cref="ArgumentException">Arrays that do not agree; the message says which.</exception>
    public MeshShapeAttachment(string name, Sprite? picture, float[] vertices, int[]? bones, float[] pictureUvs, int[] triangles)
        : this(name, picture, vertices, bones, pictureUvs, triangles, null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(pictureUvs);
        ArgumentNullException.ThrowIfNull(triangles);
        var count = pictureUvs.Length / 2;
        if (pictureUvs.Length % 2 != 0)
        {
            throw new ArgumentException($"Mesh '{name}': odd number of uv values ({pictureUvs.Length}).", nameof(pictureUvs));
        }
        if (bones is null)
        {
            if (vertices.Length != count * 2)
            {
                throw new ArgumentException($"Mesh '{name}': {vertices.Length / 2} vertices but {count} uvs.", nameof(vertices));
            }
        }
        else
        {
            int b = 0, v = 0, n = 0;
            while (b < bones.Length)
            {
                var influences = bones[b++];
                b += influences;
                v += influences * 3;
                n++;
            }
            if (n != count || b != bones.Length || v != vertices.Length)
            {
                throw new ArgumentException($"Mesh '{name}': weights describe {n} vertices but there are {count} uvs.", nameof(bones));
            }
        }
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{name}': {triangles.Length} triangle indices is not a multiple of 3.", nameof(triangles));
        }
        foreach (var index in triangles)
        {
            if ((uint)index >= (uint)count)
            {
                throw new ArgumentException($"Mesh '{name}': triangle index {index} is outside its {count} vertices.", nameof(triangles));
            }
        }
    }

    public float[] Vertices { get; }

    public int[]? Bones { get; }

    public float[] PictureUvs { get; }

    public int[] TriangleIndices { get; }

    /// <summary>The mesh whose geometry a linked mesh shares; null for an original.</summary>
    public MeshShapeAttachment? Source { get; }

    public bool IsWeighted => Bones is not null;

    public override int VertexCount => PictureUvs.Length / 2;

    public override ReadOnlySpan<int> Triangles => TriangleIndices;

    public override void ComputeSkeletonVertices(Slot slot, Span<Vector2> destination)
    {
        ArgumentNullException.ThrowIfNull(slot);
        var count = VertexCount;
        if (destination.Length < count)
        {
            throw new ArgumentException($"{this}: needs room for {count} vertices.", nameof(destination));
        }
        if (Bones is not { } bones)
        {
            for (var i = 0; i < count; i++)
            {
                destination[i] = slot.Bone.LocalToSkeleton(new Vector2(Vertices[i * 2], Vertices[i * 2 + 1]));
            }
            return;
        }
        var skeletonBones = slot.Skeleton.Bones;
        int b = 0, v = 0;
        for (var i = 0; i < count; i++)
        {
            var influences = bones[b++];
            var sum = Vector2.Zero;
            for (var k = 0; k < influences; k++)
            {
                var bone = skeletonBones[bones[b++]];
                sum += bone.LocalToSkeleton(new Vector2(Vertices[v], Vertices[v + 1])) * Vertices[v + 2];
                v += 3;
            }
            destination[i] = sum;
        }
    }

    public override void ComputeTextureCoordinates(Span<Vector2> destination)
    {
        var count = VertexCount;
        if (Picture is not { } picture)
        {
            destination[..count].Clear();
            return;
        }
        for (var i = 0; i < count; i++)
        {
            destination[i] = ToTexture(picture, PictureUvs[i * 2], PictureUvs[i * 2 + 1]);
        }
    }

    /// <summary>A linked copy: same geometry arrays (and <see cref="Source"/>), own picture and look.</summary>
    public MeshShapeAttachment NewLinkedMesh(string? name = null)
    {
        var linked = new MeshShapeAttachment(name ?? Name, Picture, Vertices, Bones, PictureUvs, TriangleIndices, Source ?? this);
        CopyLookTo(linked);
        return linked;
    }

    public override Attachment Copy() => NewLinkedMesh();

    public override TexturedAttachment CloneOntoPicture(Sprite picture, Material? material, bool premultipliedAlpha = false, bool linkMesh = true, bool keepTemplateSize = false)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var clone = linkMesh
            ? NewLinkedMesh()
            : new MeshShapeAttachment(Name, Picture, (float[])Vertices.Clone(), (int[]?)Bones?.Clone(), (float[])PictureUvs.Clone(), (int[])TriangleIndices.Clone());
        CopyLookTo(clone);
        clone.Picture = picture;
        clone.Material = material;
        clone.PremultipliedAlpha = premultipliedAlpha;
        return clone;
    }
}
