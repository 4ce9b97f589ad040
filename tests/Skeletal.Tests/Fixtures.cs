/*
 * Supplies the skeletons and file paths that the tests share. Most tests need no files: the JSON
 * text is parsed against an atlas painted in memory, and each call builds its own texture,
 * material and definition, so a test may change what it gets. The hero paths point into the
 * repository's assets instead, and are found by climbing from the test binaries.
 */
using System.Numerics;
using Orvane.Engine.Rendering;

namespace Orvane.Skeletal.Tests;

// A small two-bone skeleton on an in-memory atlas: "box" (0,0,8,8) and "bar" (8,0,16,4) of a 32x32 page.
internal static class Fixtures
{
    /// <summary>
    /// At set-up "upper" stands at (10, 0) turned by 90 degrees, so "lower", 20 along it, lands at
    /// (10, 20) with its angle back at 0. Expected numbers in the pose, player and scene tests rest
    /// on these values and on the key times.
    /// </summary>
    public const string Json = """
    {
      "atlases": [],
      "bones": [
        { "name": "root" },
        { "name": "upper", "parent": "root", "x": 10, "rotation": 90, "length": 20 },
        { "name": "lower", "parent": "upper", "x": 20, "rotation": -90, "scaleX": 2 }
      ],
      "slots": [
        { "name": "a", "bone": "upper", "attachment": "box" },
        { "name": "b", "bone": "lower", "attachment": "bar", "color": "#ff000080" }
      ],
      "skins": {
        "default": { "a": { "box": { "width": 8, "height": 8 } }, "b": { "bar": {}, "tip": { "type": "marker", "x": 4 } } },
        "red": { "a": { "box": { "region": "bar" } } }
      },
      "events": { "hit": { "int": 3 } },
      "animations": {
        "swing": {
          "bones": { "upper": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90, "curve": "stepped" }, { "time": 2, "angle": 0 } ] } },
          "events": [ { "time": 0.5, "name": "hit" } ]
        },
        "move": {
          "bones": { "root": { "translate": [ { "time": 0, "x": 0, "y": 0, "curve": [0.25, 0, 0.75, 1] }, { "time": 1, "x": 100, "y": 50 } ] } }
        }
      }
    }
    """;

    public static SkeletonAtlas Atlas(string name = "test")
    {
        var texture = new Texture2D(32, 32) { Name = name };
        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 32; x++)
            {
                // The largest coordinate gives 31 * 8 = 248, which still fits a byte, so no two
                // pixels share a colour.
                texture.SetPixel32(x, y, new Color32((byte)(x * 8), (byte)(y * 8), 100, 255));
            }
        }
        texture.Apply();
        var sprites = new[]
        {
            new Sprite(texture, new SpriteRect(0, 0, 8, 8), new Vector2(0.5f), 100f, "box"),
            new Sprite(texture, new SpriteRect(8, 0, 16, 4), new Vector2(0.5f), 100f, "bar"),
        };
        return new SkeletonAtlas(new SpriteAtlas(name, texture, sprites), new Material(Shader.Find(Shader.DissolveName)!));
    }

    public static SkeletonDefinition Definition(string json = Json) => SkeletonDefinition.Parse(json, [Atlas()], "fixture");

    public static SkeletonAsset Asset() => new("fixture", Definition());

    public static string RepositoryRoot()
    {
        // Climbs until a folder holds the solution file; above the drive's root Parent is null,
        // which ends the loop and raises the error.
        var directory = new DirectoryInfo(AppContext.BaseDirectory);
        while (directory is not null && !File.Exists(Path.Combine(directory.FullName, "Orvane.sln")))
        {
            directory = directory.Parent;
        }
        return directory?.FullName ?? throw new InvalidOperationException("Orvane.sln not found above the test directory.");
    }

    public static string HeroDirectory => Path.Combine(RepositoryRoot(), "assets", "Content", "role", "hero-pro");

    public static string HeroFile => Path.Combine(HeroDirectory, "hero-pro_SkeletonData.json");
}
