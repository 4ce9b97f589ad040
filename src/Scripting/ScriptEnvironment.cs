using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Microsoft.ClearScript;
using Microsoft.ClearScript.V8;
using Microsoft.ClearScript.V8.FastProxy;
using Orvane.Scripting.Binding;

namespace Orvane.Scripting;

/// <summary>
/// A JavaScript environment on V8. Modules are found through an <see cref="IScriptModuleLoader"/>;
/// native classes are reached through the global object <c>native</c> once their bindings are
/// registered (a static <c>AutoStaticCodeRegister.Register(ScriptEnvironment)</c> in a loaded
/// assembly is found by name and called once at creation). All members except
/// <see cref="IsDebuggerAttached"/> must be used on the thread that created the environment.
/// </summary>
public sealed partial class ScriptEnvironment : IDisposable
{
    private const string RegistrationTypeName = "AutoStaticCodeRegister";

    /// <summary>The inspector port V8 listens on when asked for port 0.</summary>
    public const int DefaultDebuggerPort = 9222;
    private static readonly List<WeakReference<ScriptEnvironment>?> Environments = new();
    private static readonly ConcurrentDictionary<Type, PropertyInfo?> TaskResultProperties = new();
    private static int _nextRuntimeId;

    private readonly V8ScriptEngine _engine;
    private readonly IScriptLog _log;
    private readonly Func<double> _clockMilliseconds;
    private readonly ModuleDocumentLoader _documents;
    private readonly CallbackRegistry _callbacks;
    private readonly Dictionary<Type, LazyBinding> _bindings = new();
    private readonly List<LazyBinding> _bindingsById = new();
    private readonly ScriptObject _wrap;
    private readonly ScriptObject _declare;
    private readonly ScriptObject _watchModule;
    private readonly List<(int Position, Type Type)> _registered = new();
    // Weak, so a module loaded in a collectible context is not held by the set.
    private readonly ConditionalWeakTable<Assembly, Assembly> _registeredAssemblies = new();
    private readonly ConcurrentQueue<Assembly> _loadedAssemblies = new();
    private readonly ConditionalWeakTable<object, NativeHandle> _handles = new();
    private readonly Dictionary<Type, NativeHandle.HandleOperations> _handleOperations = new();
    private readonly ConcurrentQueue<Settlement> _settlements = new();
    private readonly ScriptObject _tickTimers;
    private readonly ScriptObject _deferred;
    private readonly ScriptObject _reject;
    private readonly ScriptObject _isFunction;
    private readonly ScriptObject _calls;
    private readonly ScriptObject _defineCall;
    private readonly ScriptObject _forgetCalls;
    private readonly ScriptObject _chains;
    private readonly ScriptObject _defineChain;
    private readonly ScriptObject _forgetChain;
    private readonly string _runtimeName;
    private readonly List<(ScriptObject Promise, object? Reason)> _unhandledRejections = new();
    private readonly Func<object, string> _textOf;
    private TaskCompletionSource? _debuggerWait;
    private double _nextTimerDue = double.PositiveInfinity;
    private bool _timersDeferred;
    private CallFrame? _chainFrame;
    private object? _chainValueBox;
    private int _nextChainId;
    private volatile bool _debuggerAttached;
    private bool _disposed;

