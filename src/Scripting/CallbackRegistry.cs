/*
 * Turns a script function into a delegate whose body is compiled from expression trees. Convert
 * checks the signature, gets the one ScriptCallback that stands for the function, then runs the
 * factory compiled for the delegate type, which closes over that callback. The factory's body
 * reaches the script in one of three ways, picked from the parameter and return types: a single
 * sent value, a CallFrame of unboxed numbers, or an argument array. Callbacks and delegates are
 * cached through weak references, and stale entries are swept only while a new callback is being
 * made. Delegate types with value types in their signature must be declared before their first
 * conversion.
 */
using System.Linq.Expressions;
using System.Reflection;
using Microsoft.ClearScript;

namespace Orvane.Scripting;

/// <summary>Makes native callbacks of given delegate types from script functions.</summary>
internal sealed class CallbackRegistry
{
    /// <summary>
    /// Covers both public and non-public instance methods, as a lookup without flags finds public
    /// ones only. A lookup that fails leaves null in its field, and that shows up only when a
    /// factory is built with it.
    /// </summary>
    private const BindingFlags Internal = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    private static readonly MethodInfo CallMethod = typeof(ScriptCallback).GetMethod(nameof(ScriptCallback.Call), Internal)!;
    private static readonly MethodInfo CallForMethod = typeof(ScriptCallback).GetMethod(nameof(ScriptCallback.CallFor), Internal)!;
    private static readonly MethodInfo TakeFrameMethod = typeof(ScriptCallback).GetMethod(nameof(ScriptCallback.TakeFrame), Internal)!;
    private static readonly MethodInfo ReturnFrameMethod = typeof(ScriptCallback).GetMethod(nameof(ScriptCallback.ReturnFrame), Internal)!;
    private static readonly MethodInfo SetNumberMethod = typeof(CallFrame).GetMethod(nameof(CallFrame.SetNumber))!;
    private static readonly MethodInfo SetBooleanMethod = typeof(CallFrame).GetMethod(nameof(CallFrame.SetBoolean))!;
    private static readonly MethodInfo SetValueMethod = typeof(CallFrame).GetMethod(nameof(CallFrame.SetValue))!;
    private static readonly MethodInfo CallWithMethod = typeof(ScriptCallback).GetMethod(nameof(ScriptCallback.CallWith), Internal)!;
    private static readonly MethodInfo CallWithForMethod = typeof(ScriptCallback).GetMethod(nameof(ScriptCallback.CallWithFor), Internal)!;
    private static readonly MethodInfo TakeArgumentsMethod = typeof(ScriptCallback).GetMethod(nameof(ScriptCallback.TakeArguments), Internal)!;
    private static readonly MethodInfo ReturnArgumentsMethod = typeof(ScriptCallback).GetMethod(nameof(ScriptCallback.ReturnArguments), Internal)!;
    private static readonly MethodInfo ToScriptValueMethod = typeof(ScriptCallback).GetMethod(nameof(ScriptCallback.ToScriptValue), Internal)!;
    /// <summary>
    /// Send is overloaded, so each lookup names the exact parameter type; by name alone GetMethod
    /// would throw an AmbiguousMatchException.
    /// </summary>
    private static readonly MethodInfo SendNumberMethod = typeof(ScriptCallback).GetMethod(nameof(ScriptCallback.Send), Internal, [typeof(double)])!;
    private static readonly MethodInfo SendBooleanMethod = typeof(ScriptCallback).GetMethod(nameof(ScriptCallback.Send), Internal, [typeof(bool)])!;
    private static readonly MethodInfo SendValueMethod = typeof(ScriptCallback).GetMethod(nameof(ScriptCallback.Send), Internal, [typeof(object)])!;
    private static readonly MethodInfo HandleOfMethod = typeof(ScriptCallback).GetMethod(nameof(ScriptCallback.HandleOf), Internal)!;

    private readonly ScriptEnvironment _environment;
    /// <summary>
    /// One compiled factory per delegate type, shared by all functions converted to it, so the cost
    /// of compiling is paid once per type.
    /// </summary>
    private readonly Dictionary<Type, Func<ScriptCallback, Delegate>> _factories = new();
    private readonly HashSet<Type> _declared = new();
    /// <summary>
    /// The id is kept beside the weak reference because it is still needed after the callback has
    /// been collected, when it can no longer be read from the callback itself.
    /// </summary>
    private readonly Dictionary<ScriptObject, (WeakReference<ScriptCallback> Target, int Id)> _targets = new();
    /// <summary>
    /// The delegate is held weakly but the key holds its ScriptCallback strongly: a callback can be
    /// collected only after its entries here are gone.
    /// </summary>
    private readonly Dictionary<(ScriptCallback, Type), WeakReference<Delegate>> _delegates = new();
    /// <summary>
    /// Number of targets at which the next sweep runs; Prune sets it anew after each sweep.
    /// </summary>
    private int _pruneAt = 64;
    private int _nextId;

