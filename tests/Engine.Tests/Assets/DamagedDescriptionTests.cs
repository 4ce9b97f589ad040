/*
 * Feeds malformed JSON to the sprite atlas and asset catalog readers and checks that the faults
 * surface as InvalidDataException. Each case pairs a document with a fragment that the message
 * must hold, so the error has to point at the faulty field or entry as well as at the atlas or the
 * catalog path.
 */
using Orvane.Engine.Assets;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.Tests.Assets;

public sealed class DamagedDescriptionTests
{
    [Theory]
    [InlineData("null", "top level")]
    [InlineData("[]", "top level")]
    [InlineData("""{ "texture": 5 }""", "\"texture\"")]
    [InlineData("""{ "pixelsPerUnit": "32" }""", "\"pixelsPerUnit\"")]
    [InlineData("""{ "regions": { "a": 1 } }""", "\"regions\"")]
    [InlineData("""{ "regions": [ 7 ] }""", "region 0")]
    [InlineData("""{ "regions": [ { "name": 3, "rect": [0, 0, 1, 1] } ] }""", "\"name\"")]
    [InlineData("""{ "regions": [ { "name": "a", "rect": "0,0,1,1" } ] }""", "region 'a' (0): \"rect\"")]
    [InlineData("""{ "regions": [ { "name": "a", "rect": [0, 0, 1.5, 1] } ] }""", "region 'a' (0): \"rect\"")]
    [InlineData("""{ "regions": [ { "name": "a", "rect": [0, 0, 1, 1], "pivot": [0.5] } ] }""", "\"pivot\"")]
    public void Sprite_atlas_faults_are_invalid_data_naming_the_atlas(string json, string named)
    {
        var texture = new Texture2D(4, 4) { Name = "sheet" };
        var error = Assert.Throws<InvalidDataException>(() =>
        {
            // Either reader may throw. JSON that contains the word "texture" reaches
            // ReadTextureFile as it is; other cases give it a well-formed document, so their fault
            // has to be found by FromJson on the next line.
            SpriteAtlas.ReadTextureFile(json.Contains("texture", StringComparison.Ordinal) ? json : """{ "texture": "x.png" }""", "demo/sheet");
            SpriteAtlas.FromJson(json, texture, "demo/sheet");
        });
        Assert.Contains("Atlas 'demo/sheet'", error.Message);
        Assert.Contains(named, error.Message);
    }

    [Theory]
    [InlineData("null", "top level")]
    [InlineData("[]", "top level")]
    [InlineData("""{ "entries": {} }""", "\"entries\"")]
    [InlineData("""{ "entries": [ 5 ] }""", "entry 0 must be an object")]
    [InlineData("""{ "entries": [ { "address": 1, "file": "a", "type": "TextAsset" } ] }""", "entry 0 has no \"address\"")]
    public void Catalog_faults_are_invalid_data_naming_the_file(string json, string named)
    {
        // The JSON is passed in directly; the path is there to be quoted in the message, and the
        // test creates no file at it.
        var error = Assert.Throws<InvalidDataException>(() => AssetCatalog.Parse(json, Path.GetTempPath(), "/assets/catalog.json"));
        Assert.Contains("/assets/catalog.json", error.Message);
        Assert.Contains(named, error.Message);
    }
}
