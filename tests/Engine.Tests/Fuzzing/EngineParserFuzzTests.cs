/*
 * Feeds mutated JSON to the engine's readers and checks which exceptions escape. Each test takes a
 * valid seed, has a Fuzzer derive inputs from it, and passes each input with the call under test
 * to a FuzzTally, which was told the exception types that may occur. Where a test reads a seed
 * before its loop, that call runs outside the tally, so a seed that is no longer valid fails the
 * test at once. The tally's summary goes to the test output at the end.
 */
using Orvane.Engine.Assets;
using Orvane.Engine.Rendering;
using Orvane.Testing;
using Xunit.Abstractions;

namespace Orvane.Engine.Tests.Fuzzing;

/// <summary>Damaged inputs for the engine's readers: only their documented exception types may come out.</summary>
public sealed class EngineParserFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Used by the tests that hand text straight to a reader. The scene-file and settings tests
    /// write a file for each input and use lower counts, 1500 and 1000.
    /// </summary>
    private const int Inputs = 3000;

    private static string RepoAssets
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            // Climbs one parent at a time until a directory holds Orvane.sln. Above the file
            // system root Parent is null, which ends the loop and leads to the throw below instead
            // of a path built on nothing.
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Orvane.sln")))
            {
                dir = dir.Parent;
            }
            return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("no Orvane.sln above the tests"), "assets");
        }
    }

    [Fact]
    public void Scene_templates()
    {
        const string Seed = """
            { "name": "monster", "active": true, "layer": 2, "tag": "enemy", "position": [1, 2, 3], "rotation": 45, "scale": [1, 1, 1],
              "components": [ { "type": "Orvane.Engine.Tests.SceneConfig",
                                "fields": { "isDebug": true, "debugPort": 7, "label": "x", "tint": "#ff0000", "mode": "Fast", "items": [1, 2] } },
                              { "type": "Orvane.Engine.Tests.Recorder" } ],
              "children": [ { "name": "arm", "position": { "x": 1, "y": 2 }, "components": [] },
                            { "name": "leg", "active": false, "children": [ { "name": "toe" } ] } ] }
            """;
        using var engine = new TestEngine();
        var fuzzer = new Fuzzer(1501);
        var tally = new FuzzTally("SceneObjectJson.CreateTemplate", typeof(InvalidDataException));
        SceneObjectJson.DestroyTemplate(SceneObjectJson.CreateTemplate(Seed, "fuzz/template"));
        for (var i = 0; i < Inputs; i++)
        {
            var input = fuzzer.MutateJson(Seed);
            // The template is destroyed in the same call that creates it, so accepted inputs don't
            // pile up over 3000 rounds. If CreateTemplate throws, there is no template and
            // DestroyTemplate isn't reached.
            tally.Run(input, () => SceneObjectJson.DestroyTemplate(SceneObjectJson.CreateTemplate(input, "fuzz/template")));
        }
        output.WriteLine(tally.ToString());
    }

    [Fact]
    public void Scene_files()
    {
        const string Seed = """
            { "objects": [
                { "name": "APIGame", "keepAcrossSceneLoad": true, "components": [ { "type": "Orvane.Engine.Tests.SceneConfig", "fields": { "debugPort": 9000 } } ] },
                { "name": "Stage", "layer": 5, "children": [ { "name": "Battle", "scale": 2, "components": [ { "type": "Orvane.Engine.Tests.Recorder" } ] } ] } ] }
            """;
        using var engine = new TestEngine();
        var fuzzer = new Fuzzer(1505);
        var tally = new FuzzTally("SceneManager.LoadScene", typeof(InvalidDataException));
        engine.WriteResource("fuzz.json", Seed);
        SceneManager.LoadScene("fuzz");
        for (var i = 0; i < 1500; i++)
        {
            var input = fuzzer.MutateJson(Seed);
            // LoadScene takes a resource name, not text, so the input has to be on disk as
            // fuzz.json before "fuzz" is loaded.
            engine.WriteResource("fuzz.json", input);
            tally.Run(input, () => SceneManager.LoadScene("fuzz"));
        }
        output.WriteLine(tally.ToString());
    }

    [Fact]
    public void Sprite_atlases()
    {
        var seed = File.ReadAllText(Path.Combine(RepoAssets, "Content", "demo", "hero_atlas.json"));
        var texture = new Texture2D(256, 256) { Name = "fuzz" };
        var fuzzer = new Fuzzer(1502);
        var tally = new FuzzTally("SpriteAtlas.ReadTextureFile+FromJson", typeof(InvalidDataException));
        SpriteAtlas.FromJson(seed, texture, "fuzz/atlas");
        for (var i = 0; i < Inputs; i++)
        {
            var input = fuzzer.MutateJson(seed);
            // Both readers share one run: if ReadTextureFile throws, FromJson isn't tried on that
            // input.
            tally.Run(input, () =>
            {
                SpriteAtlas.ReadTextureFile(input, "fuzz/atlas");
                SpriteAtlas.FromJson(input, texture, "fuzz/atlas");
            });
        }
        output.WriteLine(tally.ToString());
    }

    [Fact]
    public void Asset_catalog()
    {
        var seed = File.ReadAllText(Path.Combine(RepoAssets, AssetCatalog.FileName));
        var fuzzer = new Fuzzer(1503);
        var tally = new FuzzTally("AssetCatalog.Parse", typeof(InvalidDataException));
        AssetCatalog.Parse(seed, RepoAssets, "fuzz/catalog.json");
        for (var i = 0; i < Inputs; i++)
        {
            var input = fuzzer.MutateJson(seed);
            tally.Run(input, () => AssetCatalog.Parse(input, RepoAssets, "fuzz/catalog.json"));
        }
        output.WriteLine(tally.ToString());
    }

    [Fact]
    public void Settings_file()
    {
        // A damaged store is never an error: it is moved aside and the run starts empty.
        const string Seed = """{ "user_selected_language": { "string": "zh-CN" }, "ELangType": { "int": 2 }, "volume": { "float": 0.5 }, "nan": { "float": "NaN" } }""";
        var directory = Directory.CreateTempSubdirectory("orvane-fuzz-settings-").FullName;
        try
        {
            var fuzzer = new Fuzzer(1504);
            // No exception type is listed here, unlike in the other tests, because starting on
            // damaged settings must not throw.
            var tally = new FuzzTally("Settings (settings.json at start)");
            var corrupt = Path.Combine(directory, Settings.FileName + ".corrupt");
            var movedAside = 0;
            for (var i = 0; i < 1000; i++)
            {
                var input = fuzzer.MutateJson(Seed);
                File.WriteAllText(Path.Combine(directory, Settings.FileName), input);
                // Starting an engine on the directory is what reads settings.json, so each input
                // needs its own start and shutdown.
                tally.Run(input, () => new TestEngine(persistentDirectory: directory).Dispose());
                if (File.Exists(corrupt))
                {
                    movedAside++;
                    // Removed so that the file's existence in the next round speaks for that
                    // round's input alone.
                    File.Delete(corrupt);
                }
            }
            output.WriteLine(tally + $"; moved aside as corrupt {movedAside}");
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }
}
