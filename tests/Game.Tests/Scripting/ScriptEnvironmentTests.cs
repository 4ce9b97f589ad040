/*
 * Runs real script modules through a ScriptEnvironment and checks the outcome through the engine
 * log, the registered types and evaluated expressions. xUnit builds a new instance per test, so
 * each one gets its own temporary directory tree and engine runtime. The constructor writes the
 * packaged scripts, starts the runtime and subscribes to the log; only then can NewEnvironment
 * take its directories from Application. Tests add downloads before creating the environment, and
 * Dispose undoes the setup after the environment is gone.
 */
using Orvane.Engine;
using Orvane.Scripting;
using Pellam;

namespace Orvane.Game.Tests.Scripting;

/// <summary>The script environment over the system's loader, with the bindings of this assembly.</summary>
public sealed class ScriptEnvironmentTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "orvane-scripts-" + Guid.NewGuid().ToString("N"));
    private readonly EngineRuntime _runtime;
    private readonly List<string> _lines = new();

    public ScriptEnvironmentTests()
    {
        // The import names './twice.mjs' although the module is stored under js/libs, so the run
        // also proves that the loader searches the library directory; twice(21) logs 42.
        Write("assets/Resources/js/bundle.mjs", "import { twice } from './twice.mjs';\nconsole.log('packaged bundle', twice(21));");
        Write("assets/Resources/js/libs/twice.mjs", "export const twice = (n) => n * 2;");
        _runtime = EngineRuntime.Start(new EngineOptions
        {
            AssetsDirectory = Path.Combine(_root, "assets"),
            PersistentDataDirectory = Path.Combine(_root, "persistent"),
            WriteLogFile = false,
        });
        EngineLog.MessageLogged += OnLogged;
    }

    public void Dispose()
    {
        // The log event is static, so a handler left attached would keep this instance alive and
        // collect lines from later tests.
        EngineLog.MessageLogged -= OnLogged;
        _runtime.Shutdown();
        Directory.Delete(_root, true);
    }

    [Fact]
    public void The_packaged_entry_module_imports_a_library_module_and_logs_to_the_engine_log()
    {
        using var environment = NewEnvironment();

        Assert.True(environment.RunModule("bundle.mjs"));
        Assert.Contains("packaged bundle 42", _lines);
    }

    [Fact]
    public void A_listed_download_replaces_the_packaged_entry_module()
    {
        const string text = "console.log('downloaded bundle');";
        Write("persistent/ch1/js/bundle.mjs", text);
        // A manifest starts with a header line, followed by path|MD5|length entries. The script is
        // plain ASCII, so its character count equals its size in bytes.
        Write("persistent/ABFiles.txt", $"3|v\nch1/js/bundle.mjs|{Orlux.MD5Utils.MD5(text)}|{text.Length}\n");
        using var environment = NewEnvironment();

        Assert.True(environment.RunModule("bundle.mjs"));
        Assert.Contains("downloaded bundle", _lines);
        // Guards against both copies running, which the previous check alone would not notice.
        Assert.DoesNotContain(_lines, l => l.StartsWith("packaged", StringComparison.Ordinal));
    }

    [Fact]
    public void Registration_follows_the_list_order_and_engine_classes_are_reachable()
    {
        using var environment = NewEnvironment();

        Assert.Contains(typeof(SceneObject), environment.RegisteredTypes);
        // IndexOf gives -1 for an absent type, so this comparison would also hold if Resources
        // were not registered; the sequence check below rules that out.
        Assert.True(
            environment.RegisteredTypes.ToList().IndexOf(typeof(Resources)) < environment.RegisteredTypes.ToList().IndexOf(typeof(SceneObject)));
        Assert.Equal(
            new[] { typeof(Resources), typeof(SystemInfo), typeof(Orvane.Engine.Android.AndroidObject), typeof(Orvane.Engine.Android.AndroidClass), typeof(Orvane.Engine.Android.AndroidProxy), typeof(Component) },
            environment.RegisteredTypes.SkipWhile(t => t != typeof(Resources)).Take(6));
        Assert.Equal(Application.Identifier, environment.Evaluate("native.Orvane.Engine.Application.Identifier"));
        // The path has no script ending, as resource load paths are written without it. Here '42'
        // only marks that some text was found.
        Assert.Equal("42", environment.Evaluate("native.Orvane.Engine.Resources.LoadText('js/libs/twice') ? '42' : 'none'"));
    }

    [Fact]
    public void A_module_loaded_after_the_environment_started_registers_its_bindings_at_the_next_tick()
    {
        // The module must already be built in Release, otherwise loading it throws and the test
        // fails.
        var hotFix = Path.Combine(Path.GetDirectoryName(Orvane.Game.Tests.Host.HostEngine.RepoAssets)!, "src", "HotFix", "bin", "Release", "net10.0", "HotFix.dll");
        using var environment = NewEnvironment();
        // Taken before the module is loaded, so the later count isolates the single registration
        // added by Tick.
        var before = environment.Registrations.Count;
        var context = new System.Runtime.Loader.AssemblyLoadContext("late-module", isCollectible: true);
        try
        {
            var module = context.LoadFromAssemblyPath(hotFix);
            environment.Tick();

            // Another copy of the module loaded by an earlier test may hold position 88 as well.
            var late = module.GetType("HotFix_Orvane.UIComponents");
            // Types of the same name from different load contexts are distinct, so position and
            // type are both compared to pick out this copy.
            Assert.Contains(environment.Registrations, r => r.Position == 88 && r.Type == late);
            Assert.Equal(before + 1, environment.Registrations.Count);
            Assert.Equal("object", environment.Evaluate("typeof new native.HotFix_Orvane.UIComponents().buttons"));
        }
        finally
        {
            // Unload only starts the process; the context is collected once nothing refers to its
            // types any more, and the environment is still undisposed at this point.
            context.Unload();
        }
    }

    private ScriptEnvironment NewEnvironment()
        => new(new ScriptModuleLoader("ch1", Application.PersistentDataPath, Application.DataPath, isEditor: false), -1, EngineScriptLog.Instance);

    private void OnLogged(LogLevel level, string text) => _lines.Add(text);

    private void Write(string relative, string text)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
