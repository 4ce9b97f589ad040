/*
 * Tests reading skeleton data, from JSON text through SkeletonDefinition.Parse and from files
 * through SkeletonAsset.LoadFile. Well-formed data, in the shared fixture and in the hero's files,
 * must yield the expected bones, slots, skins, clips and events. Malformed data must raise
 * InvalidDataException with a message that names the skeleton or atlas and the faulty element. The
 * second class writes its damaged files into a temporary directory, since LoadFile follows the
 * atlas names it finds in them.
 */
using System.Numerics;

namespace Orvane.Skeletal.Tests;

public sealed class DefinitionTests
{
    /// <summary>
    /// Each row is broken in one place, and the expected text names that place. In the mesh row
    /// four vertex numbers make two points, so the valid indexes are 0 and 1 and index 2 is
    /// refused. In the rotate row with times 1 and 0.5 the second key goes back in time, hence
    /// rotate[1].
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("""{ "bones": [] }""", "bones")]
    [InlineData("""{ "bones": [ { "name": "a", "parent": "b" } ] }""", "bone 'a': parent 'b'")]
    [InlineData("""{ "bones": [ { "name": "a" }, { "name": "a" } ] }""", "bone 'a': the name is used twice")]
    [InlineData("""{ "bones": [ { "name": "a", "x": "1" } ] }""", "bone 'a': \"x\" must be a number")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "nope" } ] }""", "slot 's': unknown bone 'nope'")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a", "color": "red" } ] }""", "slot 's': \"color\" 'red'")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a" } ], "skins": { "default": { "s": { "x": { "region": "missing" } } } } }""", "skin 'default' slot 's' attachment 'x': region 'missing'")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a" } ], "skins": { "default": { "s": { "box": { "type": "blob" } } } } }""", "unknown attachment type 'blob'")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a" } ], "skins": { "default": { "s": { "box": { "type": "mesh", "vertices": [0, 0, 1, 1], "uvs": [0, 0, 1, 1], "triangles": [0, 1, 2] } } } } }""", "attachment 'box': Mesh 'box': triangle index 2")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "skins": { "default": { "ghost": {} } } }""", "skin 'default': unknown slot 'ghost'")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "walk": { "bones": { "leg": { "rotate": [ { "time": 0 } ] } } } } }""", "animation 'walk': unknown bone 'leg'")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "walk": { "bones": { "a": { "spin": [ { "time": 0 } ] } } } } }""", "animation 'walk' bone 'a' spin: unknown bone channel")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "walk": { "bones": { "a": { "rotate": [ { "time": 1 }, { "time": 0.5 } ] } } } } }""", "animation 'walk' bone 'a' rotate[1]: time 0.5")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "walk": { "bones": { "a": { "rotate": [ { "time": 0, "curve": "wobbly" } ] } } } } }""", "rotate[0]: unknown curve 'wobbly'")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "walk": { "bones": { "a": { "rotate": [ { "time": 0, "curve": [2, 0, 0, 1] } ] } } } } }""", "rotate[0]: bezier control x")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "walk": { "events": [ { "time": 0, "name": "boom" } ] } } }""", "animation 'walk' events[0]: unknown event 'boom'")]
    public void MalformedDataIsRefusedNamingTheElement(string json, string expected)
    {
        // An atlas is supplied, so the row with region 'missing' fails on the lookup and not for
        // want of an atlas; 'broken' is the name the message has to repeat.
        var error = Assert.Throws<InvalidDataException>(() => SkeletonDefinition.Parse(json, [Fixtures.Atlas()], "broken"));
        Assert.Contains("Skeleton 'broken'", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void ReadsBonesSlotsSkinsEventsAndClips()
    {
        var definition = Fixtures.Definition();
        Assert.Equal(["root", "upper", "lower"], definition.Bones.Select(b => b.Name));
        // Same rather than equal: a parent link must point at the very bone that FindBone returns.
        Assert.Same(definition.FindBone("upper"), definition.FindBone("lower")!.Parent);
        Assert.Equal(1, definition.FindSlotIndex("b"));
        // An unknown slot gives -1 instead of an exception.
        Assert.Equal(-1, definition.FindSlotIndex("zzz"));
        // Two decimals let through an alpha such as 128/255 = 0.502.
        Assert.Equal(0.5f, definition.FindSlot("b")!.Color.A, 2);
        Assert.Equal(["default", "red"], definition.Skins.Select(s => s.Name));
        // Attachments are looked up by slot index and name: 'box' sits in slot 0 and 'tip' in slot
        // 1.
        var box = Assert.IsType<QuadAttachment>(definition.DefaultSkin!.GetAttachment(0, "box"));
        Assert.Equal(new Vector2(8, 8), new Vector2(box.Width, box.Height));
        Assert.IsType<MarkerAttachment>(definition.DefaultSkin.GetAttachment(1, "tip"));
        Assert.Equal(2f, definition.FindClip("swing")!.Duration);
        Assert.Equal(3, definition.FindClip("swing")!.Events!.Events.Single().Int);
    }

    [Fact]
    public void TheHeroLoadsFromItsFilesWithItsSkinsAndAnimations()
    {
        var hero = SkeletonAsset.LoadFile(Fixtures.HeroFile);
        foreach (var skin in new[] { "default", "weapon/sword", "weapon/morningstar" })
        {
            Assert.NotNull(hero.Definition.FindSkin(skin));
        }
        foreach (var clip in new[] { "idle", "run", "attack" })
        {
            Assert.NotNull(hero.Definition.FindClip(clip));
        }
        // Single also fails when the clip has no event or more than one.
        Assert.Equal("hit", hero.Definition.FindClip("attack")!.Events!.Events.Single().Name);
        Assert.Equal(Orvane.Engine.Rendering.Shader.DissolveName, hero.Atlases[0].Material.Shader.Name);
    }
}

public sealed class DamagedSkeletonFileTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance for each row, so every case gets a fresh directory, which
    /// Dispose removes along with the files in it.
    /// </summary>
    private readonly string _directory = Directory.CreateTempSubdirectory("orvane-skeleton-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    /// <summary>
    /// Expected names follow the file names: sk.json gives 'sk', and a.json loaded through it gives
    /// 'sk/a'. In the first three rows the skeleton itself is refused, so the atlas text plays no
    /// part.
    /// </summary>
    [Theory]
    [InlineData("null", "{}", "Skeleton 'sk': the top level")]
    [InlineData("[]", "{}", "Skeleton 'sk': the top level")]
    [InlineData("""{ "atlases": [ 3 ] }""", "{}", "Skeleton 'sk': atlases[0]")]
    [InlineData("""{ "atlases": [ "a.json" ] }""", "[]", "Atlas 'sk/a': the top level")]
    [InlineData("""{ "atlases": [ "a.json" ] }""", "null", "Atlas 'sk/a': the top level")]
    [InlineData("""{ "atlases": [ "a.json" ] }""", """{ "texture": 3 }""", "Atlas 'sk/a' names no \"texture\"")]
    [InlineData("""{ "atlases": [ "a.json" ] }""", """{ "texture": "p.png", "shader": 7 }""", "Atlas 'sk/a': \"shader\"")]
    [InlineData("""{ "atlases": [ "a.json" ] }""", """{ "texture": "p.png", "floats": [ 1 ] }""", "Atlas 'sk/a': \"floats\"")]
    [InlineData("""{ "atlases": [ "a.json" ] }""", """{ "texture": "p.png", "regions": [ 5 ] }""", "Atlas 'sk/a' region 0")]
    public void Damaged_skeleton_and_atlas_files_are_invalid_data_naming_the_file(string skeleton, string atlas, string expected)
    {
        var path = Path.Combine(_directory, "sk.json");
        File.WriteAllText(path, skeleton);
        File.WriteAllText(Path.Combine(_directory, "a.json"), atlas);
        // The copied picture gives "p.png" something to point at, so rows naming it fail on the
        // shader, floats or regions and not on a missing texture.
        File.Copy(Path.Combine(Fixtures.HeroDirectory, "hero-pro.png"), Path.Combine(_directory, "p.png"), overwrite: true);
        var error = Assert.Throws<InvalidDataException>(() => SkeletonAsset.LoadFile(path));
        Assert.Contains(expected, error.Message);
    }
}