    /// <summary>
    /// Creates the environment. With <paramref name="debuggerPort"/> of 0 or more, V8's inspector
    /// listens on 127.0.0.1 at that port (never on other addresses; 0 stands for
    /// <see cref="DefaultDebuggerPort"/>); below 0 no listener opens.
    /// </summary>
    /// <param name="loader">Finds and reads the modules.</param>
    /// <param name="debuggerPort">The inspector's port; below 0 none.</param>
    /// <param name="log">Receives console output and script errors.</param>
    /// <param name="clockMilliseconds">The clock timers run on; a monotonic real-time clock when null.</param>
    public ScriptEnvironment(IScriptModuleLoader loader, int debuggerPort, IScriptLog log, Func<double>? clockMilliseconds = null)
    {
        ArgumentNullException.ThrowIfNull(loader);
        ArgumentNullException.ThrowIfNull(log);
        Loader = loader;
        _log = log;
        if (clockMilliseconds is null)
        {
            var watch = Stopwatch.StartNew();
            clockMilliseconds = () => watch.Elapsed.TotalMilliseconds;
        }

        _clockMilliseconds = clockMilliseconds;
        DebuggerPort = debuggerPort < 0 ? -1 : debuggerPort == 0 ? DefaultDebuggerPort : debuggerPort;
        if (DebuggerPort >= 0 && !IsPortFree(DebuggerPort))
        {
            // Another program (or an earlier environment) holds the port: run without a debugger.
            log.Warning($"Script debugger port {DebuggerPort} is in use; no debugger can attach to this environment");
            DebuggerPort = -1;
        }

        _runtimeName = "orvane-script-" + Interlocked.Increment(ref _nextRuntimeId);
        if (DebuggerPort >= 0)
        {
            V8Runtime.DebuggerConnected += OnDebuggerConnected;
            V8Runtime.DebuggerDisconnected += OnDebuggerDisconnected;
            _engine = new V8ScriptEngine(_runtimeName, V8ScriptEngineFlags.EnableDebugging | V8ScriptEngineFlags.EnableDynamicModuleImports, DebuggerPort);
            log.Info($"Script debugger can attach at 127.0.0.1:{DebuggerPort}");
        }
        else
        {
            _engine = new V8ScriptEngine(_runtimeName, V8ScriptEngineFlags.EnableDynamicModuleImports);
        }

        _engine.PromiseRejectionCallback = OnPromiseRejection;
        _documents = new ModuleDocumentLoader(loader);
        _engine.DocumentSettings.Loader = _documents;
        _callbacks = new CallbackRegistry(this);

        var runtime = (ScriptObject)_engine.Evaluate("orvane-runtime.js", true, RuntimeScript);
        var now = new V8FastHostFunction("now", (bool asConstructor, in V8FastArgs args, in V8FastResult result)
            => result.Set(_clockMilliseconds()));
        var write = new V8FastHostFunction("write", (bool asConstructor, in V8FastArgs args, in V8FastResult result)
            => WriteConsole(args.GetInt32(0, "level"), args.GetString(1, "text")));
        var due = new V8FastHostFunction("due", (bool asConstructor, in V8FastArgs args, in V8FastResult result)
            => _nextTimerDue = args.GetDouble(0, "time"));
        var bindType = new V8FastHostFunction("bindType", (bool asConstructor, in V8FastArgs args, in V8FastResult result)
            => result.Set<IV8FastHostObject>(Bind(_bindingsById[args.GetInt32(0, "id")])));
        var describeType = new V8FastHostFunction("describeType", (bool asConstructor, in V8FastArgs args, in V8FastResult result)
            => result.Set(Bind(_bindingsById[args.GetInt32(0, "id")]).DescribeStaticMembers()));
        var moduleFailed = new V8FastHostFunction("moduleFailed", (bool asConstructor, in V8FastArgs args, in V8FastResult result)
            => _log.Error(DescribeScriptError(args.GetString(0, "module"), args.GetString(1, "message"), args.GetString(2, "stack"))));
        var arg = new V8FastHostFunction("arg", (bool asConstructor, in V8FastArgs args, in V8FastResult result)
            => CallFrame.Current?.Write(this, args.GetInt32(0, "index"), result));
        var argCount = new V8FastHostFunction("argCount", (bool asConstructor, in V8FastArgs args, in V8FastResult result)
            => result.Set(CallFrame.Current?.Count ?? 0));
        var fail = new V8FastHostFunction("fail", (bool asConstructor, in V8FastArgs args, in V8FastResult result)
            => CallFrame.Current?.Fail(args.GetString(0, "message"), args.GetString(1, "stack")));
        var api = (ScriptObject)runtime.InvokeAsFunction(now, write, due, bindType, describeType, moduleFailed, arg, argCount, fail);
        // Read by index: a function read by property name is called through a far dearer path
        // of the script engine (about 32 KB of managed allocations per call, against 0.3 KB).
        _wrap = (ScriptObject)api.GetProperty(0);
        _declare = (ScriptObject)api.GetProperty(1);
        var describe = (ScriptObject)api.GetProperty(2);
        _watchModule = (ScriptObject)api.GetProperty(3);
        _tickTimers = (ScriptObject)api.GetProperty(4);
        _deferred = (ScriptObject)api.GetProperty(5);
        _reject = (ScriptObject)api.GetProperty(6);
        _isFunction = (ScriptObject)api.GetProperty(7);
        _calls = (ScriptObject)api.GetProperty(8);
        _defineCall = (ScriptObject)api.GetProperty(9);
        _forgetCalls = (ScriptObject)api.GetProperty(10);
        _chains = (ScriptObject)api.GetProperty(11);
        _defineChain = (ScriptObject)api.GetProperty(12);
        _forgetChain = (ScriptObject)api.GetProperty(13);
        _textOf = value => describe.InvokeAsFunction(value) as string ?? string.Empty;

        lock (Environments)
        {
            Index = Environments.Count;
            Environments.Add(new WeakReference<ScriptEnvironment>(this));
        }

        AppDomain.CurrentDomain.AssemblyLoad += OnAssemblyLoad;
        RunRegistration();
    }

