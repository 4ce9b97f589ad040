using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Orvane.Engine;

namespace Orvane.Gui.Packages;

/// <summary>Reads typed members of package descriptions; errors name the member and the place (the <c>where</c> argument).</summary>
internal static class GuiJson
{
    public static string? String(JsonElement e, string member, string where)
    {
        if (!e.TryGetProperty(member, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Bad(where, member, "a string");
    }

    public static string RequiredString(JsonElement e, string member, string where) =>
        String(e, member, where) is { Length: > 0 } s ? s : throw new GuiPackageException($"{where}: '{member}' is missing.");

    public static float Float(JsonElement e, string member, float fallback, string where)
    {
        if (!e.TryGetProperty(member, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return fallback;
        }
        return v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw Bad(where, member, "a number");
    }

    public static bool Bool(JsonElement e, string member, bool fallback, string where)
    {
        if (!e.TryGetProperty(member, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return fallback;
        }
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Bad(where, member, "true or false"),
        };
    }

    public static Vector2? Vector(JsonElement e, string member, string where)
    {
        if (!e.TryGetProperty(member, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        return ToVector(v, where, member);
    }

    public static Vector2 ToVector(JsonElement v, string where, string member)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2 || v[0].ValueKind != JsonValueKind.Number || v[1].ValueKind != JsonValueKind.Number)
        {
            throw Bad(where, member, "two numbers [x, y]");
        }
        return new Vector2(v[0].GetSingle(), v[1].GetSingle());
    }

    public static Color? Colour(JsonElement e, string member, string where)
    {
        if (String(e, member, where) is not { } text)
        {
            return null;
        }
        return ToColour(text, where, member);
    }

    public static Color ToColour(string text, string where, string member) =>
        Color.TryParseHex(text, out var c) ? c : throw new GuiPackageException($"{where}: '{member}' must be a colour #rrggbb or #rrggbbaa, got '{text}'.");

    public static T Enum<T>(JsonElement e, string member, T fallback, string where) where T : struct, System.Enum
    {
        if (String(e, member, where) is not { } text)
        {
            return fallback;
        }
        return System.Enum.TryParse<T>(text, ignoreCase: true, out var value) && System.Enum.IsDefined(value)
            ? value
            : throw new GuiPackageException($"{where}: '{member}' must be one of {string.Join(", ", System.Enum.GetNames<T>().Select(n => n.ToLowerInvariant()))}, got '{text}'.");
    }

    public static IEnumerable<JsonElement> Array(JsonElement e, string member, string where)
    {
        if (!e.TryGetProperty(member, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return [];
        }
        return v.ValueKind == JsonValueKind.Array ? v.EnumerateArray().ToArray() : throw Bad(where, member, "an array");
    }

    private static GuiPackageException Bad(string where, string member, string expected) =>
        new($"{where}: '{member}' must be {expected}.");

    public static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
