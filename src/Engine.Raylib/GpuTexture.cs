using Raylib_cs;

namespace Orvane.Engine.Raylib;

/// <summary>The GPU side of an engine texture, kept in <see cref="Backends.ITexture.BackendData"/>.</summary>
internal sealed class GpuTexture
{
    public Texture2D Texture;

    /// <summary>Set for render targets; their texture is the target's colour buffer.</summary>
    public RenderTexture2D? Target;

    /// <summary>The <see cref="Backends.ITexture.Version"/> last uploaded.</summary>
    public int Version;

    public bool Smooth;

    /// <summary>Every texel of the last upload has full alpha, so opaque draws of it need no blending.
    /// False for render targets, whose contents are not known here.</summary>
    public bool Opaque;

    /// <summary>Render targets are stored bottom-up; sampling flips them.</summary>
    public bool FlipY => Target.HasValue;
}