    /// <summary>The position of this environment among all created in the process, from 0.</summary>
    public int Index { get; }

    /// <summary>The port the inspector listens on, or -1 when no debugger can attach.</summary>
    public int DebuggerPort { get; }

    /// <summary>True once <see cref="Dispose"/> ran.</summary>
    public bool IsDisposed => _disposed;

    /// <summary>True while a debugger is connected (may be read from any thread).</summary>
    public bool IsDebuggerAttached => _debuggerAttached;

    public IScriptModuleLoader Loader { get; }

    /// <summary>The types registered for scripts, in position order.</summary>
    public IReadOnlyList<Type> RegisteredTypes => _registered.Select(r => r.Type).ToList();

    /// <summary>The registered types with their positions, in position order.</summary>
    public IReadOnlyList<(int Position, Type Type)> Registrations => _registered;

    /// <summary>The callback signatures declared with <see cref="DeclareCallback"/>.</summary>
    public IReadOnlyCollection<Type> DeclaredCallbacks => _callbacks.Declared;

    /// <summary>The environment with the given <see cref="Index"/>, or null once it was disposed.</summary>
    public static ScriptEnvironment? FromIndex(int index)
    {
        lock (Environments)
        {
            return index >= 0 && index < Environments.Count && Environments[index] is { } weak && weak.TryGetTarget(out var environment)
                ? environment
                : null;
        }
    }

    /// <summary>
    /// Registers a bound type: its record builder runs when a script first uses the type. A type
    /// registers once; a second registration is refused with a warning. Types are listed in
    /// <paramref name="position"/> order (types without one come last, in the order they came).
    /// </summary>
    public void AddLazyLoader(Type type, Func<TypeRegisterInfo> recordBuilder, int position = int.MaxValue)
    {
        if (AddBinding(type, recordBuilder) is not { } binding)
        {
            return;
        }

        var at = _registered.Count;
        while (at > 0 && _registered[at - 1].Position > position)
        {
            at--;
        }

        _registered.Insert(at, (position, type));
        _declare.InvokeAsFunction(type.Namespace ?? string.Empty, type.Name, binding.Id);
    }

    /// <summary>
    /// Gives the handles of <paramref name="type"/>'s objects (and of unbound subclasses) the members
    /// its record builder lists, built when a handle first needs them. The type takes no position in
    /// <see cref="Registrations"/> and gets no constructor function in scripts.
    /// </summary>
    public void AddMemberLoader(Type type, Func<TypeRegisterInfo> recordBuilder) => AddBinding(type, recordBuilder);

    // The binding of a type registered for the first time; null (with a warning) for a second registration.
    private LazyBinding? AddBinding(Type type, Func<TypeRegisterInfo> recordBuilder)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(recordBuilder);
        if (_bindings.ContainsKey(type))
        {
            _log.Warning($"Script binding for {type.FullName} registered twice; the second is ignored");
            return null;
        }

