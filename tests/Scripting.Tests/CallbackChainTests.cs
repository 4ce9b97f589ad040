/*
 * Checks how CallbackChain runs the callbacks of a multicast delegate: in order, with one entry
 * into the script engine for each unbroken run of script functions. It also covers timers, which
 * TickDeferringTimers leaves for the next entry, while Tick and RunDueTimers run them at once. The
 * constructor loads hooks.mjs, whose trace array records the order of calls for the tests to read
 * back. Time comes from a clock set by hand, so a timer falls due only when a test moves it.
 */
using Microsoft.ClearScript;
using Orvane.Scripting.Tests.Fixtures;

namespace Orvane.Scripting.Tests;

public sealed class CallbackChainTests : IDisposable
{
    // What the script engine library allocates for any entry into V8; no entry it offers costs less.
    private const int BytesPerEntry = 48;

    private readonly RecordingLog _log = new();
    private readonly MemoryModuleLoader _loader = new();
    private readonly ManualClock _clock = new();
    private readonly ScriptEnvironment _environment;

    public CallbackChainTests()
    {
        _environment = new ScriptEnvironment(_loader, -1, _log, _clock.Now);
        _environment.DeclareCallback<Action<float>>();
        // The error test expects the throw on the module's fourth line, so adding or removing
        // lines above it breaks that test.
        _loader.Modules["hooks.mjs"] = """
            globalThis.trace = [];
            globalThis.hook = (name) => (dt) => { trace.push(dt === undefined ? name : name + dt); };
            globalThis.fail = () => {
                throw new Error('hook fault');
            };
            """;
        Assert.True(_environment.RunModule("hooks.mjs"));
    }

    public void Dispose() => _environment.Dispose();

    /// <summary>
    /// In a pattern, s is a script callback and n a native one. Neighbouring s callbacks share an
    /// entry and an n ends the run, so nnsssnss has the runs sss and ss and costs two entries.
    /// </summary>
    [Theory]
    [InlineData("s", 1)]
    [InlineData("sss", 1)]
    [InlineData("sns", 2)]
    [InlineData("nnsssnss", 2)]
    [InlineData("nn", 0)]
    public void Each_run_of_script_callbacks_costs_one_entry_and_callbacks_keep_their_order(string pattern, int entries)
    {
        var names = new List<string>();
        Action<float>? list = null;
        for (var i = 0; i < pattern.Length; i++)
        {
            // The position makes each name unique, such as s0 or n1, so a swap between callbacks
            // of the same kind shows in the trace.
            var name = pattern[i] + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // A native callback marks its place in the script trace, so both kinds share one order.
            list += pattern[i] == 's'
                ? Script<Action<float>>($"hook('{name}:')")
                : _ => _environment.Execute($"trace.push('{name}')");
            // A script hook appends the argument to its name, giving s0:0.5, while a native
            // callback pushes the bare name.
            names.Add(pattern[i] == 's' ? name + ":0.5" : name);
        }

        using (var chain = new CallbackChain(list))
        {
            chain.Invoke(0.5f);
        }

        Assert.Equal(string.Join(",", names), _environment.Evaluate("trace.join(',')"));

        // The same shape with callbacks that make no script garbage and no entries of their own.
        Action<float>? quiet = null;
        var native = 0;
        foreach (var kind in pattern)
        {
            quiet += kind == 's' ? Script<Action<float>>("(dt) => { globalThis.n = (globalThis.n | 0) + 1; }") : _ => native++;
        }

        using var counted = new CallbackChain(quiet);
        const int Runs = 200;
        var least = long.MaxValue;
        // After warm-up, the least of a few windows: the script engine's optimising compiler and
        // collector now and then hand work to a worker, which the library queues with ~1 KB of
        // allocations on the calling thread.
        for (var window = 0; window < 5; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var run = 0; run < Runs; run++)
            {
                counted.Invoke(0.5f);
            }

            // The first two windows only warm up and leave the maximum in place; the lowest of the
            // other three counts.
            least = window < 2 ? least : Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // For sns the limit is 200 runs times 2 entries times 48 bytes, which is 19200. For nn it
        // is zero, so a chain of native callbacks may not allocate at all.
        Assert.True(least <= Runs * entries * BytesPerEntry, $"{pattern}: {least} bytes in {Runs} runs");
        // The warm-up windows ran the callbacks too, so all five count: nnsssnss gives 3000 native
        // calls and 5000 script calls.
        Assert.Equal(5 * Runs * pattern.Count(c => c == 'n'), native);
        Assert.Equal(5 * Runs * pattern.Count(c => c == 's'), Convert.ToInt32(_environment.Evaluate("globalThis.n | 0")));
    }

    [Fact]
    public void An_error_ends_the_run_where_it_was_raised_with_module_line_and_message_and_the_next_run_starts_over()
    {
        var after = 0;
        // A native callback comes last to show that the error also stops what follows the script
        // run it was raised in.
        var chain = new CallbackChain(
            Script<Action>("hook('a')") + Script<Action>("fail") + Script<Action>("hook('c')") + (() => after++));

        var error = Assert.Throws<ScriptEngineException>(chain.Invoke);
        Assert.StartsWith("Error: hook fault", error.Message, StringComparison.Ordinal);
        Assert.Contains("(hooks.mjs [temp]:4:", error.Message, StringComparison.Ordinal);
        Assert.Equal("a", _environment.Evaluate("trace.join(',')"));
        Assert.Equal(0, after);

        // The second run begins again at the first callback, so a is traced twice, and the failure
        // has not disabled the chain.
        Assert.Throws<ScriptEngineException>(chain.Invoke);
        Assert.Equal("a,a", _environment.Evaluate("trace.join(',')"));
        // The chain was built from Action callbacks, so invoking it with an argument is refused.
        Assert.Throws<InvalidOperationException>(() => chain.Invoke(1f));

        chain.Dispose();
        Assert.Throws<ObjectDisposedException>(chain.Invoke);
    }

