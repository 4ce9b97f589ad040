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
    /// static member). A struct that scripts cannot change (no settable field or property) comes
    /// back through the same handle while the member gives the value it gave last time, so reading
    /// it allocates nothing. A struct with settable members gets a handle of its own per read: a
    /// script changing one copy must not change another variable's. <paramref name="member"/> names
    /// the property or method.
    /// </summary>
    public static void SetValue<T>(ScriptEnvironment environment, in V8FastResult result, T value, object? owner, string member)
        where T : struct
    {
        if (ValueShape<T>.IsSettable)
        {
            result.Set<IV8FastHostObject>(environment.GetHandle(value));
            return;
        }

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

    private static class ValueShape<T>
        where T : struct
    {
        // Writable public instance fields or public setters other than init-only ones.
        public static readonly bool IsSettable =
            typeof(T).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance).Any(f => !f.IsInitOnly)
            || typeof(T).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
                .Any(p => p.SetMethod is { IsPublic: true } setter
                          && !setter.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(System.Runtime.CompilerServices.IsExternalInit)));
    }
}
