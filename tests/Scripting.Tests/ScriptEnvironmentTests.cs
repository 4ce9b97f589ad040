/*
 * Runs script modules and snippets in a ScriptEnvironment whose log, loader and clock are
 * in-memory fixtures. A test puts its sources into the loader before RunModule, or passes code to
 * Execute and Evaluate; it then moves the clock where time matters and calls Tick to let timers
 * and pending work proceed. Results are read back from the log lines or from script globals. The
 * constructor and Dispose give each test its own environment.
 */
using Orvane.Scripting.Tests.Fixtures;

namespace Orvane.Scripting.Tests;

public sealed class ScriptEnvironmentTests : IDisposable
{
    private readonly RecordingLog _log = new();
    private readonly MemoryModuleLoader _loader = new();
    private readonly ManualClock _clock = new();
    private readonly ScriptEnvironment _environment;

    /// <summary>
    /// Port -1 means no debugger port. The clock is passed as a method, so the environment sees a
    /// new Milliseconds value without being told.
    /// </summary>
    public ScriptEnvironmentTests() => _environment = new ScriptEnvironment(_loader, -1, _log, _clock.Now);

    public void Dispose() => _environment.Dispose();

    [Fact]
    public void Modules_import_each_other_through_the_loader_and_share_one_instance()
    {
        _loader.Modules["main.mjs"] = """
            import { count } from './lib/a.mjs';
            import { shared } from './shared.mjs';
            console.log('main', count(), shared.loads);
            """;
        _loader.Modules["lib/a.mjs"] = "import { shared } from '../shared.mjs'; export const count = () => shared.loads;";
        _loader.Modules["shared.mjs"] = "export const shared = { loads: 0 }; shared.loads++; console.log('shared evaluated');";

        // Both main and lib/a import shared, yet it is evaluated once: loads goes from 0 to 1 and
        // both readers see 1. From lib/, '../shared.mjs' must resolve to the same key as
        // './shared.mjs' does from main.
        Assert.True(_environment.RunModule("main.mjs"));

        Assert.Equal(new[] { "info: shared evaluated", "info: main 1 1" }, _log.Lines);
    }

