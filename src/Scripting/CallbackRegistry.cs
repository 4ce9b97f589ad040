using System.Linq.Expressions;
using System.Reflection;
using Microsoft.ClearScript;

namespace Orvane.Scripting;

/// <summary>Makes native callbacks of given delegate types from script functions.</summary>
internal sealed class CallbackRegistry
{
    private static readonly MethodInfo InvokeMethod = typeof(ScriptCallback).GetMethod(nameof(ScriptCallback.Invoke))!;
    private static readonly MethodInfo InvokeForMethod = typeof(ScriptCallback).GetMethod(nameof(ScriptCallback.InvokeFor))!;
    private static readonly MethodInfo TakeArgumentsMethod = typeof(ScriptCallback).GetMethod(nameof(ScriptCallback.TakeArguments), BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly MethodInfo ReturnArgumentsMethod = typeof(ScriptCallback).GetMethod(nameof(ScriptCallback.ReturnArguments), BindingFlags.Instance | BindingFlags.NonPublic)!;

    private readonly ScriptEnvironment _environment;
    private readonly Dictionary<Type, Func<ScriptCallback, Delegate>> _factories = new();
    private readonly HashSet<Type> _declared = new();
    private readonly Dictionary<ScriptObject, WeakReference<ScriptCallback>> _targets = new();
    private readonly Dictionary<(ScriptCallback, Type), WeakReference<Delegate>> _delegates = new();
    private int _pruneAt = 64;

    public CallbackRegistry(ScriptEnvironment environment) => _environment = environment;

    public IReadOnlyCollection<Type> Declared => _declared;

    public void Declare(Type delegateType)
    {
        if (!typeof(Delegate).IsAssignableFrom(delegateType) || delegateType.IsAbstract)
        {
            throw new ArgumentException($"{delegateType} is not a delegate type", nameof(delegateType));
        }

        _declared.Add(delegateType);
    }

    /// <summary>
    /// True when script functions convert to <paramref name="delegateType"/>: it was declared, or its
    /// parameters and result are all reference types.
    /// </summary>
    public bool CanConvert(Type delegateType)
    {
        if (_declared.Contains(delegateType))
        {
            return true;
        }

        var invoke = delegateType.GetMethod("Invoke");
        return invoke is not null
            && invoke.GetParameters().All(p => !p.ParameterType.IsValueType && !p.ParameterType.IsByRef)
            && (invoke.ReturnType == typeof(void) || !invoke.ReturnType.IsValueType);
    }

    public Delegate Convert(ScriptObject function, Type delegateType)
    {
        if (!CanConvert(delegateType))
        {
            throw new InvalidCastException(
                $"script functions cannot become callbacks of {delegateType}: the signature was not declared to the script environment");
        }

        var target = GetTarget(function);
        var key = (target, delegateType);
        if (_delegates.TryGetValue(key, out var weak) && weak.TryGetTarget(out var existing))
        {
            return existing;
        }

        var made = GetFactory(delegateType)(target);
        _delegates[key] = new WeakReference<Delegate>(made);
        return made;
    }

    private ScriptCallback GetTarget(ScriptObject function)
    {
        if (_targets.TryGetValue(function, out var weak) && weak.TryGetTarget(out var target))
        {
            return target;
        }

        Prune();
        target = new ScriptCallback(_environment, function);
        _targets[function] = new WeakReference<ScriptCallback>(target);
        return target;
    }

    private void Prune()
    {
        if (_targets.Count < _pruneAt)
        {
            return;
        }

        foreach (var (function, weak) in _targets.ToArray())
        {
            if (!weak.TryGetTarget(out _))
            {
                _targets.Remove(function);
            }
        }

        foreach (var (key, weak) in _delegates.ToArray())
        {
            if (!weak.TryGetTarget(out _))
            {
                _delegates.Remove(key);
            }
        }

        _pruneAt = Math.Max(64, _targets.Count * 2);
    }

    private Func<ScriptCallback, Delegate> GetFactory(Type delegateType)
    {
        if (_factories.TryGetValue(delegateType, out var factory))
        {
            return factory;
        }

        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var callbackParameter = Expression.Parameter(typeof(ScriptCallback), "callback");

        // args = callback.TakeArguments(n); try { args[i] = pi...; call } finally { callback.ReturnArguments(args); }
        var args = Expression.Variable(typeof(object?[]), "args");
        var steps = new List<Expression>
        {
            Expression.Assign(args, Expression.Call(callbackParameter, TakeArgumentsMethod, Expression.Constant(parameters.Length))),
        };
        for (var i = 0; i < parameters.Length; i++)
        {
            steps.Add(Expression.Assign(Expression.ArrayAccess(args, Expression.Constant(i)), Expression.Convert(parameters[i], typeof(object))));
        }
        steps.Add(invoke.ReturnType == typeof(void)
            ? Expression.Call(callbackParameter, InvokeMethod, args)
            : Expression.Convert(
                Expression.Call(callbackParameter, InvokeForMethod, args, Expression.Constant(invoke.ReturnType)),
                invoke.ReturnType));
        Expression body = Expression.Block(
            invoke.ReturnType,
            [args],
            Expression.TryFinally(
                Expression.Block(invoke.ReturnType, steps),
                Expression.Call(callbackParameter, ReturnArgumentsMethod, args)));
        var inner = Expression.Lambda(delegateType, body, parameters);
        var outer = Expression.Lambda<Func<ScriptCallback, Delegate>>(inner, callbackParameter);
        factory = outer.Compile();
        _factories.Add(delegateType, factory);
        return factory;
    }
}
