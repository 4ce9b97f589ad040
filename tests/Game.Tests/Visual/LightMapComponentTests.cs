/*
 * Tests the components that carry baked light maps with objects and scenes. ObjectLightmapData
 * appends its own maps to the scene list and shifts its renderers' indices to match.
 * SceneLightMapSetting and RendererLightMapSetting copy the current state into fields with
 * SaveSettings and write it back with LoadSettings, which also happens when they are created.
 * LightMapSettings is the shared state behind all of it, so the tests set it up first and then
 * compare it after each step.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Rendering;
using Orvane.Game.Tests.Services;

namespace Orvane.Game.Tests.Visual;

public sealed class LightMapComponentTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private static Texture2D Map(string name) => new(2, 2) { Name = name };

    /// <summary>
    /// Activation comes last and runs the creation-time step, so its effects can be checked as soon
    /// as this returns.
    /// </summary>
    private static T Created<T>(string name, Action<T> configure) where T : Behaviour, new()
    {
        // Configured while inactive, so the creation-time step sees the values.
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var component = obj.AddComponent<T>();
        configure(component);
        obj.SetActive(true);
        return component;
    }

    [Fact]
    public void An_object_with_two_light_maps_in_a_scene_with_three_gives_five_and_shifts_its_renderers_by_three()
    {
        // Gives the scene's maps direction maps too, so the asserts can tell them from the
        // appended ones, which have none.
        var scene = new[] { Map("a"), Map("b"), Map("c") }.Select(m => new LightMapData { ColorMap = m, DirectionMap = Map(m.Name + "-dir") }).ToArray();
        LightMapSettings.LightMaps = scene;
        var first = new SceneObject("tree").AddComponent<SpriteRenderer>();
        var second = new SceneObject("rock").AddComponent<MeshRenderer>();
        var own = new[] { Map("own0"), Map("own1") };

        Created<ObjectLightmapData>("template", data =>
        {
            data.m_Lightmaps = own;
            // The indices here count within the object's own two maps and are deliberately
            // crossed, so an index taken from list position would be noticed.
            data.m_RendererInfo =
            [
                new ObjectLightmapData.RendererInfo { renderer = first, lightmapIndex = 1, lightmapOffsetScale = new Vector4(0.5f, 0.5f, 0.5f, 0f) },
                new ObjectLightmapData.RendererInfo { renderer = second, lightmapIndex = 0, lightmapOffsetScale = new Vector4(0.25f, 0.25f, 0f, 0.75f) },
            ];
        });

        var maps = LightMapSettings.LightMaps;
        Assert.Equal(5, maps.Length);
        // The scene's entries keep their places at the front, so renderers already using indices 0
        // to 2 remain correct.
        Assert.Equal(scene, maps.Take(3));
        Assert.Equal(own, maps.Skip(3).Select(m => m.ColorMap));
        Assert.All(maps.Skip(3), m => Assert.Null(m.DirectionMap));
        // Index 1 among the object's maps plus the 3 scene maps gives 4, and for the second
        // renderer 0 + 3 = 3. Scale and offset pass through unchanged.
        Assert.Equal((4, new Vector4(0.5f, 0.5f, 0.5f, 0f)), (first.LightMapIndex, first.LightMapScaleOffset));
        Assert.Equal((3, new Vector4(0.25f, 0.25f, 0f, 0.75f)), (second.LightMapIndex, second.LightMapScaleOffset));
    }

    [Fact]
    public void An_object_without_renderer_infos_leaves_the_scene_light_maps_alone()
    {
        var scene = new[] { new LightMapData { ColorMap = Map("a") } };
        LightMapSettings.LightMaps = scene;

        Created<ObjectLightmapData>("template", data => data.m_Lightmaps = [Map("own")]);

        // Compares by reference: the array must not even be replaced by an equal copy, although
        // the object does bring a map of its own.
        Assert.Same(scene, LightMapSettings.LightMaps);
    }

    [Fact]
    public void Saved_scene_and_renderer_settings_come_back_when_created_again()
    {
        // Created first: being created loads its (empty) settings, which sets the scene's mode.
        var sceneSetting = new SceneObject("lighting").AddComponent<SceneLightMapSetting>();
        var colour0 = Map("c0");
        var colour1 = Map("c1");
        var direction1 = Map("d1");
        LightMapSettings.LightMaps = [new LightMapData { ColorMap = colour0 }, new LightMapData { ColorMap = colour1, DirectionMap = direction1 }];
        LightMapSettings.Mode = LightMapMode.CombinedDirectional;
        var lit = new SceneObject("lit");
        var renderer = lit.AddComponent<SpriteRenderer>();
        var rendererSetting = lit.AddComponent<RendererLightMapSetting>();
        // Set after the setting component was added, so the values can reach its fields only
        // through the save below.
        renderer.LightMapIndex = 1;
        renderer.LightMapScaleOffset = new Vector4(0.5f, 0.25f, 0.125f, 0.75f);
        // An inactive object shows that saving the scene does not skip renderers that are switched
        // off.
        var inactive = new SceneObject("inactive");
        var inactiveSetting = inactive.AddComponent<RendererLightMapSetting>();
        inactive.AddComponent<SpriteRenderer>().LightMapIndex = 2;
        inactive.SetActive(false);

        // One call on the scene component also saves the RendererLightMapSetting of each object in
        // this scene, as the asserts on index 1 and 2 show.
        sceneSetting.SaveSettings();

        Assert.Equal(LightMapMode.CombinedDirectional, sceneSetting.mode);
        Assert.Equal([colour0, colour1], sceneSetting.lightmapFar);
        // The two arrays run in parallel, so a map without a direction map keeps its slot as null.
        Assert.Equal([null, direction1], sceneSetting.lightmapNear);
        Assert.Equal((1, new Vector4(0.5f, 0.25f, 0.125f, 0.75f)), (rendererSetting.lightmapIndex, rendererSetting.lightmapScaleOffset));
        Assert.Equal(2, inactiveSetting.lightmapIndex);

        // Wipes the live state, so that what the asserts find afterwards must come from the saved
        // fields.
        LightMapSettings.LightMaps = [];
        LightMapSettings.Mode = LightMapMode.NonDirectional;
        renderer.LightMapIndex = -1;
        renderer.LightMapScaleOffset = Vector4.Zero;
        // Loading happens on activation, with no call to LoadSettings here.
        Created<SceneLightMapSetting>("lighting again", s => (s.lightmapFar, s.lightmapNear, s.mode) = (sceneSetting.lightmapFar, sceneSetting.lightmapNear, sceneSetting.mode));
        var placed = new SceneObject("lit again");
        // Kept inactive until the saved values are in place, for the same reason as in Created.
        placed.SetActive(false);
        var restored = placed.AddComponent<SpriteRenderer>();
        var again = placed.AddComponent<RendererLightMapSetting>();
        (again.lightmapIndex, again.lightmapScaleOffset) = (rendererSetting.lightmapIndex, rendererSetting.lightmapScaleOffset);
        placed.SetActive(true);

        Assert.Equal(LightMapMode.CombinedDirectional, LightMapSettings.Mode);
        Assert.Equal([colour0, colour1], LightMapSettings.LightMaps.Select(m => m.ColorMap));
        Assert.Equal([null, direction1], LightMapSettings.LightMaps.Select(m => m.DirectionMap));
        Assert.Equal((1, new Vector4(0.5f, 0.25f, 0.125f, 0.75f)), (restored.LightMapIndex, restored.LightMapScaleOffset));
    }

    [Fact]
    public void Saving_a_scene_without_light_maps_empties_both_arrays_and_loading_them_keeps_the_scene_list()
    {
        var setting = new SceneObject("lighting").AddComponent<SceneLightMapSetting>();
        // Stale entries show that saving replaces the arrays rather than leaving them when the
        // scene has no maps.
        setting.lightmapFar = [Map("old")];
        setting.lightmapNear = [Map("old-dir")];

        setting.SaveSettings();

        Assert.Empty(setting.lightmapFar);
        Assert.Empty(setting.lightmapNear);
        var kept = new[] { new LightMapData { ColorMap = Map("kept") } };
        LightMapSettings.LightMaps = kept;
        setting.mode = LightMapMode.CombinedDirectional;
        // With both arrays empty, loading leaves the scene's list untouched, down to the same
        // array, but still applies the mode.
        setting.LoadSettings();
        Assert.Same(kept, LightMapSettings.LightMaps);
        Assert.Equal(LightMapMode.CombinedDirectional, LightMapSettings.Mode);
    }

    [Fact]
    public void Loading_arrays_of_different_lengths_makes_as_many_entries_as_the_longer()
    {
        var setting = new SceneObject("lighting").AddComponent<SceneLightMapSetting>();
        var far = Map("far");
        var near = new[] { Map("n0"), Map("n1"), Map("n2") };
        (setting.lightmapFar, setting.lightmapNear) = ([far], near);

        setting.LoadSettings();

        // One far map and three near maps give max(1, 3) = 3 entries; the missing far maps are
        // filled with null.
        Assert.Equal([far, null, null], LightMapSettings.LightMaps.Select(m => m.ColorMap));
        Assert.Equal(near, LightMapSettings.LightMaps.Select(m => m.DirectionMap));
    }

    /// <summary>
    /// A null object is allowed and gives false, as does an object that has no renderer.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void Only_an_existing_object_with_a_renderer_takes_renderer_light_map_settings(bool exists, bool hasRenderer, bool expected)
    {
        SceneObject? obj = exists ? new SceneObject("thing") : null;
        if (hasRenderer)
        {
            obj!.AddComponent<SpriteRenderer>();
        }
        Assert.Equal(expected, RendererLightMapSetting.IsLightMapGo(obj));

        if (obj is not null && !hasRenderer)
        {
            var setting = obj.AddComponent<RendererLightMapSetting>();
            setting.lightmapIndex = 7;
            // With no renderer to read from or write to, saving leaves the stored index at 7 and
            // neither call throws.
            setting.SaveSettings();
            setting.LoadSettings();
            Assert.Equal(7, setting.lightmapIndex);
        }
    }
}
