using System.Runtime.CompilerServices;
using Microsoft.ClearScript;

namespace Orvane.Scripting;

/// <summary>
/// A fixed list of callbacks (<see cref="Action"/> or <see cref="Action{T}"/> of <see cref="float"/>)
/// run in order. Native callbacks are called directly; each run of consecutive callbacks made from
/// script functions of one environment is called in a single entry into the script engine, which
/// costs the engine the same as one script call however many functions the run holds. An error
/// ends the invocation where it was raised, as with the delegate itself. Running allocates nothing.
/// </summary>
public sealed class CallbackChain : IDisposable
{
    private readonly Step[] _steps;
    private readonly bool _takesValue;
    private bool _disposed;

    /// <summary>Builds the chain of <paramref name="callbacks"/>'s invocation list; null makes an empty chain.</summary>
    /// <exception cref="ArgumentException">The delegate is neither an <see cref="Action"/> nor an <see cref="Action{T}"/> of <see cref="float"/>.</exception>
    public CallbackChain(Delegate? callbacks)
    {
        Callbacks = callbacks;
        if (callbacks is null)
        {
            _steps = [];
            return;
        }

        _takesValue = callbacks switch
        {
            Action => false,
            Action<float> => true,
            _ => throw new ArgumentException($"a callback chain takes Action or Action<float> callbacks, not {callbacks.GetType()}", nameof(callbacks)),
        };

        var steps = new List<Step>();
        var run = new List<ScriptObject>();
        ScriptEnvironment? runEnvironment = null;
        foreach (var callback in callbacks.GetInvocationList())
        {
            var script = ScriptCallback.FromDelegate(callback);
            if (script is not null && script.Environment.IsDisposed)
            {
                // A callback of restarted scripts does nothing.
                continue;
            }

            if (runEnvironment is not null && script?.Environment != runEnvironment)
            {
                steps.Add(new Step(null, runEnvironment, runEnvironment.DefineChain(_takesValue ? 1 : 0, run)));
                run.Clear();
                runEnvironment = null;
            }

            if (script is null)
            {
                steps.Add(new Step(callback, null, 0));
            }
            else
            {
                runEnvironment = script.Environment;
                run.Add(script.Function);
            }
        }

        if (runEnvironment is not null)
        {
            steps.Add(new Step(null, runEnvironment, runEnvironment.DefineChain(_takesValue ? 1 : 0, run)));
        }

        _steps = steps.ToArray();
    }

    /// <summary>The delegate the chain was built from.</summary>
    public Delegate? Callbacks { get; }

    /// <summary>The environment whose script functions run first, or null when a native callback comes first or the chain is empty.</summary>
    public ScriptEnvironment? LeadingEnvironment => _steps.Length > 0 ? _steps[0].Environment : null;

    /// <summary>Runs a chain of <see cref="Action"/> callbacks.</summary>
    public void Invoke()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_takesValue)
        {
            throw new InvalidOperationException("this chain's callbacks take a value");
        }

        foreach (var step in _steps)
        {
            if (step.Environment is { } environment)
            {
                if (!environment.IsDisposed)
                {
                    environment.RunChain(step.Chain, 0, 0);
                }
            }
            else
            {
                Unsafe.As<Action>(step.Native!)();
            }
        }
    }

    /// <summary>Runs a chain of <see cref="Action{T}"/> callbacks with <paramref name="value"/>.</summary>
    public void Invoke(float value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_takesValue && _steps.Length > 0)
        {
            throw new InvalidOperationException("this chain's callbacks take no value");
        }

        foreach (var step in _steps)
        {
            if (step.Environment is { } environment)
            {
                if (!environment.IsDisposed)
                {
                    environment.RunChain(step.Chain, 1, value);
                }
            }
            else
            {
                Unsafe.As<Action<float>>(step.Native!)(value);
            }
        }
    }

    /// <summary>Drops the chain's script side; the chain cannot run afterwards.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var step in _steps)
        {
            step.Environment?.ForgetChain(step.Chain);
        }
    }

    private readonly record struct Step(Delegate? Native, ScriptEnvironment? Environment, int Chain);
}
