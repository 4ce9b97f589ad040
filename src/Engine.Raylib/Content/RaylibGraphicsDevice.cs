/*
 * Maps engine textures and render textures to GPU objects that are created on first use and kept
 * until Release or Dispose. DrawTriangles resolves its texture through Upload or TargetOf,
 * optionally switches to the dissolve program, and feeds the triangles to the native library's
 * batch. Since that batch is drawn later, target switches and readbacks flush it first.
 * BeginTarget and EndTarget must be paired; a stack lets them nest.
 */
using System.Numerics;
using Orvane.Engine.Rendering;
using Raylib_cs;
using EngineTexture = Orvane.Engine.Rendering.Texture;
using EngineTexture2D = Orvane.Engine.Rendering.Texture2D;
using EngineRenderTexture = Orvane.Engine.Rendering.RenderTexture;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlTexture = Raylib_cs.Texture2D;
using Material = Orvane.Engine.Rendering.Material;
using RlShader = Raylib_cs.Shader;

namespace Orvane.Engine.Raylib.Content;

/// <summary>
/// The graphics device on the window's GPU context: uploads textures when their version
/// changes, keeps render textures as GPU targets, draws with the default sprite program or the
/// dissolve program, and reads render targets back. Must be used on the window's thread, between
/// window creation and close.
/// </summary>
public sealed class RaylibGraphicsDevice : IGraphicsDevice, IDisposable
{
    private const int TrianglesMode = 0x0004;
    /// <summary>
    /// Keyed by object identity, so textures with equal content keep separate GPU copies. Version
    /// is the one last uploaded.
    /// </summary>
    private readonly Dictionary<EngineTexture, (RlTexture Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineRenderTexture, RlRenderTexture> _targets = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The top is the target being drawn to; those below wait to be resumed by EndTarget.
    /// </summary>
    private readonly Stack<EngineRenderTexture> _active = new();
    /// <summary>
    /// Null until the first dissolve draw; the uniform locations below mean something only once
    /// this is set.
    /// </summary>
    private RlShader? _dissolve;
    private int _dissolutionLocation, _edgeLocation, _sizeLocation;

    public void BeginTarget(EngineRenderTexture target, Color32 clear)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Triangles still in the batch belong to the previous target, so they are drawn before the
        // binding changes.
        Rlgl.DrawRenderBatchActive();
        if (_active.Count > 0)
        {
            // Native texture mode does not nest: ending it returns to the window, not to an outer
            // target. The outer one is therefore closed here and reopened by EndTarget.
            Raylib_cs.Raylib.EndTextureMode();
        }
        Raylib_cs.Raylib.BeginTextureMode(TargetOf(target));
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(clear.R, clear.G, clear.B, clear.A));
        _active.Push(target);
    }

    public void EndTarget()
    {
        if (_active.Count == 0)
        {
            throw new InvalidOperationException("EndTarget without BeginTarget.");
        }
        _active.Pop();
        Raylib_cs.Raylib.EndTextureMode();
        if (_active.TryPeek(out var outer))
        {
            // Resumes the outer target without clearing it, so its earlier content stays. After
            // Begin A, Begin B, End, drawing goes on in A; one more End returns to the window.
            Raylib_cs.Raylib.BeginTextureMode(TargetOf(outer));
        }
    }

    public void DrawTriangles(EngineTexture texture, Material? material, ReadOnlySpan<SpriteVertex> vertices, ReadOnlySpan<int> indices)
    {
        ArgumentNullException.ThrowIfNull(texture);
        // Without this check, Upload or TargetOf would quietly create a new GPU object for a
        // texture whose old one Release has already freed.
        if (texture.IsReleased)
        {
            throw new ObjectDisposedException(texture.Name, $"{texture} was released and cannot be drawn.");
        }
        var (id, flipV) = texture switch
        {
            EngineTexture2D t => (Upload(t).Id, false),
            EngineRenderTexture r => (TargetOf(r).Texture.Id, true), // GPU targets are stored bottom-up
            _ => throw new ArgumentException($"Cannot draw {texture}.", nameof(texture)),
        };
        // A material with any other shader name draws with the default program and contributes
        // only its colour.
        var dissolve = material?.Shader.Name == Rendering.Shader.DissolveName;
        if (dissolve)
        {
            var shader = DissolveShader();
            Raylib_cs.Raylib.BeginShaderMode(shader);
            Raylib_cs.Raylib.SetShaderValue(shader, _dissolutionLocation, material!.GetFloat(Rendering.Shader.DissolutionProperty), ShaderUniformDataType.Float);
            Raylib_cs.Raylib.SetShaderValue(shader, _edgeLocation, material.GetFloat(Rendering.Shader.EdgeWidthProperty), ShaderUniformDataType.Float);
            // The shader turns texture coordinates into whole texels with this size, so the noise
            // pattern sticks to the picture at any drawn scale.
            Raylib_cs.Raylib.SetShaderValue(shader, _sizeLocation, new Vector2(texture.Width, texture.Height), ShaderUniformDataType.Vec2);
        }
        var tint = material?.Color ?? Color32.White;
        // A multiple of three, so no triangle is split between parts. Leftover indices that form
        // no full triangle are ignored: 4000 indices draw 3999, as parts of 3072 and 927.
        const int chunk = 3 * 1024;
        for (var start = 0; start < indices.Length - indices.Length % 3; start += chunk)
        {
            var part = indices.Slice(start, Math.Min(chunk, indices.Length - indices.Length % 3 - start));
            // Has to come before Begin: it flushes the batch when the part would not fit, so the
            // part is not interrupted halfway.
            Rlgl.CheckRenderBatchLimit(part.Length);
            Rlgl.SetTexture(id);
            Rlgl.Begin(TrianglesMode);
            foreach (var index in part)
            {
                var v = vertices[index];
                // Multiplies vertex colour and tint per channel: 255 leaves a value unchanged, 128
                // with 128 gives 16384 / 255 = 64. Colour and texture coordinate must precede
                // Vertex2f, which records the vertex with the values current at that moment.
                Rlgl.Color4ub((byte)(v.Color.R * tint.R / 255), (byte)(v.Color.G * tint.G / 255), (byte)(v.Color.B * tint.B / 255), (byte)(v.Color.A * tint.A / 255));
                Rlgl.TexCoord2f(v.Uv.X, flipV ? 1f - v.Uv.Y : v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        if (dissolve)
        {
            // Switching back to the default program flushes the batch, so these triangles are
            // drawn with the uniforms set above before another draw can change them.
            Raylib_cs.Raylib.EndShaderMode();
        }
    }

    public unsafe void ReadPixels(EngineRenderTexture source, Span<byte> destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        // Pending triangles must reach the target before its pixels are read.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromTexture(TargetOf(source).Texture);
        try
        {
            // GPU rows run bottom-up; after the flip the destination starts with the top row.
            Raylib_cs.Raylib.ImageFlipVertical(ref image);
            Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // Needs four bytes per pixel, 20,000 for a 100 x 50 target. CopyTo throws when the
            // destination is shorter, and the finally block still frees the image.
            new ReadOnlySpan<byte>(image.Data, source.Width * source.Height * 4).CopyTo(destination);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    public void Release(EngineTexture texture)
    {
        // A texture that was never drawn has no entry, so releasing it does nothing.
        if (_textures.Remove(texture, out var uploaded))
        {
            Raylib_cs.Raylib.UnloadTexture(uploaded.Texture);
        }
        if (texture is EngineRenderTexture target && _targets.Remove(target, out var gpu))
        {
            Raylib_cs.Raylib.UnloadRenderTexture(gpu);
        }
    }

    public void Dispose()
    {
        foreach (var (texture, _) in _textures.Values)
        {
            Raylib_cs.Raylib.UnloadTexture(texture);
        }
        foreach (var target in _targets.Values)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(target);
        }
        // Emptying the caches keeps a second Dispose from unloading the same GPU objects again.
        _textures.Clear();
        _targets.Clear();
        if (_dissolve is { } shader)
        {
            Raylib_cs.Raylib.UnloadShader(shader);
            _dissolve = null;
        }
    }

    private unsafe RlTexture Upload(EngineTexture2D texture)
    {
        if (_textures.TryGetValue(texture, out var uploaded) && uploaded.Version == texture.Version)
        {
            return uploaded.Texture;
        }
        // Pins the pixel array so the garbage collector cannot move it while native code reads
        // from the pointer.
        fixed (byte* pixels = texture.RawPixels)
        {
            if (_textures.ContainsKey(texture))
            {
                // Overwrites the existing GPU texture in place, which relies on the size being
                // that of the first upload. The filter is likewise chosen only then.
                Raylib_cs.Raylib.UpdateTexture(uploaded.Texture, pixels);
                uploaded = (uploaded.Texture, texture.Version);
            }
            else
            {
                // This image merely points at the pinned managed pixels, so it must not be passed
                // to UnloadImage, which would free memory the native library does not own.
                var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
                Raylib_cs.Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
                uploaded = (gpu, texture.Version);
            }
        }
        _textures[texture] = uploaded;
        return uploaded.Texture;
    }

    private RlRenderTexture TargetOf(EngineRenderTexture target)
    {
        if (!_targets.TryGetValue(target, out var gpu))
        {
            // The GPU size is fixed here, at the first use of the target.
            gpu = Raylib_cs.Raylib.LoadRenderTexture(target.Width, target.Height);
            _targets[target] = gpu;
        }
        return gpu;
    }

    private RlShader DissolveShader()
    {
        if (_dissolve is { } loaded)
        {
            return loaded;
        }
        // A null vertex source selects the native library's default vertex stage.
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(null, DissolveShaderSource.Fragment);
        if (!Raylib_cs.Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException("The dissolve shader did not compile; see the log above for the GLSL error.");
        }
        _dissolutionLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "_Dissolution");
        _edgeLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "_EdgeWidth");
        _sizeLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "texSize");
        // Stored after the locations are looked up, so a cached shader implies that they are
        // filled in.
        _dissolve = shader;
        return shader;
    }
}
