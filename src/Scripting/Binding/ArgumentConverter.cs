using Microsoft.ClearScript;

namespace Orvane.Scripting.Binding;

/// <summary>
/// Converts script arguments to native parameter values. Values of the wrong kind convert to the
/// parameter type's default (0, false, null); overload selection tests kinds beforehand with
/// <see cref="ArgumentKinds"/>.
/// </summary>
public static class ArgumentConverter
{
    public static string? ToString(in ScriptArguments args, int index)
        => args.TryGetString(index, out var value) ? value : null;

    public static double ToDouble(in ScriptArguments args, int index)
        => args.TryGetNumber(index, out var value) ? value : 0;

    public static float ToSingle(in ScriptArguments args, int index) => (float)ToDouble(args, index);

    /// <summary>A number truncated toward zero.</summary>
    public static int ToInt32(in ScriptArguments args, int index) => (int)ToDouble(args, index);

    public static uint ToUInt32(in ScriptArguments args, int index) => (uint)ToDouble(args, index);

    public static long ToInt64(in ScriptArguments args, int index) => (long)ToDouble(args, index);

    public static ulong ToUInt64(in ScriptArguments args, int index) => (ulong)ToDouble(args, index);

    public static short ToInt16(in ScriptArguments args, int index) => (short)ToDouble(args, index);

    public static ushort ToUInt16(in ScriptArguments args, int index) => (ushort)ToDouble(args, index);

    public static byte ToByte(in ScriptArguments args, int index) => (byte)ToDouble(args, index);

    public static sbyte ToSByte(in ScriptArguments args, int index) => (sbyte)ToDouble(args, index);

    /// <summary>The script's boolean value of any argument.</summary>
    public static bool ToBoolean(in ScriptArguments args, int index) => args.IsTruthy(index);

    /// <summary>The native object behind a handle, or null (also for a handle of another type).</summary>
    public static T? ToObject<T>(ScriptEnvironment environment, in ScriptArguments args, int index)
        where T : class
        => environment.ToNative(args.GetRaw(index), typeof(T)) as T;

    /// <summary>Any value: primitives as themselves, handles as their objects, types as <see cref="Type"/>.</summary>
    public static object? ToValue(ScriptEnvironment environment, in ScriptArguments args, int index)
        => environment.ToNative(args.GetRaw(index), typeof(object));

    /// <summary>A bound type passed from a script (or a handle of a <see cref="Type"/>).</summary>
    public static Type? ToType(ScriptEnvironment environment, in ScriptArguments args, int index)
        => environment.ToNative(args.GetRaw(index), typeof(Type)) as Type;

    /// <summary>A native callback that calls the script function; null for null or undefined.</summary>
    public static T? ToCallback<T>(ScriptEnvironment environment, in ScriptArguments args, int index)
        where T : Delegate
        => environment.ToNative(args.GetRaw(index), typeof(T)) as T;

    /// <summary>Any other parameter type (structs, nullable values); its default when the value does not convert.</summary>
    public static T ToAny<T>(ScriptEnvironment environment, in ScriptArguments args, int index)
        => environment.ToNative(args.GetRaw(index), typeof(T)) is T value ? value : default!;

    /// <summary>An array from a script array or from a handle of a native array.</summary>
    public static T[]? ToArray<T>(ScriptEnvironment environment, in ScriptArguments args, int index)
        => environment.ToNative(args.GetRaw(index), typeof(T[])) as T[];

    /// <summary>The arguments from <paramref name="start"/> on, converted as by <see cref="ToValue"/>.</summary>
    public static object?[] ToParams(ScriptEnvironment environment, in ScriptArguments args, int start)
    {
        var count = Math.Max(0, args.Count - start);
        if (count == 0)
        {
            return Array.Empty<object?>();
        }

        var values = new object?[count];
        for (var i = 0; i < count; i++)
        {
            values[i] = environment.ToNative(args.GetRaw(start + i), typeof(object));
        }

        return values;
    }

    /// <summary>The arguments from <paramref name="start"/> on, each converted to <typeparamref name="T"/>.</summary>
    public static T[] ToParams<T>(ScriptEnvironment environment, in ScriptArguments args, int start)
    {
        var count = Math.Max(0, args.Count - start);
        var values = new T[count];
        for (var i = 0; i < count; i++)
        {
            values[i] = (T)environment.ToNative(args.GetRaw(start + i), typeof(T))!;
        }

        return values;
    }

    internal static bool IsNullish(object? raw) => raw is null || raw is Undefined;
}
