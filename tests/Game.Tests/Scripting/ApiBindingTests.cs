/*
 * Runs JavaScript snippets in the game's own script environment and compares what comes back, to
 * pin down which host members scripts can reach and how arguments are converted. The constructor
 * swaps in a test Android environment, boots a HostEngine, initialises the game and publishes two
 * host objects as script globals; Dispose undoes this. Most tests evaluate one snippet and check
 * its value or the exception it raises. Those that wait for HTTP or SDK results step the engine
 * themselves, because results reach the script during a frame.
 */
using System.Diagnostics;
using Microsoft.ClearScript;
using Orvane.Engine;
using Orvane.Engine.Android;
using Orvane.Engine.Animation;
using Orvane.Game.Tests.Host;
using Orvane.Scripting;
using Orvane.Testing;
using Pellam;

namespace Orvane.Game.Tests.Scripting;

/// <summary>The script-visible services, utilities and extensions, called from a real script environment.</summary>
public sealed class ApiBindingTests : IDisposable
{
    /// <summary>
    /// Put in front of a snippet to shorten its names. These are top-level constants, so the text
    /// may run only once in an environment: a second run would be a redeclaration error, while
    /// later snippets can use N, Map, V2 and V3 directly. The generic dictionary needs bracket
    /// access because a backtick cannot stand in an identifier.
    /// </summary>
    private const string Prelude = """
        const N = native.Pellam;
        const Map = native.System.Collections.Generic['Dictionary`2'];
        const V2 = native.System.Numerics.Vector2;
        const V3 = native.System.Numerics.Vector3;
        """;

    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the environment that
    /// was in place before the test one replaces it.
    /// </summary>
    private readonly AndroidEnvironment _previousAndroid = AndroidRuntime.Environment;
    private readonly HostEngine _engine;
    private readonly Pellam.Game _game;

    public ApiBindingTests()
    {
        // Installed before the engine and the game start, so both see the test environment from
        // their first access. The SDK result delay reads as 0, which keeps the NineGame test
        // short; every other setting gives back the caller's fallback.
        AndroidRuntime.Environment = new AndroidEnvironment
        {
            PersistentDataPath = Directory.CreateTempSubdirectory("orvane-android-").FullName,
            ReadIntSetting = (key, fallback) => key == AndroidEnvironment.ResultDelaySettingKey ? 0 : fallback,
        };
        _engine = new HostEngine(prepareResources: _ => { });
        Main.channel = new GameChannel { name = "test" };
        _game = Pellam.Game.Init(new SceneObject(Main.API_GAME_NAME));
        // The text holds non-ASCII letters on purpose: the ReadAllFile row would show a wrong
        // encoding as a changed string.
        File.WriteAllText(Path.Combine(Application.PersistentDataPath, "note.txt"), "ünïcode note");

        // A small scene and an animator controller, handed to the scripts as globals.
        var root = new SceneObject("root");
        var kid = new SceneObject("kid");
        kid.Transform.SetParent(root.Transform);
        // The offset (3, 4, 0) has length 5, so the unit direction from root to kid is (0.6, 0.8,
        // 0), as the Direction row expects.
        kid.Transform.Position = new System.Numerics.Vector3(3, 4, 0);
        // The lengths differ so that a lookup by name and a lookup of the first clip can be told
        // apart: 'walk' gives 1.5, the first clip 0.5, and their row expects the sum 2.
        var controller = new AnimatorController(
            "hero", [new AnimationClip("idle", [], 0.5f), new AnimationClip("walk", [], 1.5f)], new Dictionary<string, int>(), []);
        // Host objects cannot be written into script text, so a small script function receives
        // them as arguments and stores them on globalThis, where the snippets find them.
        var share = (ScriptObject)Environment.Evaluate("(root, controller) => { globalThis.root = root; globalThis.controller = controller; }")!;
        share.InvokeAsFunction(Environment.ToScript(root), Environment.ToScript(controller));
    }

    public void Dispose()
    {
        // This static field would otherwise carry a helper from one test into the next.
        Pellam.SDK.NineGame.sdkHelperNative = null;
        // The path has to be read before the previous environment is restored; afterwards the
        // property would name a different directory, which the delete below would then remove.
        var android = AndroidRuntime.Environment.PersistentDataPath;
        AndroidRuntime.Environment = _previousAndroid;
        Directory.Delete(android, recursive: true);
        _engine.Dispose();
    }

    /// <summary>
    /// Inside this class the name means the game's script environment, not System.Environment. It
    /// is there once the constructor has called Game.Init.
    /// </summary>
    private ScriptEnvironment Environment => _game.ScriptEnvironment!;