    [Theory]
    [InlineData("let x = 1;\nlet y = ;", "main.mjs, line 2", "SyntaxError")]
    [InlineData("console.log('before');\n\nthrow new Error('boom');", "main.mjs, line 3", "Error: boom")]
    [InlineData("import { f } from './helper.mjs';\nf();", "helper.mjs, line 2", "Error: inside helper")]
    [InlineData("import { nope } from './missing.mjs';", "main.mjs", "Script module not found: missing.mjs (imported by main.mjs)")]
    public void A_top_level_error_is_logged_with_module_line_and_message_and_the_environment_goes_on(
        string source, string location, string message)
    {
        _loader.Modules["main.mjs"] = source;
        _loader.Modules["helper.mjs"] = "export function f() {\n    throw new Error('inside helper');\n}";
        _loader.Modules["next.mjs"] = "console.log('next runs');";

        Assert.False(_environment.RunModule("main.mjs"));
        var error = Assert.Single(_log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Contains("Script error in module " + location, error);
        Assert.Contains(message, error);

        Assert.True(_environment.RunModule("next.mjs"));
        Assert.Contains("info: next runs", _log.Lines);
    }

    [Fact]
    public void Dynamic_imports_load_through_the_loader_and_a_failure_after_top_level_await_is_logged()
    {
        _loader.Modules["main.mjs"] = "const lib = await import('./lib.mjs');\nconsole.log('loaded', lib.v);\nthrow new Error('late');";
        _loader.Modules["lib.mjs"] = "export const v = 4;";

        // RunModule still returns true because the throw comes after an await; the log is the only
        // sign of the failure.
        Assert.True(_environment.RunModule("main.mjs"));
        _environment.Tick();

        Assert.Equal(new[] { "info: loaded 4", "error: Script error in module main.mjs, line 3: Error: late" }, _log.Lines);
    }

    [Fact]
    public void A_rejection_nobody_handles_is_logged_with_its_module_and_line_and_a_late_handler_keeps_it_quiet()
    {
        _loader.Modules["main.mjs"] = "import { fail } from './lib.mjs';\nfail();\nconst late = Promise.reject(new Error('caught later'));\nPromise.resolve().then(() => late.catch(() => {}));\nPromise.reject('plain text');\n";
        _loader.Modules["lib.mjs"] = "export function fail() {\n  Promise.reject(new RangeError('no hero'));\n}\n";

        Assert.True(_environment.RunModule("main.mjs"));
        // The late handler is attached in a promise job, before rejections are reported, so it
        // yields no error. A rejected plain string carries no stack, which leaves its report
        // without module and line.
        _environment.Tick();

        var errors = _log.Lines.Where(l => l.StartsWith("error: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(
            new[] { "error: Unhandled promise rejection in module lib.mjs, line 2: RangeError: no hero", "error: Unhandled promise rejection: plain text" },
            errors);
        // A further tick must not report the same rejections again.
        _environment.Tick();
        Assert.Equal(2, _log.Lines.Count(l => l.StartsWith("error: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_missing_entry_module_is_logged()
    {
        Assert.False(_environment.RunModule("bundle.mjs"));
        Assert.Equal(new[] { "error: Script module not found: bundle.mjs" }, _log.Lines);
    }

    [Fact]
    public void Timers_run_on_the_environment_clock_during_ticks()
    {
        _environment.Execute("""
            globalThis.seen = [];
            setTimeout((a, b) => seen.push('once:' + a + b), 100, 'x', 'y');
            globalThis.every = setInterval(() => seen.push('every'), 50);
            const cancelled = setTimeout(() => seen.push('cancelled'), 10);
            clearTimeout(cancelled);
            setTimeout(() => { throw new Error('timer fault'); }, 0);
            Promise.resolve().then(() => seen.push('job'));
            """);
        string Seen() => (string)_environment.Evaluate("seen.join(',')")!;

        // The promise job has already run when Execute returns, with no tick needed.
        Assert.Equal("job", Seen());
        // At 49 only the 0 ms timer is due: its throw is logged and does not stop the later
        // timers, and the interval waits for 50.
        _clock.Milliseconds = 49;
        _environment.Tick();
        Assert.Equal("job", Seen());
        Assert.Contains(_log.Lines, l => l.StartsWith("error: Timer callback failed: Error: timer fault", StringComparison.Ordinal));

        // The jump to 100 passes the interval's due time at 50 and the timeout's at 100, so
        // 'every' comes first. The interval fires once in this tick, not a second time for the
        // period ending at 100.
        _clock.Milliseconds = 100;
        _environment.Tick();
        Assert.Equal("job,every,once:xy", Seen());

        _clock.Milliseconds = 150;
        _environment.Tick();
        _environment.Execute("clearInterval(every)");
        _clock.Milliseconds = 400;
        _environment.Tick();
        Assert.Equal("job,every,once:xy,every", Seen());
    }

    [Fact]
    public void Console_levels_reach_the_log()
    {
        _environment.Execute("console.log('a', 1, {k: true}, [1, 2]); console.warn('w'); console.error(new Error('e'));");

        Assert.Equal("info: a 1 {\"k\":true} [1,2]", _log.Lines[0]);
        Assert.Equal("warning: w", _log.Lines[1]);
        Assert.StartsWith("error: Error: e", _log.Lines[2]);
    }

    [Fact]
    public void Environments_are_found_by_index_until_disposed()
    {
        var other = new ScriptEnvironment(_loader, -1, _log);
        // Consecutive indexes hold only while nothing else creates an environment in between,
        // which running the tests one at a time ensures.
        Assert.Equal(_environment.Index + 1, other.Index);
        Assert.Same(other, ScriptEnvironment.FromIndex(other.Index));

        other.Dispose();
        Assert.Null(ScriptEnvironment.FromIndex(other.Index));
        Assert.Same(_environment, ScriptEnvironment.FromIndex(_environment.Index));
    }

    [Fact]
    public void Without_a_port_the_debugger_wait_completes_at_once()
    {
        Assert.Equal(-1, _environment.DebuggerPort);
        Assert.True(_environment.WaitForDebuggerAsync().IsCompleted);
    }
}
