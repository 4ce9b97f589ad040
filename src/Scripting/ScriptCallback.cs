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

    // Argument arrays of the common arities, reused from call to call. A call takes the array
    // (leaving null), so a nested or concurrent call of the same arity makes its own.
    private object?[]? _args1;
    private object?[]? _args2;
    private object?[]? _args3;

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

    /// <summary>An argument array of <paramref name="count"/> elements, reused when one is free.</summary>
    internal object?[] TakeArguments(int count) => count switch
    {
        0 => Array.Empty<object?>(),
        1 => Interlocked.Exchange(ref _args1, null) ?? new object?[1],
        2 => Interlocked.Exchange(ref _args2, null) ?? new object?[2],
        3 => Interlocked.Exchange(ref _args3, null) ?? new object?[3],
        _ => new object?[count],
    };

    /// <summary>Hands back an array of <see cref="TakeArguments"/> once the call is over, emptied so it keeps nothing alive.</summary>
    internal void ReturnArguments(object?[] args)
    {
        Array.Clear(args);
        switch (args.Length)
        {
            case 1:
                _args1 = args;
                break;
            case 2:
                _args2 = args;
                break;
            case 3:
                _args3 = args;
                break;
        }
    }

    /// <summary>Calls the script function and converts its result to <paramref name="resultType"/>.</summary>
    public object? InvokeFor(object?[] args, Type resultType) => _environment.ToNative(Invoke(args), resultType);
}
