namespace Orvane.Engine.Android;

/// <summary>A reference to an Android class for static calls and static fields.</summary>
public sealed class AndroidClass : IDisposable
{
    private Type? _type;

    /// <exception cref="AndroidException">No simulated class has this name.</exception>
    public AndroidClass(string className)
    {
        _type = AndroidRuntime.ResolveClass(className);
        ClassName = className;
    }

    /// <summary>The Android class name.</summary>
    public string ClassName { get; }

    private Type Type => Volatile.Read(ref _type) ?? throw new ObjectDisposedException(ClassName, $"The Android reference to {ClassName} was released.");

    /// <summary>Calls a static method and ignores its result.</summary>
    public void CallStatic(string method, params object?[] args)
        => AndroidRuntime.Invoke(Type, null, method, args ?? [null]);

    /// <summary>Calls a static method and converts its result (see <see cref="AndroidObject.Call{T}"/>).</summary>
    public T CallStatic<T>(string method, params object?[] args)
        => AndroidRuntime.ConvertResult<T>(AndroidRuntime.Invoke(Type, null, method, args ?? [null]), $"{ClassName}.{method}");

    /// <summary>Reads a static field.</summary>
    public T GetStatic<T>(string field)
        => AndroidRuntime.ConvertResult<T>(AndroidRuntime.GetField(Type, null, field), $"{ClassName}.{field}");

    /// <summary>Writes a static field.</summary>
    public void SetStatic<T>(string field, T value) => AndroidRuntime.SetField(Type, null, field, value);

    /// <summary>Releases the reference.</summary>
    public void Dispose() => Volatile.Write(ref _type, null);
}
