/*
 * Covers the life of a gui package: loading, lookup by name, id, path and url, object creation,
 * refusal of bad descriptions, and release. Tests run on a stage whose temporary resources hold
 * the test package, so they may write further descriptions beside it. A table of broken
 * descriptions pins the error text to the exact place of the fault. The last two tests put their
 * own loader in front of the default one to watch what is requested and who releases it.
 */
using Orvane.Engine;
using Orvane.Engine.Audio;
using Orvane.Engine.Rendering;
using Orvane.Gui.Packages;

namespace Orvane.Gui.Tests;

public sealed class PackageTests
{
    [Fact]
    public void LoadsTheTestPackageAndCreatesObjectsByNameAndUrl()
    {
        using var stage = new GuiTestStage();
        var package = stage.Package!;
        Assert.Equal(("tst8pk01", "Test"), (package.Id, package.Name));
        // Adding a path that is already loaded returns the same instance instead of a second
        // package.
        Assert.Same(package, GuiPackage.AddPackage(GuiTestStage.PackagePath));
        Assert.Same(package, GuiPackage.GetByName("Test"));
        Assert.Same(package, GuiPackage.GetById("tst8pk01"));

        var byName = Assert.IsType<GuiComponent>(GuiPackage.CreateObject("Test", "Main"));
        // The url is the scheme, the package's eight-character id and the item id run together:
        // tst8pk01 and then c0. Both routes must give the same children in the same order.
        var byUrl = Assert.IsType<GuiComponent>(GuiPackage.CreateObjectFromUrl("ui://tst8pk01c0"));
        Assert.Equal((1080f, 1920f), (byUrl.Width, byUrl.Height));
        Assert.Equal(byName.Children.Select(c => c.Name), byUrl.Children.Select(c => c.Name));
        Assert.Equal("ui://tst8pk01c0", byUrl.PackageItem!.Url);

        var red = Assert.IsType<GuiImage>(GuiPackage.CreateObjectFromUrl("ui://tst8pk01i0"));
        // The image takes its size from its region of the atlas; nothing here sets one.
        Assert.Equal((16f, 16f), (red.Width, red.Height));
        Assert.Equal(new RectF(0, 0, 16, 16), red.Picture!.Region);
        Assert.NotNull(package.GetItemByName("click")!.Sound);
        Assert.IsType<GuiButton>(byUrl.GetChild("btnOK"));
        Assert.Equal("OK", ((GuiButton)byUrl.GetChild("btnOK")!).Title);
        // Creation throws for an unknown item, whereas a lookup by url gives null. Assert.Throws
        // accepts exactly this exception type and no subclass.
        Assert.Throws<ArgumentException>(() => GuiPackage.CreateObject("Test", "Nothing"));
        Assert.Throws<ArgumentException>(() => GuiPackage.CreateObjectFromUrl("ui://tst8pk01zz"));
    }

    /// <summary>
    /// Two forms resolve: package id and item id without a separator, and package name and item
    /// name with a slash. The others give null without throwing: an id with no item after it, text
    /// too short to hold an id, another scheme, and an id that belongs to no loaded package.
    /// </summary>
    [Theory]
    [InlineData("ui://tst8pk01c0", "Main")]
    [InlineData("ui://Test/Main", "Main")]
    [InlineData("ui://tst8pk01", null)]
    [InlineData("ui://abc", null)]
    [InlineData("http://tst8pk01c0", null)]
    [InlineData("ui://zzzzzzzzc0", null)]
    public void ResolvesItemUrls(string url, string? itemName)
    {
        using var stage = new GuiTestStage();
        Assert.Equal(itemName, GuiPackage.GetItemByUrl(url)?.Name);
    }

    /// <summary>
    /// Rows that need an atlas write ATLAS and get this item. The image it names is in the stage's
    /// folder, so such a row fails for its rectangle or glyph and not for a missing file.
    /// </summary>
    private const string Atlas = """{ "id": "a0", "type": "atlas", "file": "Test_atlas0.png" }""";

