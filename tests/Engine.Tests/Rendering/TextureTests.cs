/*
 * Covers textures and what is built on them: pixel access and PNG coding, sprites cut from an
 * atlas, and material properties. The tests work on in-memory objects and need no running engine.
 * Failure cases check the message as well as the exception type where the message has to lead a
 * reader to the faulty texture or region.
 */
using Orvane.Engine.Rendering;

namespace Orvane.Engine.Tests.Rendering;

public sealed class TextureTests
{
    [Fact]
    public void PngRoundTripKeepsEveryPixelIncludingAlpha()
    {
        var texture = new Texture2D(3, 2) { Name = "probe" };
        texture.SetPixel32(0, 0, new Color32(10, 20, 30, 40));
        texture.SetPixel32(2, 1, new Color32(255, 128, 0, 255));
        texture.SetPixel(1, 0, new Color(0f, 1f, 0f, 0.5f));
        // Read after the pixel writes, so the difference asserted below comes from Apply alone.
        var version = texture.Version;
        texture.Apply();
        Assert.NotEqual(version, texture.Version);

        var decoded = Texture2D.LoadPng(texture.EncodeToPng(), "copy");
        Assert.Equal((3, 2), (decoded.Width, decoded.Height));
        Assert.Equal(texture.GetPixels32(), decoded.GetPixels32());
        // An alpha of 0.5 is stored as 128, since 0.5 * 255 = 127.5 rounds up.
        Assert.Equal(new Color32(0, 255, 0, 128), decoded.GetPixel32(1, 0));
    }

    [Fact]
    public void Rgb24ReadsAndEncodesOpaque()
    {
        var texture = new Texture2D(2, 1, TextureFormat.RGB24);
        Assert.Equal(new Color32(0, 0, 0, 255), texture.GetPixel32(1, 0));
        // The zero alpha is dropped: an RGB24 texture reads back as 255 whatever was written.
        texture.SetPixel32(0, 0, new Color32(9, 8, 7, 0));
        Assert.Equal(new Color32(9, 8, 7, 255), texture.GetPixel32(0, 0));
        Assert.Equal(new Color32(9, 8, 7, 255), Texture2D.LoadPng(texture.EncodeToPng()).GetPixel32(0, 0));
        texture.SetPixelBlock(1, 0, 1, 1, [1, 2, 3, 0], 4);
        Assert.Equal(new Color32(1, 2, 3, 255), texture.GetPixel32(1, 0));
        // Byte 7 is the alpha of the second pixel (1 * 4 + 3), so even RGB24 keeps four bytes a
        // pixel in Pixels, with alpha filled in.
        Assert.Equal(255, texture.Pixels[7]);
    }

    [Fact]
    public void BadInputIsRefusedWithTheTextureNamed()
    {
        var texture = new Texture2D(2, 2) { Name = "probe" };
        // Valid x values here are 0 and 1, so 2 is the first one out of range.
        Assert.Contains("(2, 0) is outside texture 'probe'", Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixel32(2, 0)).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixel32(0, -1, default));
        Assert.Contains("has 4 pixels, got 3", Assert.Throws<ArgumentException>(() => texture.SetPixels32(new Color32[3])).Message);
        Assert.Contains("'junk'", Assert.Throws<InvalidDataException>(() => Texture2D.LoadPng([1, 2, 3, 4], "junk")).Message);
        // Starting at 1 with a size of 2, the rectangle ends at 3 on both axes, past the 2 by 2
        // texture.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(texture, new SpriteRect(1, 1, 2, 2), default));
    }

    [Fact]
    public void AtlasCutsNamedRegionsAndNamesAMalformedOne()
    {
        var texture = new Texture2D(64, 32) { Name = "sheet" };
        var atlas = SpriteAtlas.FromJson("""
            { "texture": "sheet.png", "pixelsPerUnit": 32,
              "regions": [ { "name": "a", "rect": [0, 0, 32, 32] }, { "name": "b", "rect": [32, 0, 32, 16], "pivot": [0.5, 0] } ] }
            """, texture, "sheet");
        Assert.Equal("sheet.png", SpriteAtlas.ReadTextureFile("""{ "texture": "sheet.png" }""", "sheet"));
        Assert.Equal(2, atlas.Sprites.Count);
        var b = atlas.GetSprite("b")!;
        Assert.Equal(new SpriteRect(32, 0, 32, 16), b.Rect);
        // World size is the region divided by pixelsPerUnit: 32 / 32 = 1 and 16 / 32 = 0.5.
        Assert.Equal(new System.Numerics.Vector2(1f, 0.5f), b.WorldSize);
        Assert.Null(atlas.GetSprite("c"));

        // The region ends at x = 40 + 32 = 72, beyond the sheet's width of 64.
        var error = Assert.Throws<InvalidDataException>(() => SpriteAtlas.FromJson(
            """{ "regions": [ { "name": "wide", "rect": [40, 0, 32, 32] } ] }""", texture, "sheet"));
        Assert.Contains("region 'wide'", error.Message);
    }

    [Fact]
    public void MaterialReadsShaderDefaultsAndCopiesIndependently()
    {
        var material = new Material(Shader.Find(Shader.DissolveName)!);
        Assert.True(material.HasProperty(Shader.DissolutionProperty));
        Assert.False(material.HasProperty("_Other"));
        Assert.Equal(1f, material.GetFloat(Shader.DissolutionProperty));
        // An unknown property reads as 0 and does not throw, so HasProperty is the way to tell it
        // from a real zero.
        Assert.Equal(0f, material.GetFloat("_Other"));

        material.SetFloat(Shader.DissolutionProperty, 0.3f);
        var copy = new Material(material);
        copy.SetFloat(Shader.DissolutionProperty, 0.9f);
        Assert.Equal(0.3f, material.GetFloat(Shader.DissolutionProperty));
        Assert.Null(Shader.Find("No/Such"));
        // The null-forgiving mark only quiets the compiler; the null from Find does reach the
        // constructor.
        Assert.Throws<ArgumentNullException>(() => new Material(Shader.Find("No/Such")!));
    }
}
