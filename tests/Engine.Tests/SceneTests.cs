/*
 * Tests building scenes and templates from JSON, from field values and lifecycle calls to the
 * errors for malformed input. Scene tests write a resource, load it through SceneManager and
 * inspect the live objects, while template tests go through SceneObjectJson and Instantiate.
 * Lifecycle calls are read from the static Recorder.Calls list, and SceneConfig supplies fields of
 * various types for the JSON to fill.
 */
using System.Numerics;

namespace Orvane.Engine.Tests;

public sealed class SceneTests : IDisposable
{
    private readonly TestEngine _engine = new();

    /// <summary>
    /// The list is static and outlives a test instance, so entries from an earlier test would break
    /// the exact comparisons.
    /// </summary>
    public SceneTests() => Recorder.Calls.Clear();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Gives one type name with its assembly and one without, as both forms must resolve. A single
    /// number for scale applies to all three axes, and the inactive child shows which operations
    /// skip inactive objects.
    /// </summary>
    private const string FirstScene = """
        {
          "objects": [
            { "name": "APIGame", "keepAcrossSceneLoad": true,
              "components": [ { "type": "Orvane.Engine.Tests.SceneConfig, Orvane.Engine.Tests",
                                "fields": { "isDebug": true, "debugPort": 9229, "label": "dbg", "tint": "#ff000080", "mode": "Fast" } } ] },
            { "name": "Stage", "position": [1, 2, 3], "scale": 2,
              "components": [ { "type": "Orvane.Engine.Tests.Recorder" } ],
              "children": [ { "name": "Hidden", "active": false, "components": [ { "type": "Orvane.Engine.Tests.Recorder" } ] } ] }
          ]
        }
        """;

