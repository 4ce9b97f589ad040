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
    /// A struct read from a property or returned by a method of <paramref name="owner"/> (null for a
    /// static member): while the member gives the value it gave last time through the same handle,
    /// that time's handle is given again, so a script reading an unchanged vector, colour or
    /// rectangle allocates nothing. <paramref name="member"/> names the property or method.
    /// </summary>
    public static void SetValue<T>(ScriptEnvironment environment, in V8FastResult result, T value, object? owner, string member)
        where T : struct
    {
        Dictionary<string, NativeHandle>? cache;
        if (owner is null)
        {
            cache = environment.StaticValueHandles;
        }
        else if (environment.TryGetExistingHandle(owner, out var ownerHandle))
        {
            cache = ownerHandle.ValueHandles;
        }
        else
        {
            SetObject(environment, in result, value);
            return;
        }

        if (cache.TryGetValue(member, out var cached) && cached.Target is T last && EqualityComparer<T>.Default.Equals(last, value))
        {
            result.Set<IV8FastHostObject>(cached);
            return;
        }

        var handle = environment.GetHandle(value);
        cache[member] = handle;
        result.Set<IV8FastHostObject>(handle);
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