    /// <summary>
    /// Each row pairs a snippet with the value of its last statement; a row whose call must fail
    /// yields the message from its catch block. Fractions are cut off where the host takes an
    /// integer: timeout 4.9 becomes 4 and status 404.9 becomes 404. Times count milliseconds from
    /// the first day of year 1, so '0001-01-02' is one day, 24 * 3600 * 1000 = 86400000. A "typeof"
    /// row giving "undefined" states that the member is hidden from scripts, so exposing it means
    /// changing that row.
    /// </summary>
    public static TheoryData<string, object?> Snippets => new()
    {
        // HttpManager's request builders and the engine request they return.
        { "N.HttpManager.CreateGetRequest('http://127.0.0.1/a').Timeout === 15", true },
        { "const r = N.HttpManager.CreateGetRequest('http://127.0.0.1/a', 4.9); r.Method + ' ' + r.Timeout + ' ' + r.Url", "GET 4 http://127.0.0.1/a" },
        { "try { N.HttpManager.CreateGetRequest(5); } catch (e) { e.message }", "invalid arguments to CreateGetRequest" },
        { "const f = new native.Orvane.Engine.Networking.HttpForm(); f.AddField('a', '1'); const r = N.HttpManager.CreatePostRequest('http://127.0.0.1/p', f, 7); r.Method + ' ' + r.Timeout", "POST 7" },
        { "const m = new Map(); m.Add('k', 'v'); N.HttpManager.CreatePostRequest('http://127.0.0.1/p', m).Timeout === 15 && m.Count === 1", true },
        { "N.HttpManager.CreatePostRequest('http://127.0.0.1/p', 'raw', 3).Timeout", 3 },
        { "try { N.HttpManager.CreatePostRequest('http://127.0.0.1/p', 3); } catch (e) { e.message }", "invalid arguments to CreatePostRequest" },
        { "typeof N.HttpManager.DefaultTimeOutSeconds", "undefined" },
        { "typeof new N.HttpManager().Get", "function" },

        // ResponseResult.
        { "const r = new N.ResponseResult(); r.ok = true; r.dataAsText = 'hi'; r.ToString()", "hi" },
        { "const r = new N.ResponseResult(); r.statusCode = 404.9; r.errorMessage = 'gone'; r.ToString() + ' ' + r.ok", "Error: 404|gone false" },
        { "new N.ResponseResult().data", null },

        // DeviceUtils.
        { "N.DeviceUtils.GetPlatformName()", "android" },
        { "N.DeviceUtils.ReadAllFile(N.DeviceUtils.PersistentFileFullName('note.txt'))", "ünïcode note" },
        { "typeof N.DeviceUtils.isEditor + ' ' + typeof N.DeviceUtils.deviceIdentifier", "boolean string" },
        { "N.DeviceUtils.FindChild(N.Game.Instance.SceneObject.Transform, 'missing')", null },
        { "N.DeviceUtils.rectTransform(N.Game.Instance)", null },
        { "typeof new N.DeviceUtils().GetPlatformName", "undefined" },
        { "N.DeviceUtils.FindChild(root.Transform, 'kid').SceneObject.Name", "kid" },
        { "const d = N.DeviceUtils.Direction(root.Transform, N.DeviceUtils.FindChild(root.Transform, 'kid')); [d.X, d.Y, d.Z].map(n => n.toFixed(3)).join()", "0.600,0.800,0.000" },
        { "N.DeviceUtils.GetAnimationClipLength(controller, 'walk') + N.DeviceUtils.GetFirstAnimationClipLength(controller)", 2 },
        { "N.DeviceUtils.GetAnimationClipLength(controller, 'run')", 0 },
        { "const p = N.DeviceUtils.WorldToScreenPoint(null, V3.Create(1, 2, 3)); p.X + ',' + p.Y", "1,2" },
        { "N.DeviceUtils.GetCutouts().Length", 0 },
        { "try { N.DeviceUtils.SnapshotTexture2D(1, 2); } catch (e) { e.message }", "invalid arguments to SnapshotTexture2D" },

        // The 2D and 3D points scripts pass to DeviceUtils; a field written from a script stays written.
        { "const v = V2.Create(1.5, 2); v.X = 5; v.X + v.Y", 7 },
        { "V3.Create(1, 2, 3).Z", 3 },

        // TimeUtils.
        { "N.TimeUtils === undefined && native.TimeUtils.toTime('0001-01-02') === 86400000", true },
        { "native.TimeUtils.timeSpanSeconds('not a date') === 0 && native.TimeUtils.toTime(null) === 0", true },
        { "native.TimeUtils.format('yyyy').length === 4 && native.TimeUtils.getTimeZoneOffset().startsWith('UTC+')", true },
        { "typeof native.TimeUtils.tick()", "number" },
        { "typeof new native.TimeUtils().format", "undefined" },

        // StringFilter.
        { "const f = new native.StringFilter(); f.ConstructTree(['bad', null]); f.Filter('a bad day') + '|' + f.IsNonText('bad') + '|' + f.IsNonText('good')", "a *** day|true|false" },
        { "const f = new native.StringFilter(); [typeof f.checkStep, typeof f.root, typeof f.swapChar].join()", "undefined,undefined,undefined" },

        // UIPackageUtils: its listed statics only; instances show nothing.
        { "['Initialize', 'AddPackage', 'ForeachChild', 'Preload', 'AddCustomInputComponent', 'AddSceneUiObject', 'ModifyMaterailFloat', 'TransformConditionToScene', 'DoBezier'].map(n => typeof native.UIPackageUtils[n]).join()", "function,function,function,function,function,function,function,function,function" },
        { "['LoadResource', 'LoadBridge', 'LoadAssetByAddress', 'CalcMiddlePoint', 'methods', 'types', 'ExcludeType'].map(n => typeof native.UIPackageUtils[n]).join()", "undefined,undefined,undefined,undefined,undefined,undefined,undefined" },
        { "typeof new native.UIPackageUtils().Initialize", "undefined" },
        { "try { native.UIPackageUtils.TransformConditionToScene(V2.Create(1, 2), null); } catch (e) { e.message.includes(\"(Parameter 'target')\") }", true },

        // NineGame and SceneObjectExtensions.
        { "typeof new N.SDK.NineGame().Init + ' ' + typeof N.SDK.NineGame.Init", "undefined function" },
        { "[typeof N.SDK.NineGame.sdkHelperNative, typeof N.SDK.NineGame.JavaSdkHelperClassName, typeof N.SDK.NineGame.JavaSdkHandlerInterface].join()", "undefined,undefined,undefined" },
        { "try { N.SDK.NineGame.Login(); } catch (e) { e.message.includes('NineGame.Login was called before NineGame.Init') && e.message.includes(',stack:') }", true },
        { "try { new N.SceneObjectExtensions(); } catch (e) { e.message }", "invalid arguments to Pellam.SceneObjectExtensions constructor" },
    };

