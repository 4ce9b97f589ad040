/*
 * Checks the text members of a child's JSON and copies them to its GuiTextField. Apply settles the
 * size, outline and font first, then assigns one complete GuiTextFormat, and sets the text last,
 * when wrapping and auto-size are in place. Bad values throw GuiPackageException, its message
 * starting with the caller's where.
 */
using System.Text.Json;
using Orvane.Engine;

namespace Orvane.Gui.Packages;

/// <summary>Reads the text members of a text or rich text child into its field.</summary>
internal static class GuiTextBuilder
{
    public static void Apply(GuiTextField field, GuiPackage package, JsonElement e, bool sizeMissing, string where)
    {
        var fontSize = GuiJson.Float(e, "fontSize", 24f, where);
        // Negated so that NaN, which fails both comparisons, would be refused too; 0 is refused
        // and 1024 passes.
        if (!(fontSize > 0f && fontSize <= 1024f))
        {
            throw new GuiPackageException($"{where}: 'fontSize' must be positive and at most 1024.");
        }
        var outline = GuiJson.Float(e, "outline", 0f, where);
        if (!(outline >= 0f && outline <= 64f))
        {
            throw new GuiPackageException($"{where}: 'outline' must lie within 0..64.");
        }
        string? fontName = null;
        if (GuiJson.String(e, "font", where) is { Length: > 0 } font)
        {
            var reference = font.StartsWith(GuiPackage.UrlPrefix, StringComparison.Ordinal) ? GuiPackage.GetItemByUrl(font) : package.GetItem(font);
            if (reference is not null)
            {
                // An item of another kind throws here instead of falling through to a registered
                // font of the same name.
                field.FontItem = reference.Type == GuiItemType.Font ? reference : throw new GuiPackageException($"{where}: 'font' names '{font}', which is not a font item.");
            }
            else if (GuiFontManager.GetFont(font) is not null)
            {
                // Only a registered font travels by name in the format; for a font item fontName
                // stays null and FontItem carries it.
                fontName = font;
            }
            else
            {
                throw new GuiPackageException($"{where}: 'font' names '{font}', which is neither a font item nor a registered font.");
            }
        }
        field.TextFormat = new GuiTextFormat
        {
            Font = fontName,
            Size = fontSize,
            Color = GuiJson.Colour(e, "color", where) ?? Color.Black,
            Bold = GuiJson.Bool(e, "bold", false, where),
            Italic = GuiJson.Bool(e, "italic", false, where),
            Underline = GuiJson.Bool(e, "underline", false, where),
            OutlineSize = outline,
            OutlineColor = GuiJson.Colour(e, "outlineColor", where) ?? Color.Black,
            ShadowOffset = GuiJson.Vector(e, "shadow", where) ?? default,
            ShadowColor = GuiJson.Colour(e, "shadowColor", where) ?? new Color(0f, 0f, 0f, 0.5f),
            LetterSpacing = GuiJson.Float(e, "letterSpacing", 0f, where),
            LineSpacing = GuiJson.Float(e, "lineSpacing", 0f, where),
            Align = GuiJson.Enum(e, "align", GuiAlign.Left, where),
            VerticalAlign = GuiJson.Enum(e, "valign", GuiVerticalAlign.Top, where),
        };
        field.WordWrap = GuiJson.Bool(e, "wordWrap", false, where);
        field.AutoSizeMode = AutoSize(e, sizeMissing, where);
        field.Text = GuiJson.String(e, "text", where) ?? string.Empty;
    }

    private static GuiAutoSize AutoSize(JsonElement e, bool sizeMissing, string where)
    {
        // Missing and null count the same: a child without a size gets Both, one with a size gets
        // None. An explicit value overrides this, so false gives None even when the size is
        // missing.
        if (!e.TryGetProperty("autoSize", out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return sizeMissing ? GuiAutoSize.Both : GuiAutoSize.None;
        }
        return v.ValueKind switch
        {
            JsonValueKind.True => GuiAutoSize.Both,
            JsonValueKind.False => GuiAutoSize.None,
            JsonValueKind.String => GuiJson.Enum(e, "autoSize", GuiAutoSize.None, where),
            _ => throw new GuiPackageException($"{where}: 'autoSize' must be true, false or one of none, both, height, shrink."),
        };
    }
}
