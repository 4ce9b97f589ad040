/*
 * Turns a mesh into batch triangles in target pixels. The inherited Draw clears the batch, calls
 * Collect to fill it, then issues one draw call with TextureToDraw. Collect uses the mesh directly
 * unless the object has an IMeshEffect, in which case WithEffects supplies an altered scratch
 * copy.
 */
using Orvane.Engine.Backends;

namespace Orvane.Engine.Rendering;

/// <summary>Draws a mesh at the object's transform with its material's main texture, through the
/// <see cref="IMeshEffect"/> components of its object when it has any.</summary>
public sealed class MeshRenderer : Renderer
{
    [TemplateField] private Mesh? _mesh;
    /// <summary>
    /// Scratch mesh refilled from the source on each WithEffects call, so changes made by effects
    /// do not build up from draw to draw.
    /// </summary>
    private Mesh? _effectMesh;

    public Mesh? Mesh
    {
        get => _mesh;
        set => _mesh = value;
    }

    internal override Texture? TextureToDraw => Material?.MainTexture;

    internal override void Collect(Camera camera, DrawBatch batch)
    {
        // Leaving the batch empty makes Draw skip its draw call.
        if (_mesh is not { } source || Material?.MainTexture is null)
        {
            return;
        }
        var mesh = SceneObject.GetComponent<IMeshEffect>() is null ? source : WithEffects(source);
        // Checked after the effects have run, so an effect that leaves uneven arrays is caught
        // here too. Indices are not checked.
        if (mesh.Uvs.Length != mesh.Vertices.Length || mesh.Colors.Length is not 0 && mesh.Colors.Length != mesh.Vertices.Length)
        {
            throw new InvalidOperationException($"{this}: mesh has {mesh.Vertices.Length} vertices, {mesh.Uvs.Length} uvs and {mesh.Colors.Length} colours.");
        }
        var world = Transform.LocalToWorld;
        var first = batch.Vertices.Count;
        var tint = Material.Color * LightMapTint;
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            var color = mesh.Colors.Length == 0 ? tint : mesh.Colors[i] * tint;
            batch.Vertices.Add(new Vertex2D(camera.WorldToTargetPixel(System.Numerics.Vector3.Transform(mesh.Vertices[i], world)), mesh.Uvs[i], color));
        }
        foreach (var index in mesh.Indices)
        {
            // Mesh indices count from 0, so they are shifted past vertices already batched: with 4
            // present, index 2 becomes 6.
            batch.Indices.Add(first + index);
        }
    }

    // Effects work on a reused copy so that the mesh itself stays as it was given.
    private Mesh WithEffects(Mesh source)
    {
        var copy = _effectMesh ??= new Mesh();
        copy.Vertices = CopyOf(source.Vertices, copy.Vertices);
        copy.Uvs = CopyOf(source.Uvs, copy.Uvs);
        copy.Colors = CopyOf(source.Colors, copy.Colors);
        copy.Indices = CopyOf(source.Indices, copy.Indices);
        foreach (var effect in SceneObject.GetComponents<IMeshEffect>())
        {
            effect.ModifyMesh(copy);
        }
        return copy;
    }

    private static T[] CopyOf<T>(T[] source, T[] reuse)
    {
        // The old array is reused only at exactly the same length, since array lengths serve as
        // the mesh's counts.
        var target = reuse.Length == source.Length ? reuse : new T[source.Length];
        Array.Copy(source, target, source.Length);
        return target;
    }
}