        var binding = new LazyBinding(type, recordBuilder, _bindingsById.Count);
        _bindings.Add(type, binding);
        _bindingsById.Add(binding);
        return binding;
    }

    /// <summary>True once the type's record has been built (a script used it).</summary>
    public bool IsRecordBuilt(Type type) => _bindings.TryGetValue(type, out var binding) && binding.Bound is not null;

    /// <summary>Lets script functions become callbacks of <typeparamref name="TDelegate"/>.</summary>
    public void DeclareCallback<TDelegate>()
        where TDelegate : Delegate
        => _callbacks.Declare(typeof(TDelegate));

    /// <summary>Lets script functions become callbacks of <paramref name="delegateType"/>.</summary>
    public void DeclareCallback(Type delegateType) => _callbacks.Declare(delegateType);

    /// <summary>
    /// Runs due timer callbacks and settles the promises of finished native tasks; promise jobs
    /// run after each. Also completes <see cref="WaitForDebuggerAsync"/> once a debugger attached.
    /// </summary>
    public void Tick() => Tick(deferDueTimers: false);

    /// <summary>
    /// Ticks as <see cref="Tick"/>, except that due timers wait for the next entry into the scripts:
    /// a <see cref="CallbackChain"/> run of this environment runs them first within its own entry,
    /// any other call into the scripts first runs them on their own, and <see cref="RunDueTimers"/>
    /// runs them at once. The caller runs one of these before anything the timers must precede.
    /// </summary>
    public void TickDeferringTimers() => Tick(deferDueTimers: true);

    private void Tick(bool deferDueTimers)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_debuggerAttached && _debuggerWait is { } wait)
        {
            _debuggerWait = null;
            wait.TrySetResult();
        }

        ReportUnhandledRejections();

        // Assemblies loaded since the last tick (a module loaded at run time) register their bindings here.
        while (_loadedAssemblies.TryDequeue(out var assembly))
        {
            Register(assembly);
        }

        while (_settlements.TryDequeue(out var settlement))
        {
            Settle(settlement);
        }

        // Idle ticks stay inside the host: the script side is entered only when a timer is due.
        var now = _clockMilliseconds();
        if (now >= _nextTimerDue)
        {
            _timersDeferred = true;
            if (!deferDueTimers)
            {
                RunDueTimers();
            }
        }
    }

    /// <summary>Runs the timers <see cref="TickDeferringTimers"/> left due; nothing when there are none.</summary>
    public void RunDueTimers()
    {
        if (_timersDeferred && !_disposed)
        {
            _timersDeferred = false;
            _tickTimers.GetProperty(0);
        }
    }

    /// <summary>
    /// Completes when a debugger has attached; the completion runs on the thread that ticks the
    /// environment, during <see cref="Tick"/>. Without a debugger port it completes at once.
    /// </summary>
    public Task WaitForDebuggerAsync()
    {
        if (DebuggerPort < 0)
        {
            _log.Warning("No script debugger port is set; not waiting for a debugger");
            return Task.CompletedTask;
        }

        return (_debuggerWait ??= new TaskCompletionSource()).Task;
    }

    /// <summary>
    /// Runs <paramref name="modulePath"/> as an entry ES module. A missing module or a script error
    /// is written to the log (module, line, message) and gives false; it is never thrown. A failure
    /// after a top-level await is logged the same way when it happens.
    /// </summary>
    public bool RunModule(string modulePath)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var document = _documents.Load(modulePath);
        if (document is not StringDocument source)
        {
            _log.Error($"Script module not found: {modulePath}");
            return false;
        }

        try
        {
            // A module with top-level await completes later: its failure is logged when it happens.
            if (_engine.Evaluate(source.Info, source.StringContents) is ScriptObject completion)
            {
                _watchModule.InvokeAsFunction(completion, modulePath);
            }

            return true;
        }
        catch (ScriptEngineException error)
        {
            _log.Error(DescribeScriptError(modulePath, error));
            return false;
        }
        catch (ScriptInterruptedException error)
        {
            _log.Error($"Script module {modulePath} was interrupted: {error.Message}");
            return false;
        }
    }

    /// <summary>Evaluates a classic script and returns its value; script errors are thrown.</summary>
    public object? Evaluate(string code)
    {
        RunDueTimers();
        return _engine.Evaluate(code);
    }

    /// <summary>Executes a classic script; script errors are thrown.</summary>
    public void Execute(string code)
    {
        RunDueTimers();
        _engine.Execute(code);
    }

    /// <summary>The handle scripts see for a native object; the same object always gets the same handle.</summary>
    public NativeHandle GetHandle(object target)
    {
        if (_handles.TryGetValue(target, out var existing))
        {
            return existing;
        }

        var type = target.GetType();
        if (!_handleOperations.TryGetValue(type, out var operations))
        {
            operations = new NativeHandle.HandleOperations(this, type);
            _handleOperations.Add(type, operations);
        }

        // A boxed value has no identity to keep: it gets a handle of its own without a table entry.
        var handle = new NativeHandle(target, operations);
        if (!type.IsValueType)
        {
            _handles.Add(target, handle);
        }

        return handle;
    }

    internal bool TryGetExistingHandle(object target, out NativeHandle handle) => _handles.TryGetValue(target, out handle!);

    /// <summary>The handles of struct values last returned by static members, by member.</summary>
    internal Dictionary<string, NativeHandle> StaticValueHandles { get; } = new(StringComparer.Ordinal);

    /// <summary>A native value as a script value: primitives as they are, tasks as promises, objects as handles.</summary>
    public object? ToScript(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case string or bool or double or int:
                return value;
            case float f:
                return (double)f;
            case long or uint or short or ushort or byte or sbyte or ulong or decimal:
                return System.Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);
            case Enum e:
                return System.Convert.ToDouble(e, System.Globalization.CultureInfo.InvariantCulture);
            case ScriptObject or IV8FastHostObject or Undefined:
                return value;
            case ScriptCallback callback:
                return callback.Function;
            case Delegate made when ScriptCallback.FromDelegate(made) is { } callback && callback.Environment == this:
                return callback.Function;
            case Task task:
                return ToPromise(task);
            case Type type when _bindings.TryGetValue(type, out var binding):
                return _wrap.InvokeAsFunction(binding.Id);
            default:
                return GetHandle(value);
        }
    }

    /// <summary>A script value as a native value of <paramref name="type"/>; null when it does not convert.</summary>
    public object? ToNative(object? raw, Type type)
    {
        if (raw is null || raw is Undefined)
        {
            return null;
        }

        if (raw is NativeHandle handle)
        {
            raw = handle.Target;
        }
        else if (raw is BoundType bound)
        {
            raw = bound.Type;
        }
        else if (raw is ScriptObject wrapper && type.IsAssignableFrom(typeof(Type))
            && wrapper.GetProperty("__nativeType") is BoundType wrapped)
        {
            // A bound type as scripts see it (its constructor function) stands for the type.
            raw = wrapped.Type;
        }

        if (type.IsInstanceOfType(raw))
        {
            return raw;
        }

        if (raw is ScriptObject script)
        {
            if (typeof(Delegate).IsAssignableFrom(type) && IsFunction(script))
            {
                return _callbacks.Convert(script, type);
            }

            if (type.IsArray && raw is IList<object> list)
            {
                var elementType = type.GetElementType()!;
                var array = Array.CreateInstance(elementType, list.Count);
                for (var i = 0; i < list.Count; i++)
                {
                    array.SetValue(ToNative(list[i], elementType) ?? Default(elementType), i);
                }

                return array;
            }

            return null;
        }

        var target = Nullable.GetUnderlyingType(type) ?? type;
        try
        {
            if (target.IsEnum && raw is IConvertible)
            {
                return Enum.ToObject(target, System.Convert.ToInt64(raw, System.Globalization.CultureInfo.InvariantCulture));
            }

            // Script numbers arrive as double, or as int when whole (inside script arrays).
            if (target.IsPrimitive && raw is double or int or long or float)
            {
                var number = System.Convert.ToDouble(raw, System.Globalization.CultureInfo.InvariantCulture);
                // Integers truncate toward zero; floats keep their fraction.
                return target == typeof(bool) ? number != 0
                    : target == typeof(float) ? (float)number
                    : target == typeof(double) ? number
                    : System.Convert.ChangeType(Math.Truncate(number), target, System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        catch (OverflowException)
        {
            return null;
        }

        return null;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        AppDomain.CurrentDomain.AssemblyLoad -= OnAssemblyLoad;
        if (DebuggerPort >= 0)
        {
            V8Runtime.DebuggerConnected -= OnDebuggerConnected;
            V8Runtime.DebuggerDisconnected -= OnDebuggerDisconnected;
        }

        lock (Environments)
        {
            Environments[Index] = null;
        }

        _engine.Dispose();
    }

    /// <summary>
    /// Logs the promises rejected without a handler that still have none (a handler may be added
    /// later in the same turn): module and line of the error, and its message.
    /// </summary>
    public void ReportUnhandledRejections()
    {
        if (_unhandledRejections.Count == 0)
        {
            return;
        }

        var pending = _unhandledRejections.ToArray();
        _unhandledRejections.Clear();
        foreach (var (_, reason) in pending)
        {
            string message;
            var details = string.Empty;
            if (reason is ScriptObject error && error.GetProperty("stack") is string stack)
            {
                message = error.GetProperty("name") + ": " + error.GetProperty("message");
                details = stack;
            }
            else
            {
                message = reason is ScriptObject other ? _textOf(other) : reason?.ToString() ?? "undefined";
            }

            var location = ScriptLocation().Match(details);
            _log.Error(location.Success && location.Groups[2].Value != "0"
                ? $"Unhandled promise rejection in module {_documents.ModulePathOfName(location.Groups[1].Value)}, line {location.Groups[2].Value}: {message}"
                : $"Unhandled promise rejection: {message}");
        }
    }

    private void OnPromiseRejection(V8PromiseRejectionEventKind kind, ScriptObject promise, object? value)
    {
        switch (kind)
        {
            case V8PromiseRejectionEventKind.RejectedWithoutHandler:
                _unhandledRejections.Add((promise, value));
                break;
            case V8PromiseRejectionEventKind.HandlerAddedAfterRejection:
                _unhandledRejections.RemoveAll(r => r.Promise.Equals(promise));
                break;
        }
    }

    private static bool IsPortFree(int port)
    {
        try
        {
            var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, port);
            probe.Start();
            probe.Stop();
            return true;
        }
        catch (System.Net.Sockets.SocketException error) when (error.SocketErrorCode is System.Net.Sockets.SocketError.AddressAlreadyInUse
            or System.Net.Sockets.SocketError.AccessDenied)
        {
            return false;
        }
    }

    internal bool IsFunction(ScriptObject value) => _isFunction.InvokeAsFunction(value) is true;

    /// <summary>Gives call slot <paramref name="slot"/> the script function, called with <paramref name="kind"/> arguments (3: any number).</summary>
    internal void DefineCall(int slot, ScriptObject function, int kind) => _defineCall.InvokeAsFunction(slot, function, kind);

    /// <summary>Runs the call of a slot: its getter calls the function with the current frame's arguments.</summary>
    internal object? CallSlot(int slot)
    {
        RunDueTimers();
        return _calls.GetProperty(slot);
    }

    /// <summary>Runs the call of a sending slot: its setter calls the function with <paramref name="value"/>.</summary>
    internal void SendToSlot(int slot, object? value)
    {
        RunDueTimers();
        _calls.SetProperty(slot, value);
    }

    /// <summary>Calls a script function with arguments already converted to script values.</summary>
    internal object? CallFunction(ScriptObject function, object?[] args)
    {
        RunDueTimers();
        return function.InvokeAsFunction(args);
    }

    /// <summary>
    /// Makes a chain of script functions on the script side: <see cref="RunChain"/> calls them in
    /// order in one entry, with no argument (<paramref name="kind"/> 0) or one number (1).
    /// </summary>
    internal int DefineChain(int kind, IReadOnlyList<ScriptObject> functions)
    {
        var id = _nextChainId++;
        var args = new object[functions.Count + 2];
        args[0] = id;
        args[1] = kind;
        for (var i = 0; i < functions.Count; i++)
        {
            args[i + 2] = functions[i];
        }

        _defineChain.InvokeAsFunction(args);
        return id;
    }

    /// <summary>
    /// Runs chain <paramref name="id"/> (of <paramref name="kind"/> 1: with <paramref name="value"/>),
    /// after the deferred due timers; the first error a function raises ends the run and is thrown here.
    /// </summary>
    internal void RunChain(int id, int kind, double value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var slot = (2 * id) + (_timersDeferred ? 1 : 0);
        _timersDeferred = false;
        var frame = Interlocked.Exchange(ref _chainFrame, null) ?? new CallFrame(1);
        var previousFrame = CallFrame.Current;
        CallFrame.Current = frame;
        try
        {
            if (kind == 1)
            {
                // The value goes as a reused box, which the engine reads during the write.
                var box = Interlocked.Exchange(ref _chainValueBox, null) ?? 0.0;
                Unsafe.Unbox<double>(box) = value;
                try
                {
                    _chains.SetProperty(slot, box);
                }
                finally
                {
                    _chainValueBox = box;
                }
            }
            else
            {
                _chains.GetProperty(slot);
            }

            if (frame.Error is { } error)
            {
                throw new ScriptEngineException(error);
            }
        }
        finally
        {
            CallFrame.Current = previousFrame;
            frame.Clear();
            _chainFrame = frame;
        }
    }

    /// <summary>Drops a chain of <see cref="DefineChain"/>.</summary>
    internal void ForgetChain(int id)
    {
        if (!_disposed)
        {
            _forgetChain.InvokeAsFunction(id);
        }
    }

    /// <summary>Drops the call slots of a callback that is gone.</summary>
    internal void ForgetCalls(int id)
    {
        if (!_disposed)
        {
            _forgetCalls.InvokeAsFunction(id);
        }
    }

    /// <summary>The bound type serving <paramref name="type"/>: its own or its nearest bound base type's.</summary>
    internal BoundType? FindBoundType(Type? type)
    {
        for (var at = type; at is not null && at != typeof(object); at = at.BaseType)
        {
            if (_bindings.TryGetValue(at, out var binding))
            {
                return Bind(binding);
            }
        }

        // An object of an unbound class behind a bound interface (a module loader, a font) is
        // served by that interface; the first registered one when it has several.
        if (type is not null && !type.IsInterface)
        {
            LazyBinding? first = null;
            foreach (var contract in type.GetInterfaces())
            {
                if (_bindings.TryGetValue(contract, out var binding) && (first is null || binding.Id < first.Id))
                {
                    first = binding;
                }
            }

            if (first is not null)
            {
                return Bind(first);
            }
        }

        return type is not null && _bindings.TryGetValue(typeof(object), out var root) ? Bind(root) : null;
    }

    private BoundType Bind(LazyBinding binding)
    {
        if (binding.Bound is null)
        {
            var info = binding.Builder();
            // An interface's objects are objects too: the root object's members come with it.
            var baseType = binding.Type.IsInterface ? typeof(object) : binding.Type.BaseType;
            binding.Bound = new BoundType(this, binding.Type, info, FindBoundType(baseType));
        }

        return binding.Bound;
    }

    private object ToPromise(Task task)
    {
        var parts = (ScriptObject)_deferred.InvokeAsFunction();
        var promise = parts[0];
        var resolve = (ScriptObject)parts[1];
        var reject = (ScriptObject)parts[2];
        task.ContinueWith(
            (done, state) => ((ScriptEnvironment)state!)._settlements.Enqueue(new Settlement(done, resolve, reject)),
            this, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return promise;
    }

    private void Settle(Settlement settlement)
    {
        var task = settlement.Task;
        if (task.IsCanceled)
        {
            _reject.InvokeAsFunction(settlement.Reject, BindingErrors.HostErrorPrefix + "the task was canceled");
            return;
        }

        if (task.IsFaulted)
        {
            var error = task.Exception!.InnerExceptions.Count == 1 ? task.Exception.InnerException! : task.Exception;
            _reject.InvokeAsFunction(settlement.Reject, BindingErrors.HostErrorPrefix + error.Message + ",stack:" + error.StackTrace);
            return;
        }

        var resultProperty = TaskResultProperties.GetOrAdd(task.GetType(), static type =>
            type.IsGenericType && type.GetGenericArguments()[0].Name != "VoidTaskResult" ? type.GetProperty("Result") : null);
        settlement.Resolve.InvokeAsFunction(ToScript(resultProperty?.GetValue(task)));
    }

    private void WriteConsole(int level, string text)
    {
        switch (level)
        {
            case 2:
                _log.Error(text);
                break;
            case 1:
                _log.Warning(text);
                break;
            default:
                _log.Info(text);
                break;
        }
    }

    private void RunRegistration()
    {
        foreach (var assembly in CandidateAssemblies())
        {
            Register(assembly);
        }
    }

    private void OnAssemblyLoad(object? sender, AssemblyLoadEventArgs e)
    {
        if (!e.LoadedAssembly.IsDynamic)
        {
            _loadedAssemblies.Enqueue(e.LoadedAssembly);
        }
    }

    private void Register(Assembly assembly)
    {
        if (_registeredAssemblies.TryGetValue(assembly, out _))
        {
            return;
        }

        _registeredAssemblies.Add(assembly, assembly);
        var register = assembly.GetType(RegistrationTypeName, throwOnError: false)
            ?.GetMethod("Register", BindingFlags.Public | BindingFlags.Static, new[] { typeof(ScriptEnvironment) });
        if (register is null)
        {
            return;
        }

        try
        {
            register.Invoke(null, new object[] { this });
        }
        catch (TargetInvocationException error) when (error.InnerException is not null)
        {
            _log.Error($"Script binding registration of {assembly.GetName().Name} failed: {error.InnerException}");
        }
    }

    // The loaded assemblies and, transitively, the ones they reference (a registration routine may
    // live in an assembly nothing has touched yet), in name order; framework assemblies are skipped.
    private static IEnumerable<Assembly> CandidateAssemblies()
    {
        static bool IsFramework(string? name)
            => name is null || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
                || name is "mscorlib" or "netstandard" || name.StartsWith("xunit", StringComparison.Ordinal)
                || name.StartsWith("testhost", StringComparison.Ordinal);

        var found = new Dictionary<string, Assembly>(StringComparer.Ordinal);
        var pending = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic && !IsFramework(a.GetName().Name)));
        while (pending.TryDequeue(out var assembly))
        {
            if (!found.TryAdd(assembly.GetName().Name!, assembly))
            {
                continue;
            }

            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                if (IsFramework(reference.Name) || found.ContainsKey(reference.Name!))
                {
                    continue;
                }

                try
                {
                    pending.Enqueue(Assembly.Load(reference));
                }
                catch (Exception error) when (error is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                }
            }
        }

        return found.Values.OrderBy(a => a.FullName, StringComparer.Ordinal);
    }

    private string DescribeScriptError(string entryModule, ScriptEngineException error)
        => DescribeScriptError(entryModule, error.Message, error.ErrorDetails ?? error.Message);

    private string DescribeScriptError(string entryModule, string message, string details)
    {
        var location = ScriptLocation().Match(details);
        if (location.Success && location.Groups[2].Value != "0")
        {
            var module = _documents.ModulePathOfName(location.Groups[1].Value);
            return $"Script error in module {module}, line {location.Groups[2].Value}: {message}";
        }

        return $"Script error in module {entryModule}: {message}";
    }

    private static object? Default(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;

    private void OnDebuggerConnected(object? sender, V8RuntimeDebuggerEventArgs e)
    {
        if (e.Name == _runtimeName || e.Port == DebuggerPort)
        {
            _debuggerAttached = true;
        }
    }

    private void OnDebuggerDisconnected(object? sender, V8RuntimeDebuggerEventArgs e)
    {
        if (e.Name == _runtimeName || e.Port == DebuggerPort)
        {
            _debuggerAttached = false;
        }
    }

    [GeneratedRegex(@"at (?:[^\n(]*\()?(.+?)(?: \[temp\])?:(\d+):(\d+)")]
    private static partial Regex ScriptLocation();

    private sealed class LazyBinding
    {
        public LazyBinding(Type type, Func<TypeRegisterInfo> builder, int id)
        {
            Type = type;
            Builder = builder;
            Id = id;
        }

        public Type Type { get; }

        public Func<TypeRegisterInfo> Builder { get; }

        public int Id { get; }

        public BoundType? Bound { get; set; }
    }

    private readonly record struct Settlement(Task Task, ScriptObject Resolve, ScriptObject Reject);
}