    /// <summary>
    /// xUnit constructs the class anew for each row, so each snippet has a fresh environment and
    /// may declare the Prelude's constants again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Snippets))]
    public void Bound_members_give_their_results_and_unlisted_ones_stay_hidden(string code, object? expected)
    {
        Assert.Equal(expected, Environment.Evaluate(Prelude + code));
    }

    [Fact]
    public void AddComponentIfNotExists_returns_the_existing_component_or_adds_one_once()
    {
        var target = new SceneObject("target");
        // Later snippets in this test leave the Prelude out and rely on N from this run; E is put
        // on globalThis for the same purpose.
        Environment.Execute(Prelude + "globalThis.E = N.SceneObjectExtensions;");
        var host = (ScriptObject)Environment.Evaluate("(o) => { globalThis.target = o; }")!;
        host.InvokeAsFunction(Environment.ToScript(target));

        // The game's scene object already carries a Game component, so that one must come back.
        // The strict comparison also requires the same host object to appear as the same script
        // object.
        Assert.Equal(true, Environment.Evaluate("E.AddComponentIfNotExists(N.Game.Instance.SceneObject, N.Game) === N.Game.Instance"));
        Assert.Equal(true, Environment.Evaluate("""
            const Animator = native.Orvane.Engine.Animation.Animator;
            const first = E.AddComponentIfNotExists(target, Animator);
            first === E.AddComponentIfNotExists(target, Animator) && first.SceneObject === target
            """));
        // Counted on the host side too, since two equal script references alone would not rule out
        // a second component.
        Assert.Single(target.GetComponents<Animator>());
        Assert.Single(_game.SceneObject.GetComponents<Pellam.Game>());

        // ResponseResult is not a component type, so the call fails, and the message carries both
        // the type's name and the script stack.
        var error = Assert.Throws<ScriptEngineException>(() => Environment.Execute("E.AddComponentIfNotExists(target, N.ResponseResult)"));
        Assert.Contains("Pellam.ResponseResult", error.Message);
        Assert.Contains(",stack:", error.Message);
        // Apart from the Transform only the Animator remains, so the failed call left nothing
        // behind on the target.
        Assert.Single(target.GetComponents<Component>(), c => c is not Transform);
    }

