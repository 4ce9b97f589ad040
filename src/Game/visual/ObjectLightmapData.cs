using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Rendering;

/// <summary>
/// Light maps an object template brings along. When created with renderer infos, it appends its
/// colour maps to the scene's light maps and points its renderers at them (their indices shifted by
/// the number of light maps the scene had).
/// </summary>
public class ObjectLightmapData : Behaviour
{
    public RendererInfo[] m_RendererInfo = [];
    public Texture2D?[] m_Lightmaps = [];

    /// <summary>One renderer of the template and where it lies in the template's own light maps.</summary>
    [Serializable]
    public sealed class RendererInfo
    {
        public Renderer? renderer;
        public int lightmapIndex;
        public Vector4 lightmapOffsetScale;
    }

    /// <summary>Gives each entry's renderer its index plus <paramref name="lightmapOffsetIndex"/> and its
    /// scale-offset; entries without a renderer are skipped with a warning.</summary>
    public static void ApplyRendererInfo(RendererInfo[] infos, int lightmapOffsetIndex)
    {
        ArgumentNullException.ThrowIfNull(infos);
        for (var i = 0; i < infos.Length; i++)
        {
            if (infos[i]?.renderer is not { IsDestroyed: false } renderer)
            {
                EngineLog.Warning($"ObjectLightmapData: renderer info {i} has no renderer; skipped.");
                continue;
            }
            renderer.LightMapIndex = infos[i].lightmapIndex + lightmapOffsetIndex;
            renderer.LightMapScaleOffset = infos[i].lightmapOffsetScale;
        }
    }

    protected override void OnCreated()
    {
        if (m_RendererInfo is not { Length: > 0 })
        {
            return;
        }
        var existing = LightMapSettings.LightMaps;
        var own = m_Lightmaps ?? [];
        if (own.Length == 0)
        {
            EngineLog.Warning($"{this}: has renderer infos but no light maps; its renderers point past the scene's light maps.");
        }
        var merged = new LightMapData[existing.Length + own.Length];
        Array.Copy(existing, merged, existing.Length);
        for (var i = 0; i < own.Length; i++)
        {
            merged[existing.Length + i] = new LightMapData { ColorMap = own[i] };
        }
        ApplyRendererInfo(m_RendererInfo, existing.Length);
        LightMapSettings.LightMaps = merged;
    }
}
