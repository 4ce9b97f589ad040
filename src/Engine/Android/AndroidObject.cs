namespace Orvane.Engine.Android;

/// <summary>
/// A reference to an Android object: created by class name or handed back by a call. Methods and
/// fields are reached by their Android names. After <see cref="Dispose"/> the reference is released
/// and every further use raises <see cref="ObjectDisposedException"/>.
/// </summary>
public sealed class AndroidObject : IDisposable
{
    private object? _instance;

    /// <summary>Creates an object of the Android class with the constructor that takes these arguments.</summary>
    /// <exception cref="AndroidException">Unknown class, or no constructor fits the arguments.</exception>
    public AndroidObject(string className, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(className);
        _instance = AndroidRuntime.CreateInstance(className, args ?? [null]);
        ClassName = className;
    }

    internal AndroidObject(object instance)
    {
        _instance = instance;
        ClassName = AndroidRuntime.ClassNameOf(instance.GetType());
    }

    /// <summary>The Android class name of the object.</summary>
    public string ClassName { get; }

    /// <summary>True once the reference has been released.</summary>
    public bool IsDisposed => Volatile.Read(ref _instance) is null;

    internal object Instance => Volatile.Read(ref _instance) ?? throw new ObjectDisposedException(ClassName, $"The Android reference to {ClassName} was released.");

    /// <summary>Calls an instance method and ignores its result.</summary>
    public void Call(string method, params object?[] args)
        => AndroidRuntime.Invoke(Instance.GetType(), Instance, method, args ?? [null]);

    /// <summary>Calls an instance method; an object result comes back as <see cref="AndroidObject"/>
    /// when T is <see cref="AndroidObject"/>, null when the method returned null.</summary>
    public T Call<T>(string method, params object?[] args)
        => AndroidRuntime.ConvertResult<T>(
            AndroidRuntime.Invoke(Instance.GetType(), Instance, method, args ?? [null]), $"{ClassName}.{method}");

    /// <summary>Reads an instance field.</summary>
    public T Get<T>(string field)
        => AndroidRuntime.ConvertResult<T>(AndroidRuntime.GetField(Instance.GetType(), Instance, field), $"{ClassName}.{field}");

    /// <summary>Writes an instance field.</summary>
    public void Set<T>(string field, T value) => AndroidRuntime.SetField(Instance.GetType(), Instance, field, value);

    /// <summary>Releases the reference.</summary>
    public void Dispose() => Volatile.Write(ref _instance, null);

    public override string ToString() => IsDisposed ? $"{ClassName} (released)" : Instance.ToString() ?? ClassName;
}
