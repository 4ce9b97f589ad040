/*
 * Runs scripts against the fixture types registered through ScriptBinding attributes and checks
 * what crosses between script and host: overload choice, number conversion, callbacks, errors and
 * tasks. The constructor builds an environment with the script globals F and r, which the snippets
 * rely on, and Dispose releases it. Results come back through Evaluate, while ToNative turns a
 * script function into a delegate. A delegate type with value-type arguments has to be declared
 * before a function can be converted to it, and promises of host tasks settle only when Tick runs.
 */
using Microsoft.ClearScript;
using Orvane.Scripting.Binding;
using Orvane.Scripting.Tests.Fixtures;

namespace Orvane.Scripting.Tests;

public sealed class BindingTests : IDisposable
{
    private const string Fixtures = "native.Orvane.Scripting.Tests.Fixtures";
    private readonly RecordingLog _log = new();
    private readonly ScriptEnvironment _environment;

    /// <summary>
    /// xUnit creates a new instance for each test case, so script globals set by one case are not
    /// seen by the next. Static fixture members such as StaticTools.Level do outlive a case.
    /// </summary>
    public BindingTests()
    {
        _environment = new ScriptEnvironment(new MemoryModuleLoader(), -1, _log);
        _environment.DeclareCallback<Action<float>>();
        _environment.Execute($"globalThis.F = {Fixtures}; globalThis.r = new F.Requester();");
    }

    public void Dispose() => _environment.Dispose();

    [Fact]
    public void Registration_hands_the_types_over_in_position_order_and_builds_records_on_first_use()
    {
        // The expected order follows the position numbers in the assembly attributes, 1 for
        // StaticTools up to 7 for the dictionary, and not the order in which the attributes are
        // written.
        Assert.Equal(
            new[] { typeof(StaticTools), typeof(Scheduler), typeof(Requester), typeof(GlobalTool), typeof(Recorder), typeof(Spot), typeof(Dictionary<string, int>) },
            _environment.RegisteredTypes);
        // The constructor has already used Requester, so laziness is checked on types that no
        // script has touched yet.
        Assert.False(_environment.IsRecordBuilt(typeof(Recorder)));
        Assert.False(_environment.IsRecordBuilt(typeof(GlobalTool)));

        Assert.Equal("hello", _environment.Evaluate("native.GlobalTool.Hello()"));
        Assert.True(_environment.IsRecordBuilt(typeof(GlobalTool)));
        Assert.False(_environment.IsRecordBuilt(typeof(Recorder)));
        // The attribute for GlobalTool excludes Hidden, and a script sees an excluded member as
        // undefined instead of getting an error.
        Assert.Equal(true, _environment.Evaluate("native.GlobalTool.Hidden === undefined"));
    }

    [Fact]
    public void A_struct_written_by_a_script_keeps_the_values_and_a_closed_generic_type_binds()
    {
        // The writes to X and Y must reach the same value that ToString reads later; a copy made
        // on each access would still print 1,2. The fraction of 7.9 is dropped.
        Assert.Equal("5,7", _environment.Evaluate("const s = F.Spot.At(1, 2); s.X = 5; s.Y = 7.9; s.ToString()"));
        Assert.Equal(true, _environment.Evaluate(
            "const m = new native.System.Collections.Generic['Dictionary`2'](); m.Add('a', 3); m.ContainsKey('a') && m.Count === 1"));
    }

    /// <summary>
    /// Fractions are cut towards zero, so 3.9 becomes 3 and -2.9 becomes -2, and a left-out
    /// time-out takes its default of 15. Among variable arguments a script number arrives as a
    /// Double, null and undefined both arrive as null, and a bound type arrives as its Type object.
    /// </summary>
    [Theory]
    [InlineData("r.Get('u')", "u|15")]
    [InlineData("r.Get('u', 3)", "u|3")]
    [InlineData("r.Get('u', 3.9)", "u|3")]
    [InlineData("r.Get(null, -2.9)", "|-2")]
    [InlineData("r.RunOnMainThread(() => {})", "callback")]
    [InlineData("r.RunOnMainThread(r.MakeRoutine())", "routine")]
    [InlineData("F.StaticTools.Join('/', 1, 'a', true, null, undefined, r)", "Double:1/String:a/Boolean:True/null/null/requester:requester")]
    [InlineData("F.StaticTools.Join('/')", "")]
    [InlineData("F.StaticTools.Join('/', F.Requester)", "RuntimeType:Orvane.Scripting.Tests.Fixtures.Requester")]
    public void Overloads_defaults_and_variable_arguments_pick_the_fitting_signature(string call, string expected)
        => Assert.Equal(expected, _environment.Evaluate(call));

