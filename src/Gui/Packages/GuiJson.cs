/*
 * Reads typed values out of parsed JSON for the package code. The readers that take a member name
 * go through TryGet, which treats an explicit null like an absent member; they then return null, a
 * fallback or an empty list, or throw if a required text is missing. A value that is present but
 * unusable is never replaced by the fallback: it raises GuiPackageException. The To... methods
 * apply the same checks to a value already in hand, such as an array element.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Orvane.Engine;

namespace Orvane.Gui.Packages;

/// <summary>
/// Reads typed members of package descriptions. Every fault (a description that is not an object, a member
/// of the wrong kind, a number out of range) raises <see cref="GuiPackageException"/> naming the member and
/// the place (<c>where</c>: package, item, child).
/// </summary>
internal static class GuiJson
{
    /// <summary>Largest width or height a package may give; far beyond any screen, small enough to stay exact in a float.</summary>
    public const float MaxSize = 1 << 20;

    private static bool TryGet(JsonElement e, string member, string where, out JsonElement value)
    {
        // JsonElement.TryGetProperty throws InvalidOperationException on anything but an object,
        // so the kind is checked first to report the place instead.
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new GuiPackageException($"{where}: must be an object, found {Kind(e)} (reading '{member}').");
        }
        // False for both an absent member and a null one, so callers must use the value only when
        // this returns true.
        return e.TryGetProperty(member, out value) && value.ValueKind != JsonValueKind.Null;
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };

    /// <summary>
    /// An empty text is returned as it is; only RequiredString rejects it.
    /// </summary>
    public static string? String(JsonElement e, string member, string where)
    {
        if (!TryGet(e, member, where, out var v))
        {
            return null;
        }
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Bad(where, member, "a string");
    }

    /// <summary>
    /// Absent, null and empty all give the same "is missing" message, while a number or other kind
    /// already fails inside String.
    /// </summary>
    public static string RequiredString(JsonElement e, string member, string where) =>
        String(e, member, where) is { Length: > 0 } s ? s : throw new GuiPackageException($"{where}: '{member}' is missing.");

    public static float Float(JsonElement e, string member, float fallback, string where)
    {
        if (!TryGet(e, member, where, out var v))
        {
            return fallback;
        }
        // A quoted number such as "5" is a string in JSON and is refused, not converted.
        return IsFinite(v, out var f) ? f : throw Bad(where, member, "a finite number");
    }

    public static bool Bool(JsonElement e, string member, bool fallback, string where)
    {
        if (!TryGet(e, member, where, out var v))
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
        if (!TryGet(e, member, where, out var v))
        {
            return null;
        }
        return ToVector(v, where, member);
    }

    public static Vector2 ToVector(JsonElement v, string where, string member)
    {
        // The order matters: GetArrayLength throws on a value that is not an array, and indexing
        // needs the length to be known. [1, 2, 3] fails on its length.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2 || !IsFinite(v[0], out var x) || !IsFinite(v[1], out var y))
        {
            throw Bad(where, member, "two finite numbers [x, y]");
        }
        return new Vector2(x, y);
    }

    /// <summary>A member that is a size [width, height], each from 0 to <see cref="MaxSize"/>; null when absent.</summary>
    public static Vector2? Size(JsonElement e, string member, string where)
    {
        if (!TryGet(e, member, where, out var v))
        {
            return null;
        }
        return ToSize(v, where, member);
    }

    public static Vector2 ToSize(JsonElement v, string where, string member)
    {
        var size = ToVector(v, where, member);
        // The limits are inclusive: [1048576, 0] passes, [1048577, 0] and [-1, 5] throw.
        return size.X is >= 0 and <= MaxSize && size.Y is >= 0 and <= MaxSize
            ? size
            : throw new GuiPackageException($"{where}: '{member}' [{Text(size.X)}, {Text(size.Y)}] is out of range (each from 0 to {Text(MaxSize)}).");
    }

    public static Color? Colour(JsonElement e, string member, string where)
    {
        // Only an absent or null member gives null; an empty text goes on to be parsed as a
        // colour.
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
        // TryParse also accepts numeric text, so IsDefined is needed to refuse values without a
        // name: for GuiItemType, "9" parses but is not defined. System.Enum is written out because
        // the bare name would mean this method.
        return System.Enum.TryParse<T>(text, ignoreCase: true, out var value) && System.Enum.IsDefined(value)
            ? value
            : throw new GuiPackageException($"{where}: '{member}' must be one of {string.Join(", ", System.Enum.GetNames<T>().Select(n => n.ToLowerInvariant()))}, got '{text}'.");
    }

    public static IEnumerable<JsonElement> Array(JsonElement e, string member, string where)
    {
        if (!TryGet(e, member, where, out var v))
        {
            return [];
        }
        // Copied into an array at once, so a wrong kind throws at the call and not during
        // enumeration. The kinds of the elements are not checked here.
        return v.ValueKind == JsonValueKind.Array ? v.EnumerateArray().ToArray() : throw Bad(where, member, "an array");
    }

    /// <summary>True for a JSON number that a float holds without becoming infinite.</summary>
    public static bool IsFinite(JsonElement v, out float value)
    {
        // Set first because the number test can fail before TryGetSingle assigns it. A number too
        // large for a float can still leave infinity here, so the value counts only when the
        // result is true.
        value = 0f;
        return v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out value) && float.IsFinite(value);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in throw expressions.
    /// </summary>
    private static GuiPackageException Bad(string where, string member, string expected) =>
        new($"{where}: '{member}' must be {expected}.");

    /// <summary>
    /// The invariant culture keeps 1.5 from being written as "1,5", which would be confusing inside
    /// an [x, y] pair.
    /// </summary>
    public static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
