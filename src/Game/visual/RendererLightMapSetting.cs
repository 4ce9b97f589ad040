using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Rendering;

/// <summary>
/// Keeps the baked light-map index and scale-offset of its object's renderer, so that a renderer
/// placed from a template is lit as it was when baked. Loads them when created (the desktop build
/// always counts as playing).
/// </summary>
public class RendererLightMapSetting : Behaviour
{
    public int lightmapIndex;
    public Vector4 lightmapScaleOffset;

    /// <summary>True when <paramref name="obj"/> exists and has a renderer.</summary>
    public static bool IsLightMapGo(SceneObject? obj)
        => obj is not null && !obj.IsDestroyed && obj.GetComponent<Renderer>() is not null;

    /// <summary>Records the renderer's light-map index and scale-offset.</summary>
    public void SaveSettings()
    {
        if (!IsLightMapGo(SceneObject))
        {
            return;
        }
        var renderer = SceneObject.GetComponent<Renderer>()!;
        lightmapIndex = renderer.LightMapIndex;
        lightmapScaleOffset = renderer.LightMapScaleOffset;
    }

    /// <summary>Writes the recorded index and scale-offset back to the renderer.</summary>
    public void LoadSettings()
    {
        if (!IsLightMapGo(SceneObject))
        {
            return;
        }
        var renderer = SceneObject.GetComponent<Renderer>()!;
        renderer.LightMapIndex = lightmapIndex;
        renderer.LightMapScaleOffset = lightmapScaleOffset;
    }

    protected override void OnCreated() => LoadSettings();
}