    /// <summary>
    /// Each row pairs a description with a fragment the error must contain. The fragment walks down
    /// to the fault by item id, item name and then the zero-based index and name of the inner part,
    /// so "child 1 'b', relation 0" is the first relation of the second child. A change to the
    /// wording of an error has to be made here as well. The two large sizes differ on purpose: 1e30
    /// fits a float and fails the range check, while 1e39 exceeds the float maximum of about 3.4e38
    /// and fails as not finite.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Bad", "items": [] }""", "Gui package 'fui/Bad': 'id' is missing")]
    [InlineData("""{ "id": "short", "name": "Bad", "items": [] }""", "the id 'short' must have 8 characters")]
    [InlineData("""{ "id": "bad00001", "name": "Bad", "items": [ { "id": "c1", "type": "component", "name": "Main", "size": [1, 1], "children": [ { "type": "foo", "name": "x" } ] } ] }""",
        "item 'c1' (Main), child 0 'x': unknown type 'foo'")]
    [InlineData("""{ "id": "bad00001", "name": "Bad", "items": [ { "id": "i0", "type": "image", "name": "red", "atlas": "zz", "rect": [0, 0, 1, 1] } ] }""",
        "item 'i0' (red): 'atlas' names 'zz'")]
    [InlineData("""{ "id": "bad00001", "name": "Bad", "items": [ ATLAS, { "id": "i0", "type": "image", "name": "red", "atlas": "a0", "rect": [0, 0, 64, 1] } ] }""",
        "item 'i0' (red): 'rect' (x:0, y:0, w:64, h:1) lies outside the atlas 'a0'")]
    [InlineData("""{ "id": "bad00001", "name": "Bad", "items": [ { "id": "c1", "type": "component", "name": "Main", "size": [1, 1], "children": [ { "type": "graph", "name": "x", "states": { "nope": {} } } ] } ] }""",
        "item 'c1' (Main), child 0 'x': 'states' names the controller 'nope'")]
    [InlineData("""{ "id": "bad00001", "name": "Bad", "items": [ { "id": "c1", "type": "component", "name": "Main", "size": [1, 1], "transitions": [ { "name": "t0", "steps": [ { "target": "ghost", "property": "alpha", "to": 0 } ] } ] } ] }""",
        "item 'c1' (Main), transition 't0', step 0: 'target' names 'ghost'")]
    [InlineData("""{ "id": "bad00001", "name": "Bad", "items": [ { "id": "c1", "type": "component", "size": [1, 1] }, { "id": "c1", "type": "component", "size": [1, 1] } ] }""",
        "item 'c1': the id is used twice")]
    [InlineData("""{ "id": "bad00001", "name": "Bad", "items": [ { "id": "c1", "type": "component", "name": "Loop", "size": [1, 1], "children": [ { "type": "component", "src": "c1" } ] } ] }""",
        "item 'c1' (Loop): the component contains itself")]
    [InlineData("""{ "id": "bad00001", "name": "Bad", "items": [ { "id": "c1", "type": "component", "name": "Main", "size": [1, 1], "children": [ { "type": "graph", "name": "g", "fillColor": "red" } ] } ] }""",
        "item 'c1' (Main), child 0 'g': 'fillColor' must be a colour")]
    [InlineData("""{ "id": "bad00001", "name": "Bad", "items": [ { "id": "c1", "type": "component", "name": "Main" } ] }""",
        "item 'c1' (Main): 'size' is missing")]
    [InlineData("""{ "id": "bad00001", "name": "Bad", "items": [ { "id": "s0", "type": "sound", "name": "boom", "file": "../../secret.wav" } ] }""",
        "item 's0' (boom): the file '../../secret.wav' must lie beside the package")]
    [InlineData("""{ "id": "bad00001", "name": "Bad", "items": [ { "id": "c1", "type": "component", "name": "Main", "size": [1, 1], "children": { "type": "graph" } } ] }""",
        "item 'c1' (Main): 'children' must be an array")]
    [InlineData("""{ "id": "bad00001", "name": "Bad", "items": [ { "id": "c1", "type": "component", "name": "Main", "size": [1, 1], "children": [ 3 ] } ] }""",
        "item 'c1' (Main), child 0: must be an object, found a number")]
    [InlineData("""{ "id": "bad00001", "name": "Bad", "items": [ { "id": "c1", "type": "component", "name": "Main", "size": [1, 1], "controllers": [ "c" ] } ] }""",
        "item 'c1' (Main), controller 0: must be an object, found a string")]
    [InlineData("""{ "id": "bad00001", "name": "Bad", "items": [ { "id": "c1", "type": "component", "name": "Main", "size": [1, 1], "controllers": [ { "name": "c", "pages": [ 5 ] } ] } ] }""",
        "item 'c1' (Main), controller 'c', page 0: must be an object")]
    [InlineData("""{ "id": "bad00001", "name": "Bad", "items": [ { "id": "c1", "type": "component", "name": "Main", "size": [1, 1], "controllers": [ { "name": "c", "pages": { } } ] } ] }""",
        "item 'c1' (Main), controller 'c': 'pages' must be an array")]
    [InlineData("""{ "id": "bad00001", "name": "Bad", "items": [ { "id": "c1", "type": "component", "name": "Main", "size": [1, 1], "transitions": [ { "name": "t0", "steps": [ [] ] } ] } ] }""",
        "item 'c1' (Main), transition 't0', step 0: must be an object, found an array")]
    [InlineData("""{ "id": "bad00001", "name": "Bad", "items": [ { "id": "c1", "type": "component", "name": "Main", "size": [1, 1], "children": [ { "type": "graph", "name": "g", "size": [1e30, 1] } ] } ] }""",
        "item 'c1' (Main), child 0 'g': 'size' [1E+30, 1] is out of range")]
    [InlineData("""{ "id": "bad00001", "name": "Bad", "items": [ { "id": "c1", "type": "component", "name": "Main", "size": [1, 1], "children": [ { "type": "graph", "name": "g", "size": [1e39, 1] } ] } ] }""",
        "item 'c1' (Main), child 0 'g': 'size' must be two finite numbers")]
    [InlineData("""{ "id": "bad00001", "name": "Bad", "items": [ { "id": "c1", "type": "component", "name": "Main", "size": [-1, 5] } ] }""",
        "item 'c1' (Main): 'size' [-1, 5] is out of range")]
    [InlineData("""{ "id": "bad00001", "name": "Bad", "items": [ """, "Gui package 'fui/Bad': not valid JSON")]
    [InlineData("""CHILDREN "children": [ { "type": "image", "name": "pic", "src": "nothere" } ] } ] }""",
        "child 0 'pic': 'src' names 'nothere', which is no item of this package")]
    [InlineData("""CHILDREN "children": [ { "type": "graph", "name": "a" }, { "type": "graph", "name": "b", "relations": [ { "target": "ghost", "types": ["leftLeft"] } ] } ] } ] }""",
        "child 1 'b', relation 0: 'target' names 'ghost', which is no child of this component")]
    [InlineData("""CHILDREN "children": [ { "type": "graph", "name": "b", "relations": [ { "types": ["sideways"] } ] } ] } ] }""",
        "child 0 'b', relation 0: unknown relation 'sideways'")]
    [InlineData("""CHILDREN "children": [ { "type": "graph", "name": "b", "filter": { "type": "sepia" } } ] } ] }""",
        "child 0 'b', filter: 'type' must be color or blur, got 'sepia'")]
    [InlineData("""CHILDREN "children": [ { "type": "graph", "name": "b", "filter": { "type": "color", "hue": 4 } } ] } ] }""",
        "child 0 'b', filter: 'hue' must lie within -1..1")]
    [InlineData("""CHILDREN "mask": "ghost", "children": [ { "type": "graph", "name": "b" } ] } ] }""",
        "item 'c1' (Main): 'mask' names 'ghost', which is no child of this component")]
    [InlineData("""CHILDREN "children": [ { "type": "text", "name": "t", "autoSize": "sideways" } ] } ] }""",
        "child 0 't': 'autoSize' must be one of none, both, height, shrink, got 'sideways'")]
    [InlineData("""CHILDREN "children": [ { "type": "text", "name": "t", "font": "nofont" } ] } ] }""",
        "child 0 't': 'font' names 'nofont', which is neither a font item nor a registered font")]
    [InlineData("""CHILDREN "margin": [1, 2, 3] } ] }""",
        "item 'c1' (Main): 'margin' must be four numbers")]
    [InlineData("""{ "id": "bad00001", "name": "Bad", "items": [ ATLAS, { "id": "f1", "type": "font", "name": "digits", "atlas": "a0", "size": 16, "glyphs": { "12": [0, 0, 4, 4] } } ] }""",
        "item 'f1' (digits), glyph '12': a glyph is named by exactly one character")]
    [InlineData("""{ "id": "bad00001", "name": "Bad", "items": [ ATLAS, { "id": "f1", "type": "font", "name": "digits", "atlas": "a0", "size": 16, "glyphs": { "1": [0, 0, 400, 4] } } ] }""",
        "item 'f1' (digits), glyph '1': (x:0, y:0, w:400, h:4) lies outside the atlas 'a0'")]
    public void RefusesABadPackageNamingThePlace(string json, string expected)
    {
        using var stage = new GuiTestStage();
        // CHILDREN, with its trailing space, becomes the opening of a package and of its component
        // c1, left open after the size. The row supplies the remaining properties and must close
        // the component, the item list and the package itself, which is why those rows end in "} ]
        // }". The match is case-sensitive, so the "children" key in the same text is untouched.
        File.WriteAllText(Path.Combine(stage.AssetsDirectory, "Resources", "fui", "Bad.json"), json.Replace("ATLAS", Atlas, StringComparison.Ordinal).Replace("CHILDREN ", "{ \"id\": \"bad00001\", \"name\": \"Bad\", \"items\": [ { \"id\": \"c1\", \"type\": \"component\", \"name\": \"Main\", \"size\": [100, 100], ", StringComparison.Ordinal));

        // A refusal must arrive as this exception type; a raw JSON or file error escaping from the
        // loader would fail the row.
        var error = Assert.Throws<GuiPackageException>(() => GuiPackage.AddPackage("fui/Bad"));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        // A failed load must leave nothing registered, or a later request for the path would
        // return a half-built package.
        Assert.Null(GuiPackage.GetByPath("fui/Bad"));
    }

