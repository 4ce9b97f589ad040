using System.Globalization;
using Orvane.Engine;

namespace Pellam;

/// <summary>
/// Levelled logger of the game. Lines are formatted only when they are written: the generic
/// overloads take their values unboxed, so a call below the current level allocates nothing.
/// All members are static; scripts may still construct it (instances have no members).
/// </summary>
public sealed class Log
{
    public enum Level
    {
        ALL = 0,
        DEBUG = 1,
        WARN = 2,
        ERROR = 3,
        OFF = 4,
    }

    private const string Separator = "    ";
    private const string NullText = "<NULL>";
    private const string SysPrefix = "<color=#FF8000>[SYS:] ";
    private const string SysSuffix = "</color>";

    private static volatile int s_level = (int)Level.ALL;

    /// <summary>The current level; only <see cref="SetLevel"/> changes it.</summary>
    public static Level CurrentLevel => (Level)s_level;

    public static void SetLevel(Level level) => s_level = (int)level;

    private static bool DebugOn => s_level <= (int)Level.DEBUG;
    private static bool WarnOn => s_level <= (int)Level.WARN;
    private static bool ErrorOn => s_level <= (int)Level.ERROR;

    // Sys: always written, wrapped in colour markup.
    public static void Sys<T1>(T1 m1) => WriteSys(One(m1));
    public static void Sys<T1, T2>(T1 m1, T2 m2) => WriteSys(Join(ToText(m1), ToText(m2)));
    public static void Sys<T1, T2, T3>(T1 m1, T2 m2, T3 m3) => WriteSys(Join(ToText(m1), ToText(m2), ToText(m3)));
    public static void Sys<T1, T2, T3, T4>(T1 m1, T2 m2, T3 m3, T4 m4) => WriteSys(Join(ToText(m1), ToText(m2), ToText(m3), ToText(m4)));
    public static void Sys(params object?[]? messages) => WriteSys(JoinAll(messages));

    public static void Debug<T1>(T1 m1) { if (DebugOn) EngineLog.Info(Line(One(m1))); }
    public static void Debug<T1, T2>(T1 m1, T2 m2) { if (DebugOn) EngineLog.Info(Line(Join(ToText(m1), ToText(m2)))); }
    public static void Debug<T1, T2, T3>(T1 m1, T2 m2, T3 m3) { if (DebugOn) EngineLog.Info(Line(Join(ToText(m1), ToText(m2), ToText(m3)))); }
    public static void Debug<T1, T2, T3, T4>(T1 m1, T2 m2, T3 m3, T4 m4) { if (DebugOn) EngineLog.Info(Line(Join(ToText(m1), ToText(m2), ToText(m3), ToText(m4)))); }
    public static void Debug(params object?[]? messages) { if (DebugOn) EngineLog.Info(Line(JoinAll(messages))); }

    public static void Warn<T1>(T1 m1) { if (WarnOn) EngineLog.Warning(Line(One(m1))); }
    public static void Warn<T1, T2>(T1 m1, T2 m2) { if (WarnOn) EngineLog.Warning(Line(Join(ToText(m1), ToText(m2)))); }
    public static void Warn<T1, T2, T3>(T1 m1, T2 m2, T3 m3) { if (WarnOn) EngineLog.Warning(Line(Join(ToText(m1), ToText(m2), ToText(m3)))); }
    public static void Warn<T1, T2, T3, T4>(T1 m1, T2 m2, T3 m3, T4 m4) { if (WarnOn) EngineLog.Warning(Line(Join(ToText(m1), ToText(m2), ToText(m3), ToText(m4)))); }
    public static void Warn(params object?[]? messages) { if (WarnOn) EngineLog.Warning(Line(JoinAll(messages))); }

    public static void Error<T1>(T1 m1) { if (ErrorOn) EngineLog.Error(Line(One(m1))); }
    public static void Error<T1, T2>(T1 m1, T2 m2) { if (ErrorOn) EngineLog.Error(Line(Join(ToText(m1), ToText(m2)))); }
    public static void Error<T1, T2, T3>(T1 m1, T2 m2, T3 m3) { if (ErrorOn) EngineLog.Error(Line(Join(ToText(m1), ToText(m2), ToText(m3)))); }
    public static void Error<T1, T2, T3, T4>(T1 m1, T2 m2, T3 m3, T4 m4) { if (ErrorOn) EngineLog.Error(Line(Join(ToText(m1), ToText(m2), ToText(m3), ToText(m4)))); }
    public static void Error(params object?[]? messages) { if (ErrorOn) EngineLog.Error(Line(JoinAll(messages))); }

    /// <summary>Formats one line as it is written: local time stamp, the values joined by four spaces.</summary>
    public static string Format(params object?[]? messages) => Line(JoinAll(messages));

    private static void WriteSys(string text) => EngineLog.Info(SysPrefix + Line(text) + SysSuffix);

    private static string Line(string text) =>
        string.Format(CultureInfo.InvariantCulture, "[{0:yyyy-MM-dd HH:mm:ss.fff}]: {1}", DateTime.Now, text);

    private static string Join(string a, string b) => string.Concat(a, Separator, b);

    private static string Join(string a, string b, string c) => string.Join(Separator, a, b, c);

    private static string Join(string a, string b, string c, string d) => string.Join(Separator, a, b, c, d);

    private static string JoinAll(object?[]? values)
    {
        if (values is null)
        {
            return NullText;
        }
        var texts = new string[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            texts[i] = ToText(values[i]);
        }
        return string.Join(Separator, texts);
    }

    // An array of a reference type (a string[] among them) would bind to the single-value overload
    // rather than to the params one; its elements are the messages, as with an object[].
    private static string One<T>(T value) => value is object?[] values ? JoinAll(values) : ToText(value);

    internal static string ToText<T>(T value)
    {
        if (value is null)
        {
            return NullText;
        }
        if (value is string s)
        {
            return s;
        }
        if (value is IFormattable formattable)
        {
            return formattable.ToString(null, CultureInfo.CurrentCulture);
        }
        return value.ToString() ?? NullText;
    }
}