    /// <summary>
    /// A string parameter takes null but not a number, and neither missing, surplus nor wrongly
    /// typed arguments are coerced to make a call fit. The message names only the member, or the
    /// full type name for a constructor.
    /// </summary>
    [Theory]
    [InlineData("r.Get(5)", "invalid arguments to Get")]
    [InlineData("r.Get()", "invalid arguments to Get")]
    [InlineData("r.Get('u', 1, 2)", "invalid arguments to Get")]
    [InlineData("r.Get('u', 'slow')", "invalid arguments to Get")]
    [InlineData("r.RunOnMainThread('text')", "invalid arguments to RunOnMainThread")]
    [InlineData("new F.StaticTools()", "invalid arguments to Orvane.Scripting.Tests.Fixtures.StaticTools constructor")]
    public void Calls_that_fit_no_signature_raise_the_fixed_message(string call, string message)
        => Assert.Equal(message, ScriptErrorOf(call));

    [Fact]
    public void A_member_that_throws_reaches_the_script_with_prefix_message_and_stack()
    {
        var message = ScriptErrorOf("r.Fail()");

        Assert.StartsWith(BindingErrors.HostErrorPrefix + "requester broke,stack:", message);
        Assert.Contains(nameof(Requester.Fail), message);
        // The failed call must leave both the environment and the requester usable.
        Assert.Equal("u|15", _environment.Evaluate("r.Get('u')"));
    }

    [Fact]
    public void Properties_handles_and_numbers_convert_both_ways()
    {
        _environment.Execute("F.StaticTools.Level = 7.8; r.Name = 'renamed';");

        Assert.Equal(7, StaticTools.Level);
        // The script reads back the stored 7, not the 7.8 it assigned, because the fraction is
        // lost on the way into the host.
        Assert.Equal(7, _environment.Evaluate("F.StaticTools.Level"));
        // Strict equality holds only if the same host object is handed to the script as the same
        // handle each time.
        Assert.Equal(true, _environment.Evaluate("r.Self === r && r.Name === 'renamed'"));
        _environment.Execute("F.StaticTools.SetLevel(-1.5)");
        Assert.Equal(-1, StaticTools.Level);
        Assert.Equal(true, _environment.Evaluate("r.Missing === undefined"));
    }

    [Fact]
    public void Callbacks_are_added_and_removed_by_identity()
    {
        // Removal works only if a function converts to an equal delegate each time. The list f, f,
        // g loses one f and becomes f, g; removing the new arrow function matches nothing and
        // changes nothing. Run(0.5) then calls the two that are left.
        _environment.Execute("""
            globalThis.calls = [];
            globalThis.s = new F.Scheduler();
            globalThis.f = (dt) => calls.push('f' + dt);
            const g = (dt) => calls.push('g' + dt);
            s.ScheduleUpdate(f);
            s.ScheduleUpdate(f);
            s.ScheduleUpdate(g);
            s.UnScheduleUpdate(f);
            s.UnScheduleUpdate((dt) => calls.push('never scheduled'));
            s.Run(0.5);
            """);

        Assert.Equal("f0.5,g0.5", _environment.Evaluate("calls.join(',')"));
    }

    [Fact]
    public void Callback_arguments_become_script_values_and_only_declared_value_signatures_convert()
    {
        _environment.Execute("""
            globalThis.got = [];
            const s = new F.Scheduler();
            s.add_Said((text) => got.push(text));
            s.Say('hi');
            s.Call((requester) => got.push(requester.Name));
            """);
        Assert.Equal("hi,passed", _environment.Evaluate("got.join(',')"));

        // The registration declares the signatures bound members take; others stay refused.
        Assert.Equal(2, _environment.Evaluate("let n = 0; new F.Scheduler().Count((k) => { n = k + 1; }); n"));
        var function = _environment.Evaluate("(n) => n");
        var refused = Assert.Throws<InvalidCastException>(() => _environment.ToNative(function, typeof(Action<long>)));
        Assert.Contains("System.Action`1[System.Int64]", refused.Message);
    }