    [Fact]
    public void AMissingPackageFileIsNamed()
    {
        using var stage = new GuiTestStage(loadPackage: false);
        var error = Assert.Throws<GuiPackageException>(() => GuiPackage.AddPackage("fui/Nowhere"));
        // The message gives the path with the extension that the caller did not write.
        Assert.Contains("'fui/Nowhere.json' was not found", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Shows that a loader answering with the custom mode takes over ownership: on removal the
    /// package passes its texture and sound to the hooks and does not release them itself.
    /// </summary>
    [Fact]
    public void ACustomLoaderGetsEveryFileAndCustomDestroyHooksGetTexturesAndSounds()
    {
        using var stage = new GuiTestStage(loadPackage: false);
        var asked = new List<string>();
        var destroyedTextures = new List<Texture>();
        var destroyedSounds = new List<AudioClip>();
        // The hooks are static and so apply to packages in general, which is why the finally block
        // below clears them.
        GuiPackage.CustomDestroyTexture = destroyedTextures.Add;
        GuiPackage.CustomDestroySound = destroyedSounds.Add;
        try
        {
            object? Loader(string name, string extension, Type type, out GuiDestroyMode mode)
            {
                asked.Add($"{name}{extension}:{type.Name}");
                // The default loader does the reading, but the mode it reports is discarded in
                // favour of the custom one.
                var loaded = GuiPackage.LoadFromResources(name, extension, type, out _);
                mode = GuiDestroyMode.Custom;
                return loaded;
            }

            var package = GuiPackage.AddPackage(GuiTestStage.PackagePath, Loader);
            var texture = package.GetItem("a0")!.Texture!;
            var sound = package.GetItem("s0")!.Sound!;

            // The loader is asked for the description first, then for the atlas and the sound,
            // once each. The name comes without its extension, which is passed separately, and the
            // type tells the loader what to return.
            Assert.Equal(["fui/Test.json:TextAsset", "fui/Test_atlas0.png:Texture2D", "fui/Test_click.wav:AudioClip"], asked);
            Assert.True(GuiPackage.RemovePackage("Test"));
            Assert.Equal([texture], destroyedTextures);
            Assert.Equal([sound], destroyedSounds);
            // The hook merely collected the texture, so it is still alive after the package is
            // gone.
            Assert.False(texture.IsReleased);
            Assert.Null(GuiPackage.GetByName("Test"));
        }
        finally
        {
            // This runs before the stage is disposed, so the stage's own cleanup finds no hooks
            // set.
            GuiPackage.CustomDestroyTexture = null;
            GuiPackage.CustomDestroySound = null;
        }
    }

    /// <summary>
    /// Two sides of loading: with the default loader, removing the package releases its texture;
    /// with a loader that returns null for an image, the package still loads and the gap shows up
    /// as null further on.
    /// </summary>
    [Fact]
    public void TheDefaultLoaderReleasesAndALoaderGivingNothingLeavesTheItemEmpty()
    {
        using var stage = new GuiTestStage();
        var texture = stage.Package!.GetItem("a0")!.Texture!;
        // Removal takes the path here and the name in the test above; both find the package. It
        // also clears the way for loading the same path again with another loader.
        GuiPackage.RemovePackage(GuiTestStage.PackagePath);
        Assert.True(texture.IsReleased);

        object? NoAtlas(string name, string extension, Type type, out GuiDestroyMode mode)
        {
            // The mode has to be assigned even when null is returned, because it is an out
            // parameter.
            mode = GuiDestroyMode.Destroy;
            // Only the png is withheld. The description and the sound still load, so the missing
            // texture is the one difference.
            return extension == ".png" ? null : GuiPackage.LoadFromResources(name, extension, type, out _);
        }

        var package = GuiPackage.AddPackage(GuiTestStage.PackagePath, NoAtlas);
        Assert.Null(package.GetItem("a0")!.Texture);
        // The image object is created all the same, with no picture, so a missing atlas does not
        // stop a screen from being built.
        Assert.Null(Assert.IsType<GuiImage>(package.CreateObject("red")).Picture);
    }
}
