using Microsoft.ClearScript.V8.FastProxy;
using Orvane.Scripting.Binding;

namespace Orvane.Scripting;

/// <summary>
/// The arguments of one native-to-script call. Numbers and booleans stay unboxed: a call with only
/// such arguments lets the script function pull them one by one, which allocates nothing for them.
/// </summary>
internal sealed class CallFrame
{
    // The frame of the call running on this thread; a nested call puts back the one it replaced.
    [ThreadStatic]
    internal static CallFrame? Current;

    private const byte ValueKind = 0;
    private const byte NumberKind = 1;
    private const byte BooleanKind = 2;

    private object?[] _values;
    private double[] _numbers;
    private byte[] _kinds;

    public CallFrame(int capacity)
    {
        _values = new object?[capacity];
        _numbers = new double[capacity];
        _kinds = new byte[capacity];
    }

    public int Count { get; private set; }

    /// <summary>The error the script function threw, with its stack; null when it returned.</summary>
    public string? Error { get; private set; }

    // A script stack already starts with the message ("Error: text\n    at ...").
    public void Fail(string message, string stack)
        => Error = string.IsNullOrEmpty(stack) ? message : stack.StartsWith(message, StringComparison.Ordinal) ? stack : message + "\n" + stack;

    public int Capacity => _values.Length;

    /// <summary>True when an argument is neither a number nor a boolean.</summary>
    public bool HasValues { get; private set; }

    /// <summary>Makes room for <paramref name="count"/> arguments.</summary>
    public void Reset(int count)
    {
        if (count > _values.Length)
        {
            _values = new object?[count];
            _numbers = new double[count];
            _kinds = new byte[count];
        }

        Count = count;
    }

    public void SetNumber(int index, double value)
    {
        _kinds[index] = NumberKind;
        _numbers[index] = value;
    }

    public void SetBoolean(int index, bool value)
    {
        _kinds[index] = BooleanKind;
        _numbers[index] = value ? 1 : 0;
    }

    public void SetValue(int index, object? value)
    {
        _kinds[index] = ValueKind;
        _values[index] = value;
        HasValues = true;
    }

    /// <summary>Argument <paramref name="index"/> as a script value (numbers and booleans boxed).</summary>
    public object? ToScript(ScriptEnvironment environment, int index) => _kinds[index] switch
    {
        NumberKind => _numbers[index],
        BooleanKind => _numbers[index] != 0,
        _ => environment.ToScript(_values[index]),
    };

    /// <summary>Drops the references the frame holds, so a pooled frame keeps nothing alive.</summary>
    public void Clear()
    {
        Array.Clear(_values, 0, Count);
        Count = 0;
        Error = null;
        HasValues = false;
    }

    /// <summary>Writes argument <paramref name="index"/> as a script value; undefined past the end.</summary>
    public void Write(ScriptEnvironment environment, int index, in V8FastResult result)
    {
        if ((uint)index >= (uint)Count)
        {
            return;
        }

        switch (_kinds[index])
        {
            case NumberKind:
                result.Set(_numbers[index]);
                break;
            case BooleanKind:
                result.Set(_numbers[index] != 0);
                break;
            default:
                ResultConverter.SetObject(environment, in result, _values[index]);
                break;
        }
    }
}
