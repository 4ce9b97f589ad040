using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Orvane.Engine;
using Pellam;

namespace HotFix_Orvane;

/// <summary>Text and number conversions for player-facing text.</summary>
public static partial class Extension
{
    /// <summary>Characters outside the basic multilingual plane, then the dingbats U+2702 to U+27B0.</summary>
    public static readonly List<Regex> patterns = [SurrogatePattern(), DingbatPattern()];

    /// <summary>Display width: every non-ASCII character (and every "?") counts 2, the rest 1.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="str"/> is missing.</exception>
    public static int GetFullLength(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        if (str.Length == 0)
        {
            return 0;
        }

        var length = 0;
        foreach (var b in Encoding.ASCII.GetBytes(str))
        {
            length += b == (byte)'?' ? 2 : 1;
        }

        return length;
    }

    /// <summary>Base64 of the UTF-8 bytes; empty for a missing or empty text.</summary>
    public static string ToBase64String(string? value)
        => string.IsNullOrEmpty(value) ? "" : Convert.ToBase64String(Encoding.UTF8.GetBytes(value));

    /// <summary>The UTF-8 text of Base64 bytes; empty for a missing or empty text.</summary>
    /// <exception cref="FormatException"><paramref name="value"/> is not Base64.</exception>
    public static string UnBase64String(string? value)
        => string.IsNullOrEmpty(value) ? "" : Encoding.UTF8.GetString(Convert.FromBase64String(value));

    /// <summary>True when the text holds any of ? ! @ # $ % ^ &amp; * ( ).</summary>
    /// <exception cref="ArgumentNullException"><paramref name="str"/> is missing.</exception>
    public static bool CheckIllegalChar(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        return IllegalCharPattern().IsMatch(str);
    }

    /// <summary>True when any of <see cref="patterns"/> matches.</summary>
    public static bool CheckEmoji(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        foreach (var pattern in patterns)
        {
            if (pattern.IsMatch(str))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary><paramref name="min"/> when <paramref name="val"/> ≤ <paramref name="min"/>, else the smaller of <paramref name="val"/> and <paramref name="max"/>.</summary>
    public static T Limit<T>(T val, T min, T max)
        where T : IComparable<T>
    {
        if (val.CompareTo(min) <= 0)
        {
            return min;
        }

        return val.CompareTo(max) <= 0 ? val : max;
    }

    /// <summary>(val[0], val[1]); zero for a missing or empty array.</summary>
    public static Vector2 ToVector2(int[]? val)
        => val is null || val.Length == 0 ? Vector2.Zero : new Vector2(val[0], val[1]);

    /// <summary>(val[0], val[1], val[2]); zero for a missing or empty array.</summary>
    public static Vector3 ToVector3(int[]? val)
        => val is null || val.Length == 0 ? Vector3.Zero : new Vector3(val[0], val[1], val[2]);

    /// <summary><paramref name="val"/> / 100 with up to 7 significant digits and "%": 1234 gives "12.34%".</summary>
    public static string ToPctString(int val) => (val / 100f).ToString("G7", CultureInfo.CurrentCulture) + "%";

    /// <summary>Below 100000 the number itself, otherwise thousands with "K": 123456 gives "123K".</summary>
    public static string ToMoney(int val) => ToMoney((long)val);

    /// <inheritdoc cref="ToMoney(int)"/>
    public static string ToMoney(long val)
        => val < 100000
            ? val.ToString(CultureInfo.CurrentCulture)
            : (val / 1000).ToString(CultureInfo.CurrentCulture) + "K";

    /// <summary>UTF-8 text, skipping a leading byte-order mark when more bytes follow it.</summary>
    public static string? GetUTF8String(byte[]? buffer)
    {
        if (buffer is null)
        {
            return null;
        }

        if (buffer.Length > 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF)
        {
            return Encoding.UTF8.GetString(buffer, 3, buffer.Length - 3);
        }

        return Encoding.UTF8.GetString(buffer);
    }

    /// <summary>A countdown in two units: "45s", "1m 30s", "1h 2m", "2d 3h", "1M 0d" (a month is 30 days).</summary>
    public static string ToUpgradeTime(int val)
    {
        if (val < 60)
        {
            return val + "s";
        }

        if (val < 3600)
        {
            return val / 60 + "m " + val % 60 + "s";
        }

        if (val < 86400)
        {
            return val / 3600 + "h " + val % 3600 / 60 + "m";
        }

        if (val < 2592000)
        {
            return val / 86400 + "d " + val % 86400 / 3600 + "h";
        }

        return val / 2592000 + "M " + val % 2592000 / 86400 + "d";
    }

    /// <summary>
    /// <paramref name="count"/> random positive parts that sum to <paramref name="Num"/>; none
    /// (logged) when <paramref name="count"/> is not below <paramref name="Num"/>.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="count"/> is negative.</exception>
    public static int[]? SplitToInts(int Num, int count)
    {
        if (count >= Num)
        {
            Log.Debug(string.Format("被拆分的整数[{0}]必须大于拆分的个数[{1}]", Num, count));
            return null;
        }

        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var cuts = RandomHelper.Randoms(count - 1, 1, Num);
        if (cuts is null)
        {
            return null;
        }

        var points = new int[cuts.Length + 2];
        cuts.CopyTo(points, 1);
        points[^1] = Num;
        Array.Sort(points);
        var parts = new int[count];
        for (var i = 0; i < count; i++)
        {
            parts[i] = points[i + 1] - points[i];
        }

        return parts;
    }

    /// <summary>The <typeparamref name="T"/> component of the object, added first when it has none.</summary>
    public static T GetAddComponent<T>(this SceneObject obj)
        where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetOrAddComponent<T>();
    }

    /// <summary>Every space replaced by a no-break space; the text itself when it has none.</summary>
    public static string StrReplaceSpace(string str) => str.Replace(' ', '\u00A0');

    [GeneratedRegex(@"\p{Cs}")]
    private static partial Regex SurrogatePattern();

    [GeneratedRegex("[\u2702-\u27B0]")]
    private static partial Regex DingbatPattern();

    [GeneratedRegex(@"[?!@#$%\^&*()]+")]
    private static partial Regex IllegalCharPattern();
}
