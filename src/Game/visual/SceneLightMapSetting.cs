using Orvane.Engine;
using Orvane.Engine.Rendering;

/// <summary>
/// Keeps the scene's baked light maps (colour maps in <see cref="lightmapFar"/>, direction maps in
/// <see cref="lightmapNear"/>) and their mode, and installs them when created (the desktop build
/// always counts as playing).
/// </summary>
public class SceneLightMapSetting : Behaviour
{
    public Texture2D?[] lightmapFar = [];
    public Texture2D?[] lightmapNear = [];
    public LightMapMode mode;

    /// <summary>
    /// Records the scene's light-map mode and maps (both arrays empty when the scene has none), then
    /// saves every <see cref="RendererLightMapSetting"/> of the loaded scenes, inactive ones included.
    /// </summary>
    public void SaveSettings()
    {
        mode = LightMapSettings.Mode;
        var maps = LightMapSettings.LightMaps;
        lightmapFar = new Texture2D?[maps.Length];
        lightmapNear = new Texture2D?[maps.Length];
        for (var i = 0; i < maps.Length; i++)
        {
            lightmapFar[i] = maps[i]?.ColorMap;
            lightmapNear[i] = maps[i]?.DirectionMap;
        }
        foreach (var scene in SceneManager.GetLoadedScenes())
        {
            foreach (var root in scene.GetRootObjects())
            {
                foreach (var setting in root.GetComponentsInChildren<RendererLightMapSetting>(includeInactive: true))
                {
                    setting.SaveSettings();
                }
            }
        }
    }

    /// <summary>
    /// Sets the scene's mode; when either array has entries, replaces the scene's light maps with as
    /// many entries as the longer one, each taking the maps the arrays have at its index.
    /// </summary>
    public void LoadSettings()
    {
        LightMapSettings.Mode = mode;
        var far = lightmapFar ?? [];
        var near = lightmapNear ?? [];
        var count = Math.Max(far.Length, near.Length);
        if (count == 0)
        {
            return;
        }
        var maps = new LightMapData[count];
        for (var i = 0; i < count; i++)
        {
            maps[i] = new LightMapData
            {
                ColorMap = i < far.Length ? far[i] : null,
                DirectionMap = i < near.Length ? near[i] : null,
            };
        }
        LightMapSettings.LightMaps = maps;
    }

    protected override void OnCreated() => LoadSettings();
}
