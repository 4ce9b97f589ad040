namespace Orvane.Engine.Rendering;

/// <summary>
/// Base of components that cameras draw. Enabled renderers on active objects whose layer is in
/// a camera's culling mask are drawn by that camera in order of <see cref="SortingOrder"/>, then
/// of world depth (larger z first), then of creation.
/// </summary>
public abstract class Renderer : Behaviour
{
    private static readonly List<Renderer> s_enabled = [];
    private static long s_counter;
    private static int s_enabledVersion;
    [TemplateField] private Material? _material;
    [TemplateField] private int _sortingOrder;
    [TemplateField] private int _lightMapIndex = -1;
    [TemplateField] private System.Numerics.Vector4 _lightMapScaleOffset = new(1f, 1f, 0f, 0f);

    internal long Sequence { get; private set; }

    /// <summary>The material; null draws with the default sprite shader.</summary>
    public Material? Material
    {
        get => _material;
        set => _material = value;
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>The entry of <see cref="LightMapSettings.LightMaps"/> this renderer is lit by; -1 (or any
    /// index without a colour map) for none.</summary>
    public int LightMapIndex
    {
        get => _lightMapIndex;
        set => _lightMapIndex = value;
    }

    /// <summary>Where the renderer lies in its light map: uv = local uv × (x, y) + (z, w).</summary>
    public System.Numerics.Vector4 LightMapScaleOffset
    {
        get => _lightMapScaleOffset;
        set => _lightMapScaleOffset = value;
    }

    /// <summary>The light-map colour the renderer's colour is multiplied by (white without a light map).</summary>
    protected internal Color LightMapTint => LightMapSettings.TintFor(_lightMapIndex, _lightMapScaleOffset);

    internal static List<Renderer> EnabledRenderers => s_enabled;

    /// <summary>Changes whenever a renderer is enabled or disabled.</summary>
    internal static int EnabledVersion => s_enabledVersion;

    protected override void OnEnabled()
    {
        Sequence = Interlocked.Increment(ref s_counter);
        s_enabled.Add(this);
        s_enabledVersion++;
    }

    protected override void OnDisabled()
    {
        s_enabled.Remove(this);
        s_enabledVersion++;
    }

    /// <summary>Draw order: <see cref="SortingOrder"/>, then world depth (larger z first), then creation.</summary>
    internal static int CompareDrawOrder(Renderer a, Renderer b)
    {
        var order = a._sortingOrder.CompareTo(b._sortingOrder);
        if (order != 0)
        {
            return order;
        }
        var depth = b.Transform.Position.Z.CompareTo(a.Transform.Position.Z);
        return depth != 0 ? depth : a.Sequence.CompareTo(b.Sequence);
    }

    /// <summary>The picture the triangles sample.</summary>
    internal abstract Texture? TextureToDraw { get; }

    /// <summary>Adds the renderer's triangles, in target pixels, to the batch.</summary>
    internal abstract void Collect(Camera camera, DrawBatch batch);

    /// <summary>Draws the renderer for a camera: one call with <see cref="TextureToDraw"/> and the
    /// material's dissolve. Renderers that draw several textures override it.</summary>
    internal virtual void Draw(Camera camera, Backends.IRenderer renderer, DrawBatch batch)
    {
        batch.Clear();
        Collect(camera, batch);
        if (batch.Indices.Count == 0)
        {
            return;
        }
        renderer.DrawTriangles(TextureToDraw, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(batch.Vertices),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(batch.Indices), DissolveOf(Material));
    }

    /// <summary>How much of the picture a material dissolves away (0 draws everything).</summary>
    internal static float DissolveOf(Material? material)
        => material is not null && material.Shader.Name == Shader.DissolveName
            ? Math.Clamp(1f - material.GetFloat(Shader.DissolutionProperty), 0f, 1f)
            : 0f;
}
