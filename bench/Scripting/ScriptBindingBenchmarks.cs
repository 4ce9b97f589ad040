using BenchmarkDotNet.Attributes;
using Microsoft.ClearScript;
using Microsoft.ClearScript.V8;
using Orvane.Scripting;

namespace Orvane.Bench;

/// <summary>
/// One million static calls <c>native.Pellam.Log.SetLevel(0)</c> from a script loop: through the
/// generated binding, and through the script engine's own reflection-based host type as baseline.
/// </summary>
[MemoryDiagnoser]
public class ScriptBindingBenchmarks
{
    private const string Loop = "(function () { for (let i = 0; i < 1000000; i++) { native.Pellam.Log.SetLevel(0); } })";

    private ScriptEnvironment _environment = null!;
    private ScriptObject _generatedLoop = null!;
    private V8ScriptEngine _reflectionEngine = null!;
    private ScriptObject _reflectionLoop = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Loads the assembly whose registration routine the environment finds by name.
        GC.KeepAlive(typeof(Pellam.Log));
        _environment = BenchScriptEnvironment.Create();
        _generatedLoop = (ScriptObject)_environment.Evaluate(Loop)!;

        _reflectionEngine = new V8ScriptEngine();
        _reflectionEngine.AddHostType("Log", typeof(Pellam.Log));
        _reflectionEngine.Execute("globalThis.native = { Pellam: { Log } };");
        _reflectionLoop = (ScriptObject)_reflectionEngine.Evaluate(Loop);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _environment.Dispose();
        _reflectionEngine.Dispose();
    }

    [Benchmark(Baseline = true, Description = "reflection host type, 1M calls")]
    public object Reflection() => _reflectionLoop.InvokeAsFunction();

    [Benchmark(Description = "generated binding, 1M calls")]
    public object Generated() => _generatedLoop.InvokeAsFunction();
}
