using System.Linq.Expressions;
using System.Reflection;
using Microsoft.ClearScript;

namespace Orvane.Scripting;

/// <summary>Makes native callbacks of given delegate types from script functions.</summary>
internal sealed class CallbackRegistry
{
    private const BindingFlags Internal = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    private static readonly MethodInfo CallMethod = typeof(ScriptCallback).GetMethod(nameof(ScriptCallback.Call), Internal)!;
    private static readonly MethodInfo CallForMethod = typeof(ScriptCallback).GetMethod(nameof(ScriptCallback.CallFor), Internal)!;
    private static readonly MethodInfo TakeFrameMethod = typeof(ScriptCallback).GetMethod(nameof(ScriptCallback.TakeFrame), Internal)!;
    private static readonly MethodInfo ReturnFrameMethod = typeof(ScriptCallback).GetMethod(nameof(ScriptCallback.ReturnFrame), Internal)!;
    private static readonly MethodInfo SetNumberMethod = typeof(CallFrame).GetMethod(nameof(CallFrame.SetNumber))!;
    private static readonly MethodInfo SetBooleanMethod = typeof(CallFrame).GetMethod(nameof(CallFrame.SetBoolean))!;
    private static readonly MethodInfo SetValueMethod = typeof(CallFrame).GetMethod(nameof(CallFrame.SetValue))!;

    private readonly ScriptEnvironment _environment;
    private readonly Dictionary<Type, Func<ScriptCallback, Delegate>> _factories = new();
    private readonly HashSet<Type> _declared = new();
    private readonly Dictionary<ScriptObject, (WeakReference<ScriptCallback> Target, int Id)> _targets = new();
    private readonly Dictionary<(ScriptCallback, Type), WeakReference<Delegate>> _delegates = new();
    private int _pruneAt = 64;
    private int _nextId;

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
        if (_targets.TryGetValue(function, out var entry) && entry.Target.TryGetTarget(out var target))
        {
            return target;
        }

        Prune();
        target = new ScriptCallback(_environment, function, _nextId++);
        _targets[function] = (new WeakReference<ScriptCallback>(target), target.Id);
        return target;
    }

    private void Prune()
    {
        if (_targets.Count < _pruneAt)
        {
            return;
        }

        foreach (var (function, entry) in _targets.ToArray())
        {
            if (!entry.Target.TryGetTarget(out _))
            {
                // The script side's call slots hold the function: they go with the callback.
                _targets.Remove(function);
                _environment.ForgetCalls(entry.Id);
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

        // frame = callback.TakeFrame(n); try { frame.SetX(i, pi)...; call } finally { callback.ReturnFrame(frame); }
        var frame = Expression.Variable(typeof(CallFrame), "frame");
        var steps = new List<Expression>();
        for (var i = 0; i < parameters.Length; i++)
        {
            steps.Add(SetArgument(frame, i, parameters[i]));
        }
        steps.Add(invoke.ReturnType == typeof(void)
            ? Expression.Call(callbackParameter, CallMethod, frame)
            : Expression.Convert(
                Expression.Call(callbackParameter, CallForMethod, frame, Expression.Constant(invoke.ReturnType)),
                invoke.ReturnType));
        Expression body = Expression.Block(
            invoke.ReturnType,
            [frame],
            Expression.Assign(frame, Expression.Call(callbackParameter, TakeFrameMethod, Expression.Constant(parameters.Length))),
            Expression.TryFinally(
                Expression.Block(invoke.ReturnType, steps),
                Expression.Call(callbackParameter, ReturnFrameMethod, frame)));
        var inner = Expression.Lambda(delegateType, body, parameters);
        var outer = Expression.Lambda<Func<ScriptCallback, Delegate>>(inner, callbackParameter);
        factory = outer.Compile();
        _factories.Add(delegateType, factory);
        return factory;
    }

    // Numbers and booleans go to the frame unboxed; everything else as an object.
    private static Expression SetArgument(ParameterExpression frame, int index, ParameterExpression parameter)
    {
        var type = parameter.Type;
        var at = Expression.Constant(index);
        if (type == typeof(bool))
        {
            return Expression.Call(frame, SetBooleanMethod, at, parameter);
        }

        var numeric = type.IsEnum ? Enum.GetUnderlyingType(type) : type;
        if (numeric.IsPrimitive && numeric != typeof(char) && numeric != typeof(IntPtr) && numeric != typeof(UIntPtr) && numeric != typeof(bool))
        {
            Expression value = type.IsEnum ? Expression.Convert(parameter, numeric) : parameter;
            return Expression.Call(frame, SetNumberMethod, at, Expression.Convert(value, typeof(double)));
        }

        return Expression.Call(frame, SetValueMethod, at, Expression.Convert(parameter, typeof(object)));
    }
}
