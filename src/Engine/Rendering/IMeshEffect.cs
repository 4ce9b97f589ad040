namespace Orvane.Engine.Rendering;

/// <summary>
/// A component that changes what a <see cref="MeshRenderer"/> on the same scene object draws. Each
/// time the renderer draws, it hands its effects, in component order, a copy of its mesh; the
/// renderer's own <see cref="MeshRenderer.Mesh"/> is never changed. An effect may rewrite any of the
/// copy's arrays but must leave them consistent (one uv and, when given, one colour per vertex).
/// </summary>
public interface IMeshEffect
{
    /// <summary>Changes <paramref name="mesh"/>, the copy about to be drawn.</summary>
    void ModifyMesh(Mesh mesh);
}
