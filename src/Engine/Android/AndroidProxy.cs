using System.Reflection;

namespace Orvane.Engine.Android;

/// <summary>
/// An Android interface implemented on the native side. Simulated classes call
/// <see cref="Invoke"/>, possibly from their own threads; by default it calls the public or
/// non-public instance method of the same name (ignoring case) whose parameter count matches.
/// </summary>
public abstract class AndroidProxy
{
    protected AndroidProxy(string interfaceName)
    {
        ArgumentException.ThrowIfNullOrEmpty(interfaceName);
        InterfaceName = interfaceName;
    }

    /// <summary>The Android interface this object implements.</summary>
    public string InterfaceName { get; }

    /// <summary>Runs an interface method. Raises <see cref="AndroidException"/> when the proxy has
    /// no method of that name taking that many arguments.</summary>
    public virtual object? Invoke(string methodName, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        args ??= [];
        var method = GetType()
            .GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .FirstOrDefault(m => string.Equals(m.Name, methodName, StringComparison.OrdinalIgnoreCase)
                                 && m.GetParameters().Length == args.Length
                                 && m.DeclaringType != typeof(AndroidProxy) && m.DeclaringType != typeof(object))
            ?? throw new AndroidException($"java.lang.AbstractMethodError: {InterfaceName}.{methodName} is not implemented by {GetType().Name}");
        try
        {
            return method.Invoke(this, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
