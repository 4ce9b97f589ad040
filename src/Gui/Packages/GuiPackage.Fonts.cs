/*
 * Builds the font of a font item, either from the item's file data or, when the description has
 * 'glyphs', from regions of an atlas picture. ReadFont checks the description, cuts one picture
 * per character and registers the finished font under the item's url. The atlas must have its
 * texture by then, since a glyph without one is left out.
 */
using System.Numerics;
using System.Text.Json;
using Orvane.Engine;

namespace Orvane.Gui.Packages;

public sealed partial class GuiPackage
{
    /// <summary>The largest width or height a component, child, margin or font may have.</summary>
    public const float MaxSize = GuiJson.MaxSize;

    /// <summary>The font of a font item, or null when it has none.</summary>
    public static GuiFont? FontOf(GuiPackageItem item) => item.Font;

    // Outline fonts come from their file; bitmap fonts name an atlas and one picture per character:
    // "glyphs": { "0": [x, y, width, height, advance, offsetX, offsetY], ... } (advance and offsets optional).
    private GuiFont? ReadFont(GuiPackageItem item, string at)
    {
        var e = item.Description;
        GuiFont? font;
        if (!e.TryGetProperty("glyphs", out var glyphs))
        {
            // An item without file data yields null, and nothing is registered for it.
            font = item.FontData is { } data ? GuiFont.FromFile(item.Name, data) : null;
        }
        else
        {
            if (glyphs.ValueKind != JsonValueKind.Object)
            {
                throw new GuiPackageException($"{at}: 'glyphs' must be an object of characters.");
            }
            var atlasId = GuiJson.RequiredString(e, "atlas", at);
            // Looks in this package only; the atlas is given by item id, not by url.
            var atlas = GetItem(atlasId);
            if (atlas is not { Type: GuiItemType.Atlas })
            {
                throw new GuiPackageException($"{at}: 'atlas' names '{atlasId}', which is not an atlas item of this package.");
            }
            // The default of 0 fails the check below, so 'size' is in effect required.
            // 'lineHeight' falls back to it: a size of 24 alone gives a line height of 24.
            var size = GuiJson.Float(e, "size", 0f, at);
            var lineHeight = GuiJson.Float(e, "lineHeight", size, at);
            if (!(size > 0f && size <= MaxSize) || !(lineHeight > 0f && lineHeight <= MaxSize))
            {
                throw new GuiPackageException($"{at}: 'size' and 'lineHeight' must be positive and at most {MaxSize}.");
            }
            var map = new Dictionary<int, GuiBitmapGlyph>();
            foreach (var glyph in glyphs.EnumerateObject())
            {
                var where = $"{at}, glyph '{glyph.Name}'";
                // Counts Unicode scalar values, not UTF-16 units, so an emoji stored as a
                // surrogate pair is one character. An empty name, "ab", or a letter followed by a
                // combining mark is refused.
                var runes = glyph.Name.EnumerateRunes().ToArray();
                if (runes.Length != 1)
                {
                    throw new GuiPackageException($"{where}: a glyph is named by exactly one character.");
                }
                var v = glyph.Value.ValueKind == JsonValueKind.Array ? glyph.Value.EnumerateArray().ToArray() : [];
                if (v.Length is < 4 or > 7 || Array.Exists(v, n => n.ValueKind != JsonValueKind.Number))
                {
                    throw new GuiPackageException($"{where}: must be [x, y, width, height] with optional advance, offsetX, offsetY.");
                }
                var region = new RectF(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle(), v[3].GetSingle());
                // Comes after the format checks, so malformed entries are reported even without a
                // texture; valid ones are skipped and the font ends up with no glyphs.
                if (atlas.Texture is not { } texture)
                {
                    continue;
                }
                GuiPicture picture;
                try
                {
                    picture = new GuiPicture(texture, region);
                }
                catch (ArgumentOutOfRangeException)
                {
                    throw new GuiPackageException($"{where}: {region} lies outside the atlas '{atlasId}' ({texture.Width} x {texture.Height}).");
                }
                // The advance defaults to the region's width and the offsets to 0: [0, 0, 12, 16]
                // advances by 12, and [0, 0, 12, 16, 14, 1] by 14 with offsetX 1. The constructor
                // takes the offsets before the advance, unlike the array.
                var advance = v.Length > 4 ? v[4].GetSingle() : region.Width;
                map[runes[0].Value] = new GuiBitmapGlyph(picture, v.Length > 5 ? v[5].GetSingle() : 0f, v.Length > 6 ? v[6].GetSingle() : 0f, advance);
            }
            font = GuiFont.FromGlyphs(item.Name, map, size, lineHeight);
        }
        if (font is not null)
        {
            // ReloadPackage registers the new package's fonts again after it has removed the old
            // ones.
            GuiFontManager.RegisterFont(font, item.Url);
        }
        return font;
    }
}