    /// <summary>
    /// The rows cover the argument forms: a form or a map as the body, then a timeout, headers,
    /// both or neither. A null header means the request must not carry x-test; a null content type
    /// means that header is not checked.
    /// </summary>
    [Theory]
    [InlineData("http.Post(url, form, 30)", "a=1", null, null)]
    [InlineData("http.Post(url, form)", "a=1", null, null)]
    [InlineData("http.Post(url, map, 30)", "k=v", null, null)]
    [InlineData("http.Post(url, map, headers)", "k=v", "h", null)]
    [InlineData("http.Post(url, map, headers, 30)", "k=v", "h", null)]
    [InlineData("http.PostJson(url, '{}', 30)", "{}", null, "application/json")]
    [InlineData("http.PostJson(url, '{}', headers)", "{}", "h", "application/json")]
    public void Post_and_PostJson_pick_their_form_by_the_stated_order(string call, string body, string? header, string? contentType)
    {
        using var server = new LoopbackHttpServer(_ => CannedResponse.Text(200, "OK", "fine"));
        // Only double braces are filled in, so the JavaScript blocks keep their single ones. The
        // call returns a promise, and its answer is stored in a global that the test can poll.
        Environment.Execute(Prelude + $$"""
            const http = N.Game.Instance.HttpManager;
            const url = '{{server.Url("/post")}}';
            const form = new native.Orvane.Engine.Networking.HttpForm();
            form.AddField('a', '1');
            const map = new Map();
            map.Add('k', 'v');
            const headers = new Map();
            headers.Add('x-test', 'h');
            {{call}}.then(r => { globalThis.answer = r.ToString(); });
            """);

        // The global is undefined until the promise settles, and the type test treats that as not
        // done yet.
        RunFramesUntil(() => Environment.Evaluate("globalThis.answer") is string);

        Assert.Equal("fine", Environment.Evaluate("globalThis.answer"));
        // Exactly one request may arrive, so a call that matched two forms and sent twice would
        // fail here.
        var request = Assert.Single(server.Received);
        Assert.Equal("POST", request.Method);
        Assert.Equal(body, request.BodyText);
        Assert.Equal(header, request.Header("x-test"));
        if (contentType is not null)
        {
            Assert.Equal(contentType, request.Header("content-type"));
        }
    }

    /// <summary>
    /// These errors come out of the script call itself, so no server and no frame is needed. Forms
    /// are tried in a fixed order: Post with null as its body is taken by the form overload, which
    /// then rejects its 'form' argument, and a null third argument goes to the headers overload,
    /// not to the timeout one.
    /// </summary>
    [Theory]
    [InlineData("N.Game.Instance.HttpManager.Post('http://127.0.0.1:9/', 'text', 30)", "invalid arguments to Post")]
    [InlineData("N.Game.Instance.HttpManager.PostJson('http://127.0.0.1:9/', '{}', 'x')", "invalid arguments to PostJson")]
    [InlineData("N.Game.Instance.HttpManager.Get(3)", "invalid arguments to Get")]
    // Null fits every object parameter, so the first form in the order takes it.
    [InlineData("N.Game.Instance.HttpManager.Post('http://127.0.0.1:9/', null, 30)", "(Parameter 'form')")]
    [InlineData("N.Game.Instance.HttpManager.Post('http://127.0.0.1:9/', new Map(), null)", "(Parameter 'headers')")]
    [InlineData("N.Game.Instance.HttpManager.PostJson('http://127.0.0.1:9/', '{}', null)", "(Parameter 'headers')")]
    [InlineData("N.HttpManager.CreatePostRequest('http://127.0.0.1:9/', null)", "(Parameter 'form')")]
    public void Post_forms_take_the_first_overload_that_fits_or_raise_the_arguments_error(string call, string message)
    {
        var error = Assert.Throws<ScriptEngineException>(() => Environment.Execute(Prelude + call));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void NineGame_results_reach_the_script_callbacks_at_the_next_frame()
    {
        // The game id 7.8 is passed as a fraction to show that it reaches the SDK as 7. The third
        // callback is null, which Init accepts.
        Environment.Execute("""
            globalThis.results = [];
            native.Pellam.SDK.NineGame.Init(7.8,
                (ok, data) => results.push('init ' + ok + ' ' + data),
                (ok, data) => results.push('login ' + ok),
                null);
            native.Pellam.SDK.NineGame.Login();
            """);
        var clock = Stopwatch.StartNew();
        // Waits without stepping the engine, so that both results are queued but not delivered. If
        // the time runs out the loop simply ends, and the assertions below decide.
        while (_game.QueuedCount < 2 && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(5);
        }

        // Two results are waiting, yet the script has seen none: delivery belongs to the frame,
        // not to the moment a result comes in.
        Assert.Equal(0, Environment.Evaluate("results.length"));
        _engine.Frame();

        // A single frame delivers both results, in the order they were queued.
        Assert.Equal("init true {\"gameId\":7}|login true", Environment.Evaluate("results.join('|')"));
    }

    /// <summary>
    /// Steps the engine until the condition holds, failing the test after ten seconds of real time.
    /// The short sleep comes before each frame so that network work on other threads can progress
    /// between frames.
    /// </summary>
    private void RunFramesUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the script's promise did not settle");
            Thread.Sleep(2);
            _engine.Frame();
        }
    }
}
