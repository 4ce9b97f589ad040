using System.Text.Json;

namespace Orvane.Engine;

/// <summary>
/// Loads scenes from JSON scene files among the packaged resources. Loading a scene destroys the
/// objects of the previous one except those kept with <see cref="SceneObject.KeepAcrossSceneLoad"/>.
/// The actions in <see cref="AfterFirstSceneLoad"/> run once, after the first scene load.
/// </summary>
/// <remarks>
/// Scene file: <c>{ "objects": [ { "name": "...", "active": true, "position": [x,y,z],
/// "rotation": [x,y,z] (degrees), "scale": [x,y,z], "layer": 0, "tag": "...", "keepAcrossSceneLoad": false,
/// "components": [ { "type": "Full.Type.Name, Assembly", "fields": { "field": value } } ],
/// "children": [ ... ] } ] }</c>. Component types are resolved by full name over the loaded assemblies.
/// A field of an object or component type takes a path of child names from its top object (see
/// <see cref="SceneObjectJson"/>).
/// </remarks>
public static class SceneManager
{
    private static readonly List<Scene> Loaded = new();
    private static Scene _active = CreateDefault();
    private static Scene _kept = new("KeptAcrossSceneLoads") { IsLoaded = true };
    private static Scene _templates = new("Templates");
    private static bool _firstLoadDone;

    static SceneManager()
    {
        Loaded.Add(_active);
        Loaded.Add(_kept);
    }

    /// <summary>The scene new objects go to.</summary>
    public static Scene ActiveScene => _active;

    /// <summary>Actions run once after the first <see cref="LoadScene"/>, in order; an action that throws is logged and the rest still run.</summary>
    public static List<Action> AfterFirstSceneLoad { get; } = new();

    /// <summary>Raised after every scene load.</summary>
    public static event Action<Scene>? SceneLoaded;

    internal static List<Scene> LoadedScenes => Loaded;

    /// <summary>The loaded scenes, including the one kept across scene loads.</summary>
    public static IReadOnlyList<Scene> GetLoadedScenes() => Loaded;

    internal static Scene KeptScene => _kept;

    internal static Scene TemplateScene => _templates;

    /// <summary>
    /// Loads the scene file <paramref name="sceneResourceName"/> (a packaged resource name without
    /// extension). Throws <see cref="FileNotFoundException"/> when there is no such resource and
    /// <see cref="InvalidDataException"/> naming the object and component when the file is wrong;
    /// the previous scene stays loaded in both cases.
    /// </summary>
    public static Scene LoadScene(string sceneResourceName)
    {
        ArgumentNullException.ThrowIfNull(sceneResourceName);
        var text = Resources.LoadText(sceneResourceName)
            ?? throw new FileNotFoundException($"Scene '{sceneResourceName}' was not found under '{Resources.RootDirectory}'.", sceneResourceName);

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Scene '{sceneResourceName}' is not valid JSON: {e.Message}", e);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException($"Scene '{sceneResourceName}' has no \"objects\" array.");
            }

            var scene = new Scene(sceneResourceName);
            var created = new List<SceneObject>();
            var keep = new List<SceneObject>();
            try
            {
                foreach (var description in objects.EnumerateArray())
                {
                    var obj = SceneObjectJson.Build(description, scene, sceneResourceName);
                    created.Add(obj);
                    if (description.TryGetProperty("keepAcrossSceneLoad", out var k) && k.ValueKind == JsonValueKind.True)
                    {
                        keep.Add(obj);
                    }
                }
            }
            catch
            {
                foreach (var obj in created)
                {
                    obj.DestroyNow();
                }

                throw;
            }

            Unload(_active);
            _active = scene;
            scene.IsLoaded = true;
            Loaded.Insert(0, scene);

            foreach (var obj in created)
            {
                obj.Resume();
            }

            foreach (var obj in keep)
            {
                SceneObject.KeepAcrossSceneLoad(obj);
            }

            SceneLoaded?.Invoke(scene);
            if (!_firstLoadDone)
            {
                _firstLoadDone = true;
                for (var i = 0; i < AfterFirstSceneLoad.Count; i++)
                {
                    try
                    {
                        AfterFirstSceneLoad[i]();
                    }
                    catch (Exception e)
                    {
                        EngineLog.Exception(e);
                    }
                }
            }

            return scene;
        }
    }

    internal static void DestroyAll()
    {
        Unload(_active);
        Unload(_kept);
        Unload(_templates);
    }

    internal static void Reset()
    {
        DestroyAll();
        Loaded.Clear();
        _active = CreateDefault();
        _kept = new Scene("KeptAcrossSceneLoads") { IsLoaded = true };
        _templates = new Scene("Templates");
        Loaded.Add(_active);
        Loaded.Add(_kept);
        AfterFirstSceneLoad.Clear();
        SceneLoaded = null;
        _firstLoadDone = false;
    }

    private static void Unload(Scene scene)
    {
        var roots = scene.GetRootObjects();
        foreach (var root in roots)
        {
            root.DestroyNow();
        }

        scene.Roots.Clear();
        if (scene != _kept)
        {
            scene.IsLoaded = false;
            Loaded.Remove(scene);
        }
    }

    private static Scene CreateDefault() => new("Untitled") { IsLoaded = true };
}
