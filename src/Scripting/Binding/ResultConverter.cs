using Microsoft.ClearScript.V8.FastProxy;

namespace Orvane.Scripting.Binding;

/// <summary>Writes native results to a script call's result slot.</summary>
public static class ResultConverter
{
    public static void Set(in V8FastResult result, bool value) => result.Set(value);

    public static void Set(in V8FastResult result, int value) => result.Set(value);

    public static void Set(in V8FastResult result, double value) => result.Set(value);

    public static void Set(in V8FastResult result, float value) => result.Set(value);

    public static void Set(in V8FastResult result, string? value)
    {
        if (value is null)
        {
            result.SetNull();
        }
        else
        {
            result.Set(value);
        }
    }

    /// <summary>
    /// Any other value: null gives null, primitives give script primitives, tasks give promises that
    /// settle on the main thread, native objects give their handles.
    /// </summary>
    public static void SetObject(ScriptEnvironment environment, in V8FastResult result, object? value)
    {
        switch (environment.ToScript(value))
        {
            case null:
                result.SetNull();
                break;
            case bool b:
                result.Set(b);
                break;
            case double d:
                result.Set(d);
                break;
            case int i:
                result.Set(i);
                break;
            case string s:
                result.Set(s);
                break;
            case IV8FastHostObject proxy:
                result.Set(proxy);
                break;
            case var other:
                result.Set(other);
                break;
        }
    }
}
