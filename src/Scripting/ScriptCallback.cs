using Microsoft.ClearScript;

namespace Orvane.Scripting;

/// <summary>
/// The target of a native callback made from a script function. One exists per script function
/// while the callback is alive, so callbacks compare equal by identity.
/// </summary>
public sealed class ScriptCallback
{
    private static readonly object True = true;
    private static readonly object False = false;

    // The delegates made for script functions, to their targets: a compiled delegate's own target
    // is a closure, not the callback.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Delegate, ScriptCallback> Made = new();

    private readonly ScriptEnvironment _environment;
    private readonly int _id;

    // Which call slots (by argument count: 0, 1, 2, more; 4 sends one value) the script side has.
    private byte _definedSlots;

    // A frame and argument arrays reused from call to call; a call takes one (leaving null), so a
    // nested or concurrent call makes its own.
    private CallFrame? _frame;
    private object?[]? _args1;
    private object?[]? _args2;
    private object?[]? _args3;
    private object? _numberBox;

    internal ScriptCallback(ScriptEnvironment environment, ScriptObject function, int id)
    {
        _environment = environment;
        Function = function;
        _id = id;
    }

    public ScriptObject Function { get; }

    /// <summary>The environment the script function lives in.</summary>
    public ScriptEnvironment Environment => _environment;

    internal int Id => _id;

    /// <summary>The callback behind a single delegate made from a script function; null for any other delegate.</summary>
    public static ScriptCallback? FromDelegate(Delegate callback)
        => Made.TryGetValue(callback, out var target) ? target : null;

    internal static void Remember(Delegate made, ScriptCallback target) => Made.AddOrUpdate(made, target);

    /// <summary>
    /// Calls the script function with the native arguments converted to script values. Once its
    /// environment was disposed (the scripts were restarted) the call does nothing and gives null.
    /// </summary>
    public object? Invoke(object?[] args)
    {
        var frame = TakeFrame(args.Length);
        try
        {
            for (var i = 0; i < args.Length; i++)
            {
                frame.SetValue(i, args[i]);
            }

            return Call(frame);
        }
        finally
        {
            ReturnFrame(frame);
        }
    }

    /// <summary>Calls the script function and converts its result to <paramref name="resultType"/>.</summary>
    public object? InvokeFor(object?[] args, Type resultType) => _environment.ToNative(Invoke(args), resultType);

    /// <summary>
    /// Calls the script function with the arguments of <paramref name="frame"/>. Without arguments,
    /// or with numbers and booleans only, the host reads a property of the environment's call table
    /// whose getter calls the function, pulling the arguments from the frame: the script engine
    /// allocates far less for a property read than for a call with an argument array. Other
    /// arguments go in an argument array, which is faster for objects than pulling them.
    /// </summary>
    internal object? Call(CallFrame frame)
    {
        if (_environment.IsDisposed)
        {
            return null;
        }

        if (frame.HasValues)
        {
            return CallWithArguments(frame);
        }

        var slot = Slot(Math.Min(frame.Count, 3));

        var previous = CallFrame.Current;
        CallFrame.Current = frame;
        object? result;
        try
        {
            result = _environment.CallSlot(slot);
        }
        finally
        {
            CallFrame.Current = previous;
        }

        return frame.Error is { } error ? throw new ScriptEngineException(error) : result;
    }

    /// <summary>
    /// Calls the script function with one number and no result by writing it to a sending slot:
    /// one crossing, no argument array, and the number's box is reused from call to call.
    /// </summary>
    internal void Send(double value)
    {
        var box = Interlocked.Exchange(ref _numberBox, null) ?? 0.0;
        System.Runtime.CompilerServices.Unsafe.Unbox<double>(box) = value;
        try
        {
            Send((object)box);
        }
        finally
        {
            _numberBox = box;
        }
    }

    internal void Send(bool value) => Send(value ? True : False);

    /// <summary>Calls the script function with one value (already a script value) and no result, as one write.</summary>
    internal void Send(object? value)
    {
        if (_environment.IsDisposed)
        {
            return;
        }

        var slot = Slot(4);
        var frame = TakeFrame(0);
        var previous = CallFrame.Current;
        CallFrame.Current = frame;
        try
        {
            _environment.SendToSlot(slot, value);
            if (frame.Error is { } error)
            {
                throw new ScriptEngineException(error);
            }
        }
        finally
        {
            CallFrame.Current = previous;
            ReturnFrame(frame);
        }
    }

    // The slot of this function for a kind of call, made on the script side at its first use.
    private int Slot(int kind)
    {
        var slot = 5 * _id + kind;
        if ((_definedSlots & (1 << kind)) == 0)
        {
            _environment.DefineCall(slot, Function, kind);
            _definedSlots |= (byte)(1 << kind);
        }

        return slot;
    }

    private object? CallWithArguments(CallFrame frame)
    {
        var args = TakeArguments(frame.Count);
        try
        {
            for (var i = 0; i < args.Length; i++)
            {
                args[i] = frame.ToScript(_environment, i);
            }

            return _environment.CallFunction(Function, args);
        }
        finally
        {
            ReturnArguments(args);
        }
    }

    /// <summary>Calls the script function with arguments already converted to script values.</summary>
    internal object? CallWith(object?[] args) => _environment.IsDisposed ? null : _environment.CallFunction(Function, args);

    internal object? CallWithFor(object?[] args, Type resultType) => _environment.ToNative(CallWith(args), resultType);

    /// <summary>A native value as a script value.</summary>
    internal object? ToScriptValue(object? value) => _environment.ToScript(value);

    /// <summary>The handle of an object whose type only ever crosses as a handle (or null).</summary>
    internal object? HandleOf(object? value) => value is null ? null : _environment.GetHandle(value);

    internal object?[] TakeArguments(int count) => count switch
    {
        1 => Interlocked.Exchange(ref _args1, null) ?? new object?[1],
        2 => Interlocked.Exchange(ref _args2, null) ?? new object?[2],
        3 => Interlocked.Exchange(ref _args3, null) ?? new object?[3],
        _ => new object?[count],
    };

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

    internal object? CallFor(CallFrame frame, Type resultType) => _environment.ToNative(Call(frame), resultType);

    /// <summary>A frame of <paramref name="count"/> arguments, reused when one is free.</summary>
    internal CallFrame TakeFrame(int count)
    {
        var frame = Interlocked.Exchange(ref _frame, null) ?? new CallFrame(Math.Max(count, 1));
        frame.Reset(count);
        return frame;
    }

    /// <summary>Hands back a frame of <see cref="TakeFrame"/> once the call is over, emptied.</summary>
    internal void ReturnFrame(CallFrame frame)
    {
        frame.Clear();
        _frame = frame;
    }
}
