/*
 * Times crossings between script and native code in pairs, one side through a ScriptEnvironment
 * and the other through a bare V8ScriptEngine, both built once in Setup. Where the script calls
 * native objects, the same loop source is evaluated in both engines and one benchmark call runs
 * the whole loop. Where native code calls the script, the loop is in C# and calls a delegate or
 * dispatches an event that ends in a script function. The two sides use separate UI objects, so a
 * listener added for one is not run by the other. Script functions belong to the engine that
 * evaluated them, so each must be invoked before Cleanup disposes that engine.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Microsoft.ClearScript;
using Microsoft.ClearScript.V8;
using Microsoft.ClearScript.V8.FastProxy;
using Orvane.Engine;
using Orvane.Gui;
using Orvane.Gui.Events;
using Orvane.Scripting;

namespace Orvane.Bench;

/// <summary>
/// Calls on native objects, 100,000 per operation, through the generated bindings and through the
/// script engine's reflection-based host objects as baseline (each pair its own category): a UI
/// object's X written and Width read from a script loop; a struct property read (a transform's
/// position, then its X); a struct returned by a method (a UI object's LocalToGlobal); a click
/// listener (a script function with an object argument), an update hook (a number argument) and a
/// call without arguments made from native code.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ScriptObjectBindingBenchmarks
{
    /// <summary>
    /// Bounds the C# loops only. The script loops spell out 100000 in their text, so both must
    /// change together for the figures to stay comparable.
    /// </summary>
    public const int Calls = 100_000;

    /// <summary>
    /// The sum is returned so that each read of Width has a use. Assigning X a new number each
    /// round makes every pass one write and one read.
    /// </summary>
    private const string UiLoop = "(obj) => { let w = 0; for (let i = 0; i < 100000; i++) { obj.X = i; w += obj.Width; } return w; }";
    /// <summary>
    /// Reads Position afresh each round, so every pass pays for producing the struct and then for
    /// reading its X. With the position set in Setup, X is 1 and the sum ends at 100000.
    /// </summary>
    private const string StructLoop = "(t) => { let x = 0; for (let i = 0; i < 100000; i++) { x += t.Position.X; } return x; }";
    private const string MethodLoop = "(obj, p) => { let x = 0; for (let i = 0; i < 100000; i++) { x += obj.LocalToGlobal(p).X; } return x; }";
    /// <summary>
    /// The listener changes a global counter, so it has a visible effect with little script work of
    /// its own. The event name has to match the type of the context dispatched later, or the
    /// listener would not run.
    /// </summary>
    private const string Listen = "(obj) => { globalThis.clicks = 0; obj.AddEventListener('click', (context) => { clicks++; }); }";

    private ScriptEnvironment _environment = null!;
    private V8ScriptEngine _reflection = null!;
    private GuiGraph _generatedObject = null!;
    private GuiGraph _reflectionObject = null!;
    private Transform _transform = null!;
    private ScriptObject _generatedUi = null!;
    private ScriptObject _reflectionUi = null!;
    private ScriptObject _generatedStruct = null!;
    private ScriptObject _reflectionStruct = null!;
    private object _generatedHandle = null!;
    private object _generatedTransform = null!;
    private GuiEventContext _generatedClick = null!;
    private GuiEventContext _reflectionClick = null!;
    private ScriptObject _generatedMethod = null!;
    private ScriptObject _reflectionMethod = null!;
    private object _generatedPoint = null!;
    private Action<float> _generatedUpdate = null!;
    private Action<float> _reflectionUpdate = null!;
    private readonly FloorObject _floor = new();
    private Action _generatedCall = null!;
    private Action _reflectionCall = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Naming the type loads its assembly, which has to happen before the environment is
        // created because the environment looks up that assembly's registration routine by name.
        GC.KeepAlive(typeof(Pellam.Log));
        _environment = BenchScriptEnvironment.Create();
        _reflection = new V8ScriptEngine();
        _generatedObject = new GuiGraph();
        _generatedObject.SetSize(200, 50);
        _reflectionObject = new GuiGraph();
        _reflectionObject.SetSize(200, 50);
        _transform = new SceneObject("bench").Transform;
        _transform.Position = new Vector3(1, 2, 3);

        // The script-side forms are made once here and reused, which keeps the conversion out of
        // the timed calls.
        _generatedHandle = _environment.ToScript(_generatedObject)!;
        _generatedTransform = _environment.ToScript(_transform)!;
        _generatedUi = (ScriptObject)_environment.Evaluate(UiLoop)!;
        _generatedStruct = (ScriptObject)_environment.Evaluate(StructLoop)!;
        ((ScriptObject)_environment.Evaluate(Listen)!).InvokeAsFunction(_generatedHandle);
        // One context serves all dispatches, so the callback figures do not include creating an
        // event object per click.
        _generatedClick = new GuiEventContext(GuiEvents.Click, _generatedObject);

        _reflectionUi = (ScriptObject)_reflection.Evaluate(UiLoop);
        _reflectionStruct = (ScriptObject)_reflection.Evaluate(StructLoop);
        // Exposes the delegate type under its own name, so that the script below can construct one
        // around its function.
        _reflection.AddHostType(typeof(GuiEventCallback));
        _reflection.Script.target = _reflectionObject;
        // This engine is given an explicit delegate construction, whereas the listener on the
        // other side is passed as a bare script function.
        _reflection.Execute("globalThis.clicks = 0; target.AddEventListener('click', new GuiEventCallback((context) => { clicks++; }));");
        _reflectionClick = new GuiEventContext(GuiEvents.Click, _reflectionObject);

        _generatedMethod = (ScriptObject)_environment.Evaluate(MethodLoop)!;
        // Created by the script itself, so the generated method call receives a point in the form
        // that scripts of this environment use.
        _generatedPoint = _environment.Evaluate("new native.System.Numerics.Vector2(1, 1)")!;
        _reflectionMethod = (ScriptObject)_reflection.Evaluate(MethodLoop);

        // Declares the delegate type before ToNative is asked for it on the next line. The plain
        // Action further down is converted without such a call.
        _environment.DeclareCallback<Action<float>>();
        // Evaluate returns the value of the last expression, here the arrow function; the
        // statement before it only resets the global that the function adds to.
        _generatedUpdate = (Action<float>)_environment.ToNative(_environment.Evaluate("globalThis.t = 0; (dt) => { t += dt; }"), typeof(Action<float>))!;
        _reflection.AddHostType("UpdateCallback", typeof(Action<float>));
        // The script returns a host delegate rather than a script function, so the result can be
        // cast directly.
        _reflectionUpdate = (Action<float>)_reflection.Evaluate("globalThis.t = 0; new UpdateCallback((dt) => { t += dt; })");
        _generatedCall = (Action)_environment.ToNative(_environment.Evaluate("globalThis.n = 0; () => { n++; }"), typeof(Action))!;
        _reflection.AddHostType("NextFrameCallback", typeof(Action));
        _reflectionCall = (Action)_reflection.Evaluate("globalThis.n = 0; new NextFrameCallback(() => { n++; })");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _environment.Dispose();
        _reflection.Dispose();
    }

    [Benchmark(Baseline = true, Description = "UI object: set X, read Width (reflection host object)")]
    [BenchmarkCategory("ui")]
    public object UiReflection() => _reflectionUi.InvokeAsFunction(_reflectionObject);

    [Benchmark(Description = "UI object: set X, read Width (generated binding)")]
    [BenchmarkCategory("ui")]
    public object UiGenerated() => _generatedUi.InvokeAsFunction(_generatedHandle);

    // The least any host object can cost: the script engine's own crossing for a write and a read.
    [Benchmark(Description = "set X, read Width on a host object that does nothing (the script engine's floor)")]
    [BenchmarkCategory("ui")]
    public object UiFloor() => _generatedUi.InvokeAsFunction(_floor);

    [Benchmark(Baseline = true, Description = "struct read: transform.Position.X (reflection host object)")]
    [BenchmarkCategory("struct")]
    public object StructReflection() => _reflectionStruct.InvokeAsFunction(_transform);

    [Benchmark(Description = "struct read: transform.Position.X (generated binding)")]
    [BenchmarkCategory("struct")]
    public object StructGenerated() => _generatedStruct.InvokeAsFunction(_generatedTransform);

    /// <summary>
    /// One operation is 100,000 dispatches from C#, so each pass is a separate crossing into the
    /// script, unlike the loop benchmarks, which enter the script once.
    /// </summary>
    [Benchmark(Baseline = true, Description = "click listener called from native (reflection host delegate)")]
    [BenchmarkCategory("callback")]
    public void CallbackReflection()
    {
        for (var i = 0; i < Calls; i++)
        {
            _reflectionObject.DispatchEvent(_reflectionClick);
        }
    }

    [Benchmark(Description = "click listener called from native (generated callback)")]
    [BenchmarkCategory("callback")]
    public void CallbackGenerated()
    {
        for (var i = 0; i < Calls; i++)
        {
            _generatedObject.DispatchEvent(_generatedClick);
        }
    }

    /// <summary>
    /// The Vector2 is boxed once per operation, one small allocation spread over 100,000 method
    /// calls.
    /// </summary>
    [Benchmark(Baseline = true, Description = "struct from a method: obj.LocalToGlobal(p).X (reflection host object)")]
    [BenchmarkCategory("method struct")]
    public object MethodStructReflection() => _reflectionMethod.InvokeAsFunction(_reflectionObject, new Vector2(1, 1));

    [Benchmark(Description = "struct from a method: obj.LocalToGlobal(p).X (generated binding)")]
    [BenchmarkCategory("method struct")]
    public object MethodStructGenerated() => _generatedMethod.InvokeAsFunction(_generatedHandle, _generatedPoint);

    [Benchmark(Baseline = true, Description = "update hook (number argument) called from native (reflection host delegate)")]
    [BenchmarkCategory("update hook")]
    public void UpdateReflection()
    {
        for (var i = 0; i < Calls; i++)
        {
            _reflectionUpdate(0.016f);
        }
    }

    [Benchmark(Description = "update hook (number argument) called from native (generated callback)")]
    [BenchmarkCategory("update hook")]
    public void UpdateGenerated()
    {
        for (var i = 0; i < Calls; i++)
        {
            _generatedUpdate(0.016f);
        }
    }

    [Benchmark(Baseline = true, Description = "call without arguments from native (reflection host delegate)")]
    [BenchmarkCategory("no-argument call")]
    public void CallReflection()
    {
        for (var i = 0; i < Calls; i++)
        {
            _reflectionCall();
        }
    }

    [Benchmark(Description = "call without arguments from native (generated callback)")]
    [BenchmarkCategory("no-argument call")]
    public void CallGenerated()
    {
        for (var i = 0; i < Calls; i++)
        {
            _generatedCall();
        }
    }

    /// <summary>
    /// Does as little as a host object can while still answering the UI loop: one number is stored
    /// on a write and handed back on a read, with no lookup by name.
    /// </summary>
    private sealed class FloorObject : IV8FastHostObject, IV8FastHostObjectOperations
    {
        private double _x;

        /// <summary>
        /// The object is its own operations table, so no second object is involved.
        /// </summary>
        IV8FastHostObjectOperations IV8FastHostObject.Operations => this;

        public string GetFriendlyName(IV8FastHostObject instance) => "floor";

        /// <summary>
        /// The name is ignored, so reading Width gives back the number last written to X. Marking
        /// the value as not cacheable makes every read cross to native code, which is the cost
        /// being measured.
        /// </summary>
        public void GetProperty(IV8FastHostObject instance, string name, in V8FastResult value, out bool isCacheable)
        {
            isCacheable = false;
            value.Set(_x);
        }

        /// <summary>
        /// TryGet writes its out argument straight into the field, and its success flag is not
        /// used.
        /// </summary>
        public void SetProperty(IV8FastHostObject instance, string name, in V8FastArg value) => value.TryGet(out _x);

        /// <summary>
        /// Reports every name as present, so X and Width resolve without being declared anywhere.
        /// </summary>
        public V8FastHostPropertyFlags QueryProperty(IV8FastHostObject instance, string name) => V8FastHostPropertyFlags.Available;

        public bool DeleteProperty(IV8FastHostObject instance, string name) => false;

        public IEnumerable<string> GetPropertyNames(IV8FastHostObject instance) => [];

        public void GetProperty(IV8FastHostObject instance, int index, in V8FastResult value)
        {
        }

        public void SetProperty(IV8FastHostObject instance, int index, in V8FastArg value)
        {
        }

        /// <summary>
        /// Indexed access is reported as absent, and the UI loop uses named properties only.
        /// </summary>
        public V8FastHostPropertyFlags QueryProperty(IV8FastHostObject instance, int index) => V8FastHostPropertyFlags.None;

        public bool DeleteProperty(IV8FastHostObject instance, int index) => false;

        public IEnumerable<int> GetPropertyIndices(IV8FastHostObject instance) => [];

        /// <summary>
        /// The UI loop never iterates over the object, so enumeration is refused outright.
        /// </summary>
        public IV8FastEnumerator CreateEnumerator(IV8FastHostObject instance) => throw new NotSupportedException();

        public IV8FastAsyncEnumerator CreateAsyncEnumerator(IV8FastHostObject instance) => throw new NotSupportedException();
    }
}