    [Fact]
    public void Deferred_timers_run_first_in_the_next_entry_and_only_once()
    {
        _environment.Execute("setInterval(() => trace.push('timer'), 10); setTimeout(() => { throw new Error('timer fault'); }, 10);");
        var chain = new CallbackChain(Script<Action<float>>("hook('hook')"));
        string Trace() => (string)_environment.Evaluate("trace.join(',')")!;

        // Nothing is due at 5 ms, so the first invocation traces only its hook.
        _clock.Milliseconds = 5;
        _environment.TickDeferringTimers();
        chain.Invoke(1f);

        // Due: the chain's entry runs them before its hooks; a timer's error stops no one.
        _clock.Milliseconds = 10;
        _environment.TickDeferringTimers();
        chain.Invoke(2f);
        // The timers were used up by the entry before, and the clock has not moved, so only the
        // hook runs.
        chain.Invoke(3f);
        Assert.Equal("hook1,timer,hook2,hook3", Trace());
        Assert.Contains(_log.Lines, l => l.StartsWith("error: Timer callback failed: Error: timer fault", StringComparison.Ordinal));

        // Any other entry runs them first; RunDueTimers runs them at once.
        _clock.Milliseconds = 20;
        _environment.TickDeferringTimers();
        _environment.Execute("trace.push('script')");
        _clock.Milliseconds = 30;
        _environment.TickDeferringTimers();
        _environment.RunDueTimers();
        // The interval already ran at 30 ms and is next due later, so this second call adds
        // nothing to the trace.
        _environment.RunDueTimers();
        Assert.Equal("hook1,timer,hook2,hook3,timer,script,timer", Trace());
    }

    [Fact]
    public void Timers_due_together_run_by_due_time_then_by_id_and_one_cleared_on_the_way_is_skipped()
    {
        // At 30 ms the order is a (5), b and c (both 10, by id), then late and the interval (both
        // 20, by id). The timer due at 15 is cleared by b before its turn. The zero-delay timer
        // that b sets waits for a later tick, although its time has come.
        _environment.Execute("""
            const late = setTimeout(() => trace.push('late'), 20);
            setTimeout(() => { trace.push('b'); clearTimeout(cleared); setTimeout(() => trace.push('reused'), 0); }, 10);
            setTimeout(() => trace.push('c'), 10);
            const cleared = setTimeout(() => trace.push('cleared'), 15);
            setTimeout(() => trace.push('a'), 5);
            setInterval((x, y) => trace.push('every' + x + y), 20, 1, 2);
            """);

        _clock.Milliseconds = 30;
        _environment.Tick();
        Assert.Equal("a,b,c,late,every12", _environment.Evaluate("trace.join(',')"));
        _clock.Milliseconds = 31;
        _environment.Tick();
        Assert.Equal("a,b,c,late,every12,reused", _environment.Evaluate("trace.join(',')"));
    }

    [Fact]
    public void Callbacks_of_a_disposed_environment_are_left_out_and_a_made_delegate_leads_back_to_its_function()
    {
        var function = (ScriptObject)_environment.Evaluate("hook('x')")!;
        var made = (Action<float>)_environment.ToNative(function, typeof(Action<float>))!;
        // The delegate keeps hold of its script function, so converting it back gives the same
        // object and not a wrapper around the delegate.
        Assert.Same(function, ScriptCallback.FromDelegate(made)!.Function);
        Assert.Same(function, _environment.ToScript(made));
        Assert.Null(ScriptCallback.FromDelegate(() => { }));

        using var other = new ScriptEnvironment(_loader, -1, _log);
        other.DeclareCallback<Action<float>>();
        var theirs = (Action<float>)other.ToNative(other.Evaluate("(dt) => { globalThis.ran = true; }"), typeof(Action<float>))!;
        // The callback of the other environment is placed first, so it decides LeadingEnvironment
        // until that environment is disposed.
        var chain = new CallbackChain(theirs + made);
        Assert.Same(other, chain.LeadingEnvironment);
        other.Dispose();
        // The chain was built before the disposal, so the check for dead environments has to
        // happen when it is invoked as well as when it is built.
        chain.Invoke(1f);
        Assert.Equal("x1", _environment.Evaluate("trace.join(',')"));
        Assert.Same(_environment, new CallbackChain(theirs + made).LeadingEnvironment);
    }

    /// <summary>
    /// Evaluates an expression to a function and converts it to T. A signature with value-type
    /// arguments must have been declared first, as the constructor does for Action&lt;float&gt;.
    /// </summary>
    private T Script<T>(string expression)
        where T : Delegate
        => (T)_environment.ToNative(_environment.Evaluate(expression), typeof(T))!;
}
