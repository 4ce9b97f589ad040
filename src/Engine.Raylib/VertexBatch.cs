using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Orvane.Engine.Backends;
using Raylib_cs;

namespace Orvane.Engine.Raylib;

/// <summary>
/// Collects textured, coloured triangles of one texture and shader in a vertex array of our own
/// and draws them with one indexed draw call when the texture, shader or clip changes, when the
/// buffers are full, or when the frame ends. Vertex data is packed in managed memory and uploaded
/// in one call per run, instead of one native call per vertex attribute. A run of the default
/// shader whose texture has no transparent texel and whose vertex colours are all opaque is drawn
/// with blending off: the picture is the same, and a software rasteriser writes such pixels
/// without reading the ones beneath.
/// </summary>
internal sealed unsafe class VertexBatch : IDisposable
{
    // 16-bit indices: the native draw call takes unsigned shorts.
    public const int MaxVertices = 65536;
    public const int MaxIndices = MaxVertices * 3;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private const int PositionLocation = 0, TexCoordLocation = 1, ColorLocation = 3;
    private const uint OpaqueAlpha = 0xFF000000u;

    // Texture times vertex colour; the native default also multiplies by a uniform colour that
    // is always white here, a cost a software rasteriser measurably pays on every pixel.
    private const string TexturedFragment = """
        #version 330
        noperspective in vec2 fragTexCoord;
        noperspective in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;

        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    private readonly PackedVertex[] _vertices = new PackedVertex[MaxVertices];
    private readonly ushort[] _indices = new ushort[MaxIndices];
    private readonly uint _vao, _vbo, _ebo;
    private int _vertexCount, _indexCount;
    private uint _texture;
    private readonly Shader _default;
    private readonly bool _ownDefault;
    private Shader _shader;
    private Vector4 _parameters;
    private Action<Shader, Vector4>? _applyUniforms;
    private Shader? _override;
    private bool _opaqueTexture;
    private bool _blend = true;
    private bool _keepBlending;
    private bool _disposed;

    /// <param name="log">Told when the batch's own shader does not compile and the native default is used.</param>
    public VertexBatch(Action<string>? log = null)
    {
        _vao = Rlgl.LoadVertexArray();
        if (_vao == 0)
            throw new InvalidOperationException("The graphics driver has no vertex arrays; the renderer needs OpenGL 3.3.");
        Rlgl.EnableVertexArray(_vao);
        int stride = sizeof(PackedVertex);
        _vbo = Rlgl.LoadVertexBuffer(null, MaxVertices * stride, true);
        Rlgl.SetVertexAttribute(PositionLocation, 2, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(PositionLocation);
        Rlgl.SetVertexAttribute(TexCoordLocation, 2, GlFloat, false, stride, 8);
        Rlgl.EnableVertexAttribute(TexCoordLocation);
        Rlgl.SetVertexAttribute(ColorLocation, 4, GlUnsignedByte, true, stride, 16);
        Rlgl.EnableVertexAttribute(ColorLocation);
        _ebo = Rlgl.LoadVertexBufferElement(null, MaxIndices * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
        try
        {
            _default = FragmentShader.Compile(TexturedFragment, "textured");
            _ownDefault = true;
        }
        catch (InvalidOperationException e)
        {
            _default = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            log?.Invoke($"Renderer: {e.Message} The native default shader is used.");
        }
        _shader = _default;
    }

    /// <summary>Draw calls issued since the last <see cref="ResetCount"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Vertices uploaded since the last <see cref="ResetCount"/>.</summary>
    public int VerticesUploaded { get; private set; }

    /// <summary>Draw calls made with blending off (opaque runs) since the last <see cref="ResetCount"/>.</summary>
    public int OpaqueDrawCalls { get; private set; }

    /// <summary>Stopwatch ticks spent in draw calls (uploads included) since the last <see cref="ResetCount"/>.</summary>
    public long SubmitTicks { get; private set; }

    public void ResetCount()
    {
        DrawCalls = 0;
        VerticesUploaded = 0;
        OpaqueDrawCalls = 0;
        SubmitTicks = 0;
    }

    /// <summary>Makes following triangles use <paramref name="texture"/> with the default shader;
    /// <paramref name="opaqueTexture"/> tells that no texel of it is see-through.</summary>
    public void Use(uint texture, bool opaqueTexture = false)
    {
        if (texture == _texture && _shader.Id == _default.Id && _applyUniforms == null && _parameters == default)
        {
            // Same run; one see-through use makes the rest of the run blend too.
            _opaqueTexture &= opaqueTexture;
            _blend |= !opaqueTexture;
            return;
        }
        Flush();
        _texture = texture;
        _shader = _default;
        _parameters = default;
        _applyUniforms = null;
        _opaqueTexture = opaqueTexture;
        _blend = !opaqueTexture;
    }

    /// <summary>Makes following triangles use a texture and shader; <paramref name="applyUniforms"/>
    /// sets the shader's own values from <paramref name="parameters"/> just before the draw call.
    /// A change of any of them ends the run.</summary>
    public void Use(uint texture, Shader shader, Vector4 parameters, Action<Shader, Vector4>? applyUniforms)
    {
        if (texture == _texture && shader.Id == _shader.Id && parameters == _parameters && ReferenceEquals(applyUniforms, _applyUniforms))
            return;
        Flush();
        _texture = texture;
        _shader = shader;
        _parameters = parameters;
        _applyUniforms = applyUniforms;
        // A shader of its own may make any pixel see-through.
        _opaqueTexture = false;
        _blend = true;
    }

    /// <summary>Room for <paramref name="vertices"/> and <paramref name="indices"/> more in this run, flushing first when needed.</summary>
    public void Reserve(int vertices, int indices)
    {
        if (_vertexCount + vertices > MaxVertices || _indexCount + indices > MaxIndices)
            Flush();
    }

    /// <summary>Appends a quad (two triangles, corners in order around it); needs a <see cref="Reserve"/> of 4 and 6.</summary>
    public void Quad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, uint rgba)
    {
        if (rgba < OpaqueAlpha)
            _blend = true;
        int first = _vertexCount;
        Slot(first) = new PackedVertex(x0, y0, u0, v0, rgba);
        Slot(first + 1) = new PackedVertex(x0, y1, u0, v1, rgba);
        Slot(first + 2) = new PackedVertex(x1, y1, u1, v1, rgba);
        Slot(first + 3) = new PackedVertex(x1, y0, u1, v0, rgba);
        _vertexCount = first + 4;
        AddQuadIndices(first);
    }

    /// <summary>Appends indexed triangles; indices must lie inside <paramref name="vertices"/> (checked by the caller).
    /// Splits into several runs when they do not fit in one.</summary>
    public void Triangles(ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<int> indices, bool flipV)
    {
        if (vertices.Length <= MaxVertices && indices.Length <= MaxIndices)
        {
            Reserve(vertices.Length, indices.Length);
            int first = _vertexCount;
            Span<PackedVertex> target = _vertices.AsSpan(first, vertices.Length);
            uint alpha = OpaqueAlpha;
            for (int i = 0; i < vertices.Length; i++)
            {
                target[i] = Pack(vertices[i], flipV);
                alpha &= target[i].Rgba;
            }
            if (alpha < OpaqueAlpha)
                _blend = true;
            _vertexCount = first + vertices.Length;
            Span<ushort> ind = _indices.AsSpan(_indexCount, indices.Length);
            for (int i = 0; i < indices.Length; i++)
                ind[i] = (ushort)(first + indices[i]);
            _indexCount += indices.Length;
            return;
        }
        // Too large for one run: copy the referenced vertices triangle by triangle.
        for (int t = 0; t < indices.Length; t += 3)
        {
            Reserve(3, 3);
            int first = _vertexCount;
            for (int k = 0; k < 3; k++)
            {
                Slot(first + k) = Pack(vertices[indices[t + k]], flipV);
                if (Slot(first + k).Rgba < OpaqueAlpha)
                    _blend = true;
                _indices[_indexCount + k] = (ushort)(first + k);
            }
            _vertexCount += 3;
            _indexCount += 3;
        }
    }

    /// <summary>A shader that replaces every run's own (an interface filter) until set back to null;
    /// its uniforms are the setter's to give. Changing it ends the run.</summary>
    public Shader? ShaderOverride
    {
        get => _override;
        set
        {
            Flush();
            _override = value;
        }
    }

    /// <summary>Set while a blend other than the usual one is on (such as cutting by alpha), where an
    /// opaque pixel does not simply replace the one beneath, so no run drops blending. Changing it ends the run.</summary>
    public bool KeepBlending
    {
        get => _keepBlending;
        set
        {
            Flush();
            _keepBlending = value;
        }
    }

    /// <summary>Appends a quad with free corners, in order around it; needs a <see cref="Reserve"/> of 4 and 6.</summary>
    public void Quad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float u0, float v0, float u1, float v1, uint rgba)
    {
        if (rgba < OpaqueAlpha)
            _blend = true;
        int first = _vertexCount;
        Slot(first) = new PackedVertex(p0.X, p0.Y, u0, v0, rgba);
        Slot(first + 1) = new PackedVertex(p1.X, p1.Y, u0, v1, rgba);
        Slot(first + 2) = new PackedVertex(p2.X, p2.Y, u1, v1, rgba);
        Slot(first + 3) = new PackedVertex(p3.X, p3.Y, u1, v0, rgba);
        _vertexCount = first + 4;
        AddQuadIndices(first);
    }

    /// <summary>Appends a quad with free corners and texture coordinates of their own, in order around it; needs a <see cref="Reserve"/> of 4 and 6.</summary>
    public void Quad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, uint rgba)
    {
        if (rgba < OpaqueAlpha)
            _blend = true;
        int first = _vertexCount;
        Slot(first) = new PackedVertex(p0.X, p0.Y, t0.X, t0.Y, rgba);
        Slot(first + 1) = new PackedVertex(p1.X, p1.Y, t1.X, t1.Y, rgba);
        Slot(first + 2) = new PackedVertex(p2.X, p2.Y, t2.X, t2.Y, rgba);
        Slot(first + 3) = new PackedVertex(p3.X, p3.Y, t3.X, t3.Y, rgba);
        _vertexCount = first + 4;
        AddQuadIndices(first);
    }

    /// <summary>Draws what has been collected with one draw call.</summary>
    public void Flush()
    {
        if (_indexCount == 0)
        {
            _vertexCount = 0;
            return;
        }
        long start = Stopwatch.GetTimestamp();
        Shader shader = _override ?? _shader;
        int* locs = shader.Locs;
        Rlgl.EnableShader(shader.Id);
        // The same product the native library's own batch uses (model-view first).
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = new Vector4(1f);
        int sampler = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &sampler, (int)ShaderUniformDataType.Int, 1);
        if (_override == null)
            _applyUniforms?.Invoke(_shader, _parameters);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_texture);
        Rlgl.EnableVertexArray(_vao);
        fixed (PackedVertex* v = _vertices)
            Rlgl.UpdateVertexBuffer(_vbo, v, _vertexCount * sizeof(PackedVertex), 0);
        fixed (ushort* i = _indices)
            Rlgl.UpdateVertexBufferElements(_ebo, i, _indexCount * sizeof(ushort), 0);
        // Blending is on outside the batch's draw calls.
        bool blend = _blend || _override != null || _keepBlending;
        if (!blend)
        {
            Rlgl.DisableColorBlend();
            OpaqueDrawCalls++;
        }
        Rlgl.DrawVertexArrayElements(0, _indexCount, null);
        if (!blend)
            Rlgl.EnableColorBlend();
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        DrawCalls++;
        VerticesUploaded += _vertexCount;
        SubmitTicks += Stopwatch.GetTimestamp() - start;
        _vertexCount = 0;
        _indexCount = 0;
        _blend = !_opaqueTexture;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        if (_ownDefault)
            Raylib_cs.Raylib.UnloadShader(_default);
    }

    /// <summary>Packs a colour as the bytes R, G, B, A in memory order.</summary>
    public static uint Rgba(byte r, byte g, byte b, byte a) => r | ((uint)g << 8) | ((uint)b << 16) | ((uint)a << 24);

    private static PackedVertex Pack(in Vertex2D v, bool flipV)
        => new(v.Position.X, v.Position.Y, v.TexCoord.X, flipV ? 1 - v.TexCoord.Y : v.TexCoord.Y,
            Rgba(v.Color.R8, v.Color.G8, v.Color.B8, v.Color.A8));

    private ref PackedVertex Slot(int index) => ref _vertices[index];

    private void AddQuadIndices(int first)
    {
        Span<ushort> ind = _indices.AsSpan(_indexCount, 6);
        ind[0] = (ushort)first;
        ind[1] = (ushort)(first + 1);
        ind[2] = (ushort)(first + 2);
        ind[3] = (ushort)first;
        ind[4] = (ushort)(first + 2);
        ind[5] = (ushort)(first + 3);
        _indexCount += 6;
    }

    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private readonly struct PackedVertex(float x, float y, float u, float v, uint rgba)
    {
        public readonly float X = x, Y = y, U = u, V = v;
        public readonly uint Rgba = rgba;
    }
}