    [Fact]
    public void Scene_file_builds_objects_fields_and_children_then_runs_the_lifecycle()
    {
        _engine.WriteResource("scenes/first.json", FirstScene);
        var configSeenInCreated = false;
        // Records what the fields hold while OnCreated runs, proving that the JSON values are
        // assigned before that call and not after it.
        SceneConfig.CreatedHook = c => configSeenInCreated = c.isDebug && c.debugPort == 9229;
        SceneManager.LoadScene("scenes/first");
        // The hook is static, so it is cleared to keep it from running for components made by
        // later tests.
        SceneConfig.CreatedHook = null;

        var api = SceneObject.Find("APIGame")!;
        var config = api.GetComponent<SceneConfig>()!;
        Assert.True(configSeenInCreated);
        Assert.Equal("dbg", config.label);
        // The last two hex digits are alpha: 0x80 is 128, and 128 / 255 is about 0.502, hence the
        // comparison to two decimals.
        Assert.Equal(0.5f, config.tint.A, 2);
        Assert.Equal(SceneMode.Fast, config.mode);

        var stage = SceneObject.Find("Stage")!;
        Assert.Equal(new Vector3(1, 2, 3), stage.Transform.Position);
        Assert.Equal(new Vector3(2), stage.Transform.LocalScale);
        // The global search skips inactive objects, while the search through the parent's
        // transform finds them.
        Assert.Null(SceneObject.Find("Hidden"));
        Assert.NotNull(stage.Transform.Find("Hidden"));
        // Hidden carries a Recorder too, yet adds no entry: an inactive object gets neither
        // Created nor Enabled at load.
        Assert.Equal(new[] { "Stage:Created", "Stage:Enabled" }, Recorder.Calls);
        Assert.Equal("scenes/first", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Kept_objects_survive_a_later_load_and_the_first_load_hooks_run_once()
    {
        _engine.WriteResource("scenes/first.json", FirstScene);
        _engine.WriteResource("scenes/second.json", """{ "objects": [ { "name": "Battle" } ] }""");
        var manual = new SceneObject("ManualKeep");
        // Keeps an object made in code, alongside APIGame, which is kept by a flag in its scene
        // file.
        SceneObject.KeepAcrossSceneLoad(manual);
        var doomed = new SceneObject("Doomed");
        var hookRuns = 0;
        SceneManager.AfterFirstSceneLoad.Add(() => hookRuns++);
        SceneManager.AfterFirstSceneLoad.Add(() => throw new InvalidOperationException("bad hook"));
        SceneManager.AfterFirstSceneLoad.Add(() => hookRuns += 10);

        SceneManager.LoadScene("scenes/first");
        var stage = SceneObject.Find("Stage")!;
        Assert.True(doomed.IsDestroyed);
        // The hooks add 1 and 10, so 11 means that both ran once and that the throwing hook
        // between them did not stop the last.
        Assert.Equal(11, hookRuns);
        Assert.True(_engine.Log.Has(LogLevel.Exception, "bad hook"));

        SceneManager.LoadScene("scenes/second");
        // Still 11 after another load; a second run of the hooks would have made it 22.
        Assert.Equal(11, hookRuns);
        Assert.True(stage.IsDestroyed);
        Assert.Contains("Stage:Destroyed", Recorder.Calls);
        Assert.NotNull(SceneObject.Find("APIGame"));
        Assert.NotNull(SceneObject.Find("ManualKeep"));
        Assert.NotNull(SceneObject.Find("Battle"));
    }

    /// <summary>
    /// The second value is text the error must contain: the bad type or field, or the object path
    /// with its member. A root entry that is not an object has no name to report, so the last case
    /// expects the resource name.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "X", "components": [ { "type": "No.Such.Type" } ] } ] }""", "No.Such.Type")]
    [InlineData("""{ "objects": [ { "name": "X", "components": [ { "type": "Orvane.Engine.Tests.SceneConfig", "fields": { "nope": 1 } } ] } ] }""", "nope")]
    [InlineData("""{ "objects": [ { "name": "X", "components": [ { "type": "Orvane.Engine.Tests.SceneConfig", "fields": { "debugPort": "abc" } } ] } ] }""", "debugPort")]
    [InlineData("""{ "objects": [ { "name": "X", "position": [1] } ] }""", "position")]
    [InlineData("""{ "items": [] }""", "objects")]
    [InlineData("""{ "objects": [ """, "JSON")]
    [InlineData("""{ "objects": [ { "name": "X", "components": { "type": "Orvane.Engine.Tests.Recorder" } } ] }""", "'X' \"components\"")]
    [InlineData("""{ "objects": [ { "name": "X", "layer": "ui" } ] }""", "'X' \"layer\"")]
    [InlineData("""{ "objects": [ { "name": "X", "layer": 1.5 } ] }""", "'X' \"layer\"")]
    [InlineData("""{ "objects": [ { "name": "X", "children": [ 3 ] } ] }""", "'X' \"children[0]\"")]
    [InlineData("""{ "objects": [ { "name": "X", "children": [ { "name": "Y", "components": [ 3 ] } ] } ] }""", "'X'/Y \"components[0]\"")]
    [InlineData("""{ "objects": [ { "name": "X", "components": [ { "type": "Orvane.Engine.Tests.SceneConfig", "fields": [ 1 ] } ] } ] }""", "\"fields\"")]
    [InlineData("""{ "objects": [ { "name": "X", "components": [ { "type": "A,,B[[" } ] } ] }""", "A,,B[[")]
    [InlineData("""{ "objects": [ { "name": "X", "components": [ { "type": "No.Such.Type, Bad=Assembly=Name" } ] } ] }""", "No.Such.Type")]
    [InlineData("""{ "objects": [ { "name": "X", "scale": 1e60 } ] }""", "\"scale\"")]
    [InlineData("""{ "objects": [ { "name": "X", "position": { "x": "a" } } ] }""", "\"position\"")]
    [InlineData("""{ "objects": [ 7 ] }""", "bad")]
    public void Bad_scene_files_name_the_fault_and_keep_the_previous_scene(string json, string named)
    {
        var survivor = new SceneObject("Survivor");
        _engine.WriteResource("bad.json", json);
        var e = Assert.Throws<InvalidDataException>(() => SceneManager.LoadScene("bad"));
        Assert.Contains(named, e.Message);
        // The old scene may be torn down only after the new one has been built without error.
        Assert.False(survivor.IsDestroyed);
        // Objects already built when the fault is met must not stay behind in the scene.
        Assert.Null(SceneObject.Find("X"));
        // A missing scene is reported by a different exception from a malformed one.
        Assert.Throws<FileNotFoundException>(() => SceneManager.LoadScene("missing"));
    }

    [Theory]
    [InlineData("""{ "name": "m", "components": {} }""", "monsters/m: object 'm' \"components\"")]
    [InlineData("""{ "name": "m", "children": [ { "name": "arm", "layer": [] } ] }""", "monsters/m: object 'm'/arm \"layer\"")]
    [InlineData("""[ 1 ]""", "monsters/m")]
    public void Bad_templates_raise_invalid_data_naming_template_path_and_member(string json, string named)
    {
        // The second argument labels the template in messages, and the path to the faulty child
        // follows it, as in 'm'/arm.
        var e = Assert.Throws<InvalidDataException>(() => SceneObjectJson.CreateTemplate(json, "monsters/m"));
        Assert.Contains(named, e.Message);
    }

    [Fact]
    public void Instantiate_copies_settings_remaps_references_and_runs_the_lifecycle_once()
    {
        var template = SceneObjectJson.CreateTemplate("""
            { "name": "monster", "components": [ { "type": "Orvane.Engine.Tests.SceneConfig", "fields": { "debugPort": 7 } },
                                                 { "type": "Orvane.Engine.Tests.Recorder" } ],
              "children": [ { "name": "weapon" } ] }
            """);
        // A template is neither found by the global search nor given lifecycle calls; both begin
        // with its instances.
        Assert.Null(SceneObject.Find("monster"));
        Assert.Empty(Recorder.Calls);
        // Points to an object inside the template's own tree, so the copy must refer to its own
        // weapon and not to this one.
        template.GetComponent<SceneConfig>()!.target = template.Transform.Find("weapon")!.SceneObject;

        var parent = new SceneObject("layer");
        var copy = SceneObject.Instantiate(template, parent.Transform);
        var config = copy.GetComponent<SceneConfig>()!;
        Assert.Equal(7, config.debugPort);
        Assert.Same(copy.Transform.Find("weapon")!.SceneObject, config.target);
        // The list must be a new one, or adding an item to one copy would change the template and
        // its other copies.
        Assert.NotSame(template.GetComponent<SceneConfig>()!.items, config.items);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // Copies have "(Clone)" in their name, which is removed here; the exact list also rules
        // out repeated lifecycle calls.
        Assert.Equal(new[] { "monster:Created", "monster:Enabled" }, Recorder.Calls.Select(c => c.Replace("(Clone)", "")));
        Assert.True(copy.ActiveInHierarchy);
    }
}

/// <summary>
/// Scene files give the member name as text, so renaming a member breaks files that use it.
/// </summary>
public enum SceneMode
{
    Slow,
    Fast,
}

/// <summary>
/// JSON keys are matched to these field names and an unknown key is an error, so a rename must be
/// made in the test JSON as well.
/// </summary>
public sealed class SceneConfig : Behaviour
{
    /// <summary>
    /// Shared by all instances and called from OnCreated; a test that sets it should set it back to
    /// null.
    /// </summary>
    public static Action<SceneConfig>? CreatedHook;

#pragma warning disable SA1307, IDE1006 // field names as the scene files write them
    public bool isDebug;
    public int debugPort;
    public string label = "";
    public Color tint = Color.White;
    public SceneMode mode;
    public SceneObject? target;
    /// <summary>
    /// Created anew for each component, which lets the instantiate test tell a copied list from a
    /// shared one.
    /// </summary>
    public List<int> items = new();
#pragma warning restore SA1307, IDE1006

    protected override void OnCreated() => CreatedHook?.Invoke(this);
}
