using Microsoft.ClearScript;

namespace Orvane.Scripting;

/// <summary>
/// The target of a native callback made from a script function. One exists per script function
/// and callback signature while the callback is alive, so callbacks compare equal by identity.
/// </summary>
public sealed class ScriptCallback
{
    private readonly ScriptEnvironment _environment;

    internal ScriptCallback(ScriptEnvironment environment, ScriptObject function)
    {
        _environment = environment;
        Function = function;
    }

    public ScriptObject Function { get; }

    /// <summary>
    /// Calls the script function with the native arguments converted to script values. Once its
    /// environment was disposed (the scripts were restarted) the call does nothing and gives null.
    /// </summary>
    public object? Invoke(object?[] args)
    {
        if (_environment.IsDisposed)
        {
            return null;
        }

        for (var i = 0; i < args.Length; i++)
        {
            args[i] = _environment.ToScript(args[i]);
        }

        return Function.InvokeAsFunction(args);
    }

    /// <summary>Calls the script function and converts its result to <paramref name="resultType"/>.</summary>
    public object? InvokeFor(object?[] args, Type resultType) => _environment.ToNative(Invoke(args), resultType);
}
