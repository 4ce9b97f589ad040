namespace Orvane.Engine.Rendering;

/// <summary>
/// What cameras draw through: textured triangles in target pixels, into the screen or into a
/// render texture, with an optional material choosing the shader. The window backend supplies
/// one on the GPU; <see cref="SoftwareGraphicsDevice"/> serves headless runs.
/// </summary>
public interface IGraphicsDevice
{
    /// <summary>Starts drawing into the render texture, cleared to the colour. Targets nest.</summary>
    void BeginTarget(RenderTexture target, Color32 clear);

    /// <summary>Goes back to the previous target (the screen after the outermost one).</summary>
    void EndTarget();

    /// <summary>Draws indexed triangles with the texture, shaded by the material's shader
    /// (the default sprite shader when null).</summary>
    void DrawTriangles(Texture texture, Material? material, ReadOnlySpan<SpriteVertex> vertices, ReadOnlySpan<int> indices);

    /// <summary>Copies the render texture's pixels (RGBA, rows from the top) into the buffer,
    /// which holds exactly Width × Height × 4 bytes.</summary>
    void ReadPixels(RenderTexture source, Span<byte> destination);

    /// <summary>Frees the device's copy of a texture.</summary>
    void Release(Texture texture);
}
