/*
 * Checks how the pictures of a skin are gathered into one texture and material, and how the packer
 * beneath it chooses places and page size. Tests build skins from small solid-colour sprites,
 * repack them, then inspect the new skin's attachments, rectangles and pixels. The packer keeps
 * its picture cache in static state, so a test that counts cached pictures has to clear it before
 * it starts.
 */
using System.Numerics;
using Orvane.Engine.Rendering;

namespace Orvane.Skeletal.Tests;

public sealed class RepackTests
{
    private static Sprite Picture(int width, int height, Color32 fill, string name)
    {
        // The coloured area sits 2 px inside a larger texture, so a packer that copied from the
        // texture's corner instead of the sprite's rectangle would be caught by the pixel checks.
        var texture = new Texture2D(width + 4, height + 4) { Name = name };
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                texture.SetPixel32(x + 2, y + 2, fill);
            }
        }
        return new Sprite(texture, new SpriteRect(2, 2, width, height), new Vector2(0.5f), 100f, name);
    }

    [Fact]
    public void PicturesArePackedOnceWithoutOverlapWithPaddingIntoOneTexture()
    {
        // Pictures cached by an earlier test would otherwise upset the count of 3 checked at the
        // end.
        SkinPacker.ClearCache();
        var helmet = Picture(40, 30, new Color32(255, 0, 0, 255), "helmet");
        var skin = new Skin("collected");
        skin.SetAttachment(0, "helmet", new QuadAttachment("helmet", helmet));
        skin.SetAttachment(1, "helmet", new QuadAttachment("helmet", helmet) { Width = 80 }); // same picture twice
        skin.SetAttachment(2, "boot", new QuadAttachment("boot", Picture(30, 30, new Color32(0, 255, 0, 255), "boot")));
        skin.SetAttachment(3, "cape", new MeshShapeAttachment("cape", Picture(20, 50, new Color32(0, 0, 255, 255), "cape"), [0, 0, 1, 0, 0, 1], null, [0, 0, 1, 0, 0, 1], [0, 1, 2]));
        var marker = new MarkerAttachment("tip");
        skin.SetAttachment(3, "tip", marker);
        var template = new Material(Shader.Find(Shader.DissolveName)!);
        template.SetFloat(Shader.DissolutionProperty, 0.7f);

        var result = SkinPacker.Repack(skin, "Repacked skin", template);

        Assert.Equal("Repacked skin", result.Skin.Name);
        Assert.Equal(5, result.Skin.Count);
        // The marker has no picture, so the same object is handed over rather than a copy.
        Assert.Same(marker, result.Skin.GetAttachment(3, "tip"));
        // A 64 px page is too small: helmet and boot need 40 + 2 + 30 = 72 px side by side, and a
        // second row below the 50 px cape would end at 82.
        Assert.Equal((128, 128), (result.Texture.Width, result.Texture.Height));
        Assert.Equal(TextureFormat.RGBA32, result.Texture.Format);
        Assert.Same(result.Texture, result.Material.MainTexture);
        // The template's property values carry over to the new material, while the template itself
        // stays a separate object.
        Assert.Equal(0.7f, result.Material.GetFloat(Shader.DissolutionProperty));
        Assert.NotSame(template, result.Material);
        var textured = result.Skin.GetAttachments().Select(e => e.Attachment).OfType<TexturedAttachment>().ToList();
        Assert.All(textured, a => Assert.Same(result.Texture, a.Picture!.Texture));
        Assert.All(textured, a => Assert.Same(result.Material, a.Material));
        Assert.Equal(80f, ((QuadAttachment)result.Skin.GetAttachment(1, "helmet")!).Width); // the attachment keeps its size
        var places = textured.Select(a => a.Picture!.Rect).Distinct().ToList();
        // Four textured attachments share three rectangles, because both helmet attachments point
        // to a single packed copy.
        Assert.Equal(3, places.Count);
        foreach (var a in places)
        {
            foreach (var b in places.Where(b => b != a))
            {
                // Two rectangles are apart when a gap of at least 2 px separates them on either
                // axis; one of the four sides is enough.
                var apart = a.X + a.Width + 2 <= b.X || b.X + b.Width + 2 <= a.X || a.Y + a.Height + 2 <= b.Y || b.Y + b.Height + 2 <= a.Y;
                Assert.True(apart, $"{a} and {b} are closer than 2 px");
            }
        }
        var boot = result.Skin.GetAttachment(2, "boot") as TexturedAttachment;
        var rect = boot!.Picture!.Rect;
        // The first and last pixels of the rectangle must both be green, so a copy shifted by even
        // one pixel along the diagonal fails.
        Assert.Equal(new Color32(0, 255, 0, 255), result.Texture.GetPixel32(rect.X, rect.Y));
        Assert.Equal(new Color32(0, 255, 0, 255), result.Texture.GetPixel32(rect.X + rect.Width - 1, rect.Y + rect.Height - 1));
        Assert.Equal(3, SkinPacker.CachedPictureCount);
        SkinPacker.ClearCache();
        Assert.Equal(0, SkinPacker.CachedPictureCount);
    }

    /// <summary>
    /// Rows one and three hold pictures that fit alone but not together: 600 + 2 + 600 = 1202
    /// exceeds 1024, and 100 + 2 + 100 = 202 exceeds 128. In the second a single picture is too
    /// wide, which has its own message.
    /// </summary>
    [Theory]
    [InlineData(600, 600, 2, 1024, "do not fit a 1024x1024 texture")]
    [InlineData(1100, 10, 1, 1024, "1100x10 picture does not fit")]
    [InlineData(100, 100, 2, 128, "do not fit a 128x128 texture")]
    public void PicturesBeyondTheSizeLimitAreRefusedNamingTheSkin(int width, int height, int count, int maxSize, string expected)
    {
        var skin = new Skin("big");
        for (var i = 0; i < count; i++)
        {
            skin.SetAttachment(i, "p", new QuadAttachment("p", Picture(width, height, new Color32(1, 2, 3, 255), $"p{i}")));
        }
        var error = Assert.Throws<InvalidOperationException>(() => SkinPacker.Repack(skin, "Repacked skin", new Material(Shader.Sprite), maxSize, clearCache: true));
        Assert.Contains("skin 'big'", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void ThePackerFillsRowsAndGrowsThePageOnlyAsNeeded()
    {
        var (size, places) = ShelfPacker.Pack([(10, 10), (10, 10), (10, 10)], 2, 1024);
        Assert.Equal(32, size); // 16 px holds one 10 px square per row with the padding
        Assert.Equal(3, places.Distinct().Count());
        // The second square starts at 10 + 2 = 12. A third in that row would start at 24 and end
        // at 34, beyond 32.
        Assert.Equal(new[] { 0, 12 }, places.Take(2).Select(p => p.X));
        Assert.Equal(12, places[2].Y); // the third does not fit the 32 px row
        // The page may grow up to the limit itself, not just to a size below it.
        Assert.Equal(1024, ShelfPacker.Pack([(1000, 1000)], 2, 1024).PageSize);
    }
}
