/*
 * Turns the optional "filter" member of a child description into a colour or blur filter. Read
 * picks the kind by "type" and takes the numbers through GuiJson, so a wrong kind or an amount out
 * of range raises GuiPackageException with the place in its message.
 */
using System.Text.Json;

namespace Orvane.Gui.Packages;

/// <summary>
/// Reads a child's "filter": { "type": "color", "brightness": 0, "contrast": 0, "saturation": 0,
/// "hue": 0, "grey": false } (amounts -1..1, applied in that order) or { "type": "blur", "radius": 4 }.
/// </summary>
internal static class GuiFilterBuilder
{
    public static GuiFilter? Read(JsonElement e, string where)
    {
        // A missing filter and an explicit null both mean no filter.
        if (!e.TryGetProperty("filter", out var f) || f.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        var at = $"{where}, filter";
        if (f.ValueKind != JsonValueKind.Object)
        {
            throw new GuiPackageException($"{at}: must be an object.");
        }
        var type = GuiJson.RequiredString(f, "type", at);
        // The match is case-sensitive, so "Color" ends in the default branch.
        switch (type)
        {
            case "color":
                var filter = new GuiColorFilter();
                // An omitted amount is passed on as 0. Members belonging to the other type, such
                // as a radius here, are not read.
                filter.AdjustBrightness(Amount(f, "brightness", at));
                filter.AdjustContrast(Amount(f, "contrast", at));
                filter.AdjustSaturation(Amount(f, "saturation", at));
                filter.AdjustHue(Amount(f, "hue", at));
                if (GuiJson.Bool(f, "grey", false, at))
                {
                    filter.Grey();
                }
                return filter;
            case "blur":
                var radius = GuiJson.Float(f, "radius", 4f, at);
                // Both bounds are allowed; an omitted radius has already become 4.
                if (!(radius >= 0f && radius <= 64f))
                {
                    throw new GuiPackageException($"{at}: 'radius' must lie within 0..64.");
                }
                return new GuiBlurFilter(radius);
            default:
                throw new GuiPackageException($"{at}: 'type' must be color or blur, got '{type}'.");
        }
    }

    private static float Amount(JsonElement f, string member, string at)
    {
        var v = GuiJson.Float(f, member, 0f, at);
        // Both ends are accepted: -1 and 1 pass, 1.01 throws.
        return v is >= -1f and <= 1f ? v : throw new GuiPackageException($"{at}: '{member}' must lie within -1..1.");
    }
}