    public CallbackRegistry(ScriptEnvironment environment) => _environment = environment;

    public IReadOnlyCollection<Type> Declared => _declared;

    public void Declare(Type delegateType)
    {
        // Delegate and MulticastDelegate pass the first test but are abstract and have no Invoke
        // to build a body from. Declaring a type twice changes nothing, and no factory is compiled
        // until the first Convert.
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

        // Action<string> and the parameterless Action pass undeclared; Action<float> and
        // Func<bool> do not, because of their value types. An out string parameter is refused too:
        // its by-ref type is not a value type, so it needs the separate test.
        var invoke = delegateType.GetMethod("Invoke");
        return invoke is not null
            && invoke.GetParameters().All(p => !p.ParameterType.IsValueType && !p.ParameterType.IsByRef)
            && (invoke.ReturnType == typeof(void) || !invoke.ReturnType.IsValueType);
    }

    /// <summary>
    /// While a delegate is alive, converting the same function to the same type returns that same
    /// object, so one added to an event can be found again for removal.
    /// </summary>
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
        ScriptCallback.Remember(made, target);
        // Assigned by indexer, not Add: the key may still be there with a collected delegate.
        _delegates[key] = new WeakReference<Delegate>(made);
        return made;
    }

    /// <summary>
    /// A live callback is returned without sweeping, so repeated conversions stay cheap. Ids count
    /// up from 0 and are not given out again after a sweep, so forgetting the calls of an old id
    /// leaves newer callbacks alone.
    /// </summary>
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
        // The first 64 callbacks are made without a scan; making the next one finds a count of 64
        // and sweeps.
        if (_targets.Count < _pruneAt)
        {
            return;
        }

        // Loops over a copy, as entries are removed on the way.
        foreach (var (function, entry) in _targets.ToArray())
        {
            if (!entry.Target.TryGetTarget(out _))
            {
                // The script side's call slots hold the function: they go with the callback.
                _targets.Remove(function);
                _environment.ForgetCalls(entry.Id);
            }
        }

        // Has its own pass because one function converted to two delegate types has one target but
        // two entries here.
        foreach (var (key, weak) in _delegates.ToArray())
        {
            if (!weak.TryGetTarget(out _))
            {
                _delegates.Remove(key);
            }
        }

        // Doubling spreads the cost of a sweep over many new callbacks: 50 survivors put the next
        // one at 100, while 20 leave it at the minimum of 64.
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

        // Action<float> and Action<string> are sent. Action, Action<int, bool> and Func<float,
        // float> are pulled; All is true for an empty list, which brings the parameterless Action
        // here. Action<string, int> and Func<string, bool> take the array.
        var body = invoke.ReturnType == typeof(void) && parameters.Length == 1
            ? SentCall(callbackParameter, parameters[0])
            : parameters.All(p => IsNumberOrBoolean(p.Type))
                ? PulledCall(invoke.ReturnType, callbackParameter, parameters)
                : ArrayCall(invoke.ReturnType, callbackParameter, parameters);
        var inner = Expression.Lambda(delegateType, body, parameters);
        // The outer lambda takes the callback and returns the inner one as a delegate that
        // captures it, so a live delegate keeps its ScriptCallback alive.
        var outer = Expression.Lambda<Func<ScriptCallback, Delegate>>(inner, callbackParameter);
        factory = outer.Compile();
        _factories.Add(delegateType, factory);
        return factory;
    }

    // One argument and no result (update hooks, listeners): sent as the value of one write.
    private static Expression SentCall(ParameterExpression callback, ParameterExpression parameter)
    {
        // Must come before the numeric path, since IsNumberOrBoolean is also true for bool and
        // expression trees define no conversion from bool to double.
        if (parameter.Type == typeof(bool))
        {
            return Expression.Call(callback, SendBooleanMethod, parameter);
        }

        if (!IsNumberOrBoolean(parameter.Type))
        {
            return Expression.Call(callback, SendValueMethod, ScriptValue(callback, parameter));
        }

        // An enum goes through its underlying type, so a member with value 3 is sent as 3.0. Every
        // number becomes a double, which rounds a long beyond 2^53.
        Expression value = parameter.Type.IsEnum ? Expression.Convert(parameter, Enum.GetUnderlyingType(parameter.Type)) : parameter;
        return Expression.Call(callback, SendNumberMethod, Expression.Convert(value, typeof(double)));
    }

    // No arguments, or numbers and booleans only: the script pulls them from a frame, unboxed.
    // frame = callback.TakeFrame(n); try { frame.SetX(i, pi)...; call } finally { callback.ReturnFrame(frame); }
    private static Expression PulledCall(Type returnType, ParameterExpression callback, ParameterExpression[] parameters)
    {
        var frame = Expression.Variable(typeof(CallFrame), "frame");
        var steps = new List<Expression>();
        for (var i = 0; i < parameters.Length; i++)
        {
            steps.Add(SetArgument(frame, i, parameters[i]));
        }
        // Must be the last step: the frame has to be filled by then, and a block's value is that
        // of its last expression. Func<int> hands typeof(int) to CallFor and casts the result to
        // int.
        steps.Add(returnType == typeof(void)
            ? Expression.Call(callback, CallMethod, frame)
            : Expression.Convert(Expression.Call(callback, CallForMethod, frame, Expression.Constant(returnType)), returnType));
        // The frame is taken before the try, so the finally only ever returns one that was
        // obtained, and does so when the script call throws as well.
        return Expression.Block(
            returnType,
            [frame],
            Expression.Assign(frame, Expression.Call(callback, TakeFrameMethod, Expression.Constant(parameters.Length))),
            Expression.TryFinally(
                Expression.Block(returnType, steps),
                Expression.Call(callback, ReturnFrameMethod, frame)));
    }

    // Object arguments: converted straight into a reused argument array, which the script engine
    // passes faster than the script could pull objects.
    // args = callback.TakeArguments(n); try { args[i] = script value of pi...; call } finally { callback.ReturnArguments(args); }
    private static Expression ArrayCall(Type returnType, ParameterExpression callback, ParameterExpression[] parameters)
    {
        var args = Expression.Variable(typeof(object?[]), "args");
        var steps = new List<Expression>();
        for (var i = 0; i < parameters.Length; i++)
        {
            // ArrayAccess gives an assignable element, unlike ArrayIndex. The conversions run
            // inside the try, so the array is returned even if one of them throws.
            steps.Add(Expression.Assign(Expression.ArrayAccess(args, Expression.Constant(i)), ScriptValue(callback, parameters[i])));
        }
        steps.Add(returnType == typeof(void)
            ? Expression.Call(callback, CallWithMethod, args)
            : Expression.Convert(Expression.Call(callback, CallWithForMethod, args, Expression.Constant(returnType)), returnType));
        return Expression.Block(
            returnType,
            [args],
            Expression.Assign(args, Expression.Call(callback, TakeArgumentsMethod, Expression.Constant(parameters.Length))),
            Expression.TryFinally(
                Expression.Block(returnType, steps),
                Expression.Call(callback, ReturnArgumentsMethod, args)));
    }

    /// <summary>
    /// Builds the expression for one argument as an object. An int 5 is boxed as the double 5.0
    /// while a bool stays a bool. SentCall comes here only for types that are neither.
    /// </summary>
    private static Expression ScriptValue(ParameterExpression callback, ParameterExpression parameter)
    {
        var type = parameter.Type;
        if (type == typeof(bool))
        {
            return Expression.Convert(parameter, typeof(object));
        }

        if (IsNumberOrBoolean(type))
        {
            Expression value = type.IsEnum ? Expression.Convert(parameter, Enum.GetUnderlyingType(type)) : parameter;
            return Expression.Convert(Expression.Convert(value, typeof(double)), typeof(object));
        }

        // A sealed class that is none of the values converted otherwise crosses as its handle.
        var handleOnly = type.IsClass && type.IsSealed && type != typeof(string)
            && !typeof(Delegate).IsAssignableFrom(type) && !typeof(Task).IsAssignableFrom(type) && !typeof(Type).IsAssignableFrom(type)
            && !typeof(ScriptObject).IsAssignableFrom(type) && !typeof(Microsoft.ClearScript.V8.FastProxy.IV8FastHostObject).IsAssignableFrom(type)
            && type != typeof(ScriptCallback) && type != typeof(Undefined);
        // Chosen once from the declared type, when the factory is built. Sealed matters: a
        // parameter of type object may hold a string or a task at run time, so its value has to be
        // examined by ToScriptValue on each call.
        return Expression.Call(callback, handleOnly ? HandleOfMethod : ToScriptValueMethod, Expression.Convert(parameter, typeof(object)));
    }

    /// <summary>
    /// True for bool, the integer types, float, double and enums. Char and the native-sized
    /// integers are primitives but are left out; decimal and nullable types are not primitives, so
    /// they cross as objects too.
    /// </summary>
    private static bool IsNumberOrBoolean(Type type)
    {
        var numeric = type.IsEnum ? Enum.GetUnderlyingType(type) : type;
        return numeric.IsPrimitive && numeric != typeof(char) && numeric != typeof(IntPtr) && numeric != typeof(UIntPtr);
    }

    // Numbers and booleans go to the frame unboxed; everything else as an object.
    private static Expression SetArgument(ParameterExpression frame, int index, ParameterExpression parameter)
    {
        var type = parameter.Type;
        var at = Expression.Constant(index);
        if (type == typeof(bool))
        {
            // SetBoolean marks the slot as a boolean, so the script receives true rather than 1.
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
