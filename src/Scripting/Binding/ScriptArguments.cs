using Microsoft.ClearScript.V8.FastProxy;

namespace Orvane.Scripting.Binding;

/// <summary>
/// The arguments of one script call as binding entries read them: the argument list of a call,
/// the single value of a property assignment, or nothing for a property read.
/// </summary>
public readonly ref struct ScriptArguments
{
    private readonly V8FastArgs _args;
    private readonly V8FastArg _value;
    private readonly int _kind; // 0 none, 1 list, 2 single value

    public ScriptArguments(in V8FastArgs args)
    {
        _args = args;
        _kind = 1;
        Count = args.Count;
    }

    public ScriptArguments(in V8FastArg value)
    {
        _value = value;
        _kind = 2;
        Count = 1;
    }

    public int Count { get; }

    public bool IsUndefined(int index) => index >= Count || (_kind == 1 ? _args.IsUndefined(index) : _value.IsUndefined);

    public bool IsNull(int index) => index < Count && (_kind == 1 ? _args.IsNull(index) : _value.IsNull);

    /// <summary>True for null, undefined and missing arguments.</summary>
    public bool IsNullish(int index) => IsUndefined(index) || IsNull(index);

    public bool IsTruthy(int index) => index < Count && (_kind == 1 ? _args.IsTruthy(index) : _value.IsTruthy);

    public bool TryGetNumber(int index, out double value)
    {
        if (index >= Count)
        {
            value = 0;
            return false;
        }

        return _kind == 1 ? _args.TryGet(index, out value) : _value.TryGet(out value);
    }

    public bool TryGetString(int index, out string? value)
    {
        if (index >= Count)
        {
            value = null;
            return false;
        }

        return _kind == 1 ? _args.TryGet(index, out value) : _value.TryGet(out value);
    }

    /// <summary>The raw value as the script engine marshals it (boxed primitive, script object, proxy).</summary>
    public object? GetRaw(int index)
    {
        if (index >= Count)
        {
            return null;
        }

        object? value;
        var ok = _kind == 1 ? _args.TryGet(index, out value) : _value.TryGet(out value);
        return ok ? value : null;
    }
}
