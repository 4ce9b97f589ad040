using Microsoft.ClearScript;

namespace Orvane.Scripting.Binding;

/// <summary>Tests whether a script argument fits a parameter, for overload selection.</summary>
public static class ArgumentKinds
{
    /// <summary>A string, null or undefined.</summary>
    public static bool IsString(in ScriptArguments args, int index)
        => args.IsNullish(index) || args.TryGetString(index, out _);

    public static bool IsNumber(in ScriptArguments args, int index) => args.TryGetNumber(index, out _);

    /// <summary>A handle of a <typeparamref name="T"/>, null or undefined.</summary>
    public static bool IsObject<T>(ScriptEnvironment environment, in ScriptArguments args, int index)
    {
        var raw = args.GetRaw(index);
        return ArgumentConverter.IsNullish(raw) || environment.ToNative(raw, typeof(T)) is T;
    }

    /// <summary>A bound type, null or undefined.</summary>
    public static bool IsType(ScriptEnvironment environment, in ScriptArguments args, int index)
    {
        var raw = args.GetRaw(index);
        return ArgumentConverter.IsNullish(raw) || environment.ToNative(raw, typeof(Type)) is Type;
    }

    /// <summary>A script function, a handle of a <typeparamref name="T"/>, null or undefined.</summary>
    public static bool IsCallback<T>(ScriptEnvironment environment, in ScriptArguments args, int index)
        where T : Delegate
    {
        var raw = args.GetRaw(index);
        return ArgumentConverter.IsNullish(raw)
            || (raw is ScriptObject function && environment.IsFunction(function))
            || (raw is NativeHandle { Target: T });
    }

    /// <summary>A script array, a handle of a native <typeparamref name="T"/> array, null or undefined.</summary>
    public static bool IsArray<T>(ScriptEnvironment environment, in ScriptArguments args, int index)
    {
        var raw = args.GetRaw(index);
        return ArgumentConverter.IsNullish(raw) || raw is IList<object> || raw is NativeHandle { Target: T[] };
    }
}