    [Fact]
    public void Callbacks_of_any_arity_pass_numbers_booleans_enums_text_and_handles_in_order_and_return_results()
    {
        _environment.DeclareCallback<Func<float, string>>();
        _environment.DeclareCallback<Func<bool, int, string>>();
        _environment.DeclareCallback<Func<DayOfWeek, string, Requester, bool, double, string>>();
        _environment.DeclareCallback<Func<int, int>>();
        // Reports the argument count first, then the type and value of each argument, or the Name
        // of an object. A swapped, lost or wrongly converted argument therefore changes the text.
        var join = _environment.Evaluate("(...a) => a.length + ':' + a.map((v) => v !== null && typeof v === 'object' ? v.Name : typeof v + ' ' + v).join('|')");
        T As<T>(object? function) where T : Delegate => (T)_environment.ToNative(function, typeof(T))!;

        Assert.Equal("0:", As<Func<string>>(join)());
        Assert.Equal("1:number 1.5", As<Func<float, string>>(join)(1.5f));
        Assert.Equal("2:boolean true|number -7", As<Func<bool, int, string>>(join)(true, -7));
        // An enum reaches the script as its number, and Wednesday is 3.
        Assert.Equal("5:number 3|string x|passed|boolean false|number 2.5",
            As<Func<DayOfWeek, string, Requester, bool, double, string>>(join)(DayOfWeek.Wednesday, "x", new Requester { Name = "passed" }, false, 2.5));
        Assert.Equal(42, As<Func<int, int>>(_environment.Evaluate("(n) => n * 2"))(21));
        // ThrowsAny accepts derived exception types, so the test fixes only that the script's
        // message survives.
        var thrown = Assert.ThrowsAny<Exception>(() => As<Func<int, int>>(_environment.Evaluate("(n) => { throw new Error('bad ' + n); }"))(5));
        Assert.Contains("bad 5", thrown.Message);

        // One argument without a result (update hooks, listeners) goes by its own path.
        _environment.DeclareCallback<Action<bool>>();
        As<Action<float>>(_environment.Evaluate("(n) => { globalThis.sent = n; }"))(1.5f);
        As<Action<bool>>(_environment.Evaluate("(b) => { globalThis.flag = b; }"))(true);
        // A null reference must arrive as null, not undefined, since the script compares with
        // strict equality.
        As<Action<Requester?>>(_environment.Evaluate("(r) => { globalThis.who = r === null ? 'nobody' : r.Name; }"))(null);
        Assert.Equal("1.5 true nobody", _environment.Evaluate("sent + ' ' + flag + ' ' + who"));
        var failed = Assert.ThrowsAny<Exception>(() => As<Action<float>>(_environment.Evaluate("(n) => { throw new Error('sent ' + n); }"))(2));
        Assert.Contains("sent 2", failed.Message);
    }

    [Fact]
    public void A_callback_raised_again_from_inside_itself_gets_its_own_arguments_at_every_level()
    {
        _environment.Execute("""
            globalThis.seen = [];
            const s = new F.Scheduler();
            s.add_Said((text) => {
                if (text.length < 4) { s.Say(text + text); }
                seen.push(text);
            });
            s.Say('a');
            s.Say('b');
            """);

        // Say('a') raises itself with aa and then aaaa, which has four characters and stops the
        // nesting. Each level pushes its text after the inner call returns, so the deepest comes
        // first; an argument buffer shared between levels would repeat aaaa.
        Assert.Equal("aaaa,aa,a,bbbb,bb,b", _environment.Evaluate("seen.join(',')"));
    }

    [Fact]
    public void A_task_finished_on_another_thread_settles_its_promise_in_a_later_tick()
    {
        // Two requesters are needed because a requester has a single Pending source, and one task
        // can't both succeed and fail.
        _environment.Execute("""
            globalThis.outcome = 'pending';
            r.Fetch('u').then((value) => { outcome = 'resolved:' + value; });
            const failing = new F.Requester();
            globalThis.failing = failing;
            failing.Wait().catch((error) => { globalThis.failure = error.message; });
            """);
        var requester = (Requester)((Orvane.Scripting.Binding.NativeHandle)_environment.Evaluate("r")!).Target;
        var failing = (Requester)((Orvane.Scripting.Binding.NativeHandle)_environment.Evaluate("failing")!).Target;

        _environment.Tick();
        Assert.Equal("pending", _environment.Evaluate("outcome"));

        var worker = new Thread(() => requester.Pending.SetResult("done"));
        worker.Start();
        // Joining makes sure the result is set before the next check, so a promise that is still
        // pending is waiting for Tick and not for the worker.
        worker.Join();
        failing.Pending.SetException(new InvalidOperationException("no route"));
        Assert.Equal("pending", _environment.Evaluate("outcome"));

        _environment.Tick();
        Assert.Equal("resolved:done", _environment.Evaluate("outcome"));
        Assert.StartsWith(BindingErrors.HostErrorPrefix + "no route,stack:", (string)_environment.Evaluate("failure")!);
    }

    /// <summary>
    /// Runs code that must throw and returns the message the script itself caught. The catch block
    /// stores the message and throws again, so the host still sees a ScriptEngineException while
    /// the text is read without anything the engine adds to it.
    /// </summary>
    private string ScriptErrorOf(string code)
    {
        var error = Assert.Throws<ScriptEngineException>(() => _environment.Execute($"try {{ {code}; }} catch (e) {{ globalThis.caught = e.message; throw e; }}"));
        Assert.NotNull(error);
        return (string)_environment.Evaluate("caught")!;
    }
}
