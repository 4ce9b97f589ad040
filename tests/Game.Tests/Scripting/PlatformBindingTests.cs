/*
 * Checks the native classes that scripts can reach, first against RegistrationTable, then with a
 * snippet per kind and with longer scenes of widgets, skeletons and tweens. The constructor starts
 * an EngineRuntime on a NullBackend with the repository's assets, attaches a GuiRoot and
 * initialises the game; engine time moves only when a test calls RunFrame. Native objects come
 * back from scripts as NativeHandle, whose Target is the managed object, and go in through
 * ToScript. Script globals last for the whole test, while Dispose undoes the static settings that
 * snippets change.
 */
using Microsoft.ClearScript;
using Orvane.Engine;
using Orvane.Engine.Assets;
using Orvane.Engine.Backends;
using Orvane.Game.Tests.Host;
using Orvane.Gui;
using Orvane.Gui.Events;
using Orvane.Scripting;
using Orvane.Skeletal;
using Pellam;

namespace Orvane.Game.Tests.Scripting;

/// <summary>The platform classes of the registration list, reached and driven from a real script environment.</summary>
public sealed class PlatformBindingTests : IDisposable
{
    /// <summary>
    /// Short names put in front of a test's first script. A top-level const cannot be declared
    /// twice in one global scope, so later scripts in the same test open a block or spell out the
    /// full names, and a snippet must not declare E, G, V2 or V3 again.
    /// </summary>
    private const string Prelude = """
        const E = native.Orvane.Engine;
        const G = native.Orvane.Gui;
        const V2 = native.System.Numerics.Vector2;
        const V3 = native.System.Numerics.Vector3;
        """;

    /// <summary>
    /// A fresh directory per test keeps settings and other persistent data from leaking between
    /// tests.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("orvane-platform-").FullName;
    /// <summary>
    /// The size matters to the tests: a snippet expects a screen width of 1080, and the resize test
    /// needs a start size other than 720 by 1280.
    /// </summary>
    private readonly NullBackend _backend = new(1080, 1920);
    private readonly EngineRuntime _runtime;
    private readonly GuiRoot _root;
    private readonly Pellam.Game _game;

    /// <summary>
    /// The order counts: the runtime must exist before the GUI root can attach to it, and the
    /// catalog is loaded before scripts ask for packages and resources. The game comes last, so its
    /// script environment starts with all of this in place.
    /// </summary>
    public PlatformBindingTests()
    {
        _runtime = EngineRuntime.Start(new EngineOptions
        {
            AssetsDirectory = HostEngine.RepoAssets,
            PersistentDataDirectory = _data,
            Backend = _backend,
            WriteLogFile = false,
        });
        SkeletonAsset.RegisterDecoder();
        AssetSystem.Initialize(AssetCatalog.Load(HostEngine.RepoAssets));
        _root = GuiRoot.Attach(_runtime);
        Main.channel = new GameChannel { name = "test" };
        _game = Pellam.Game.Init(new SceneObject(Main.API_GAME_NAME));
    }

    /// <summary>
    /// Snippets and tests change static state, such as the listener volume, the GUI defaults, the
    /// probe font and the loaded packages. All of it outlives the test object, so it is put back
    /// here, before the runtime is shut down.
    /// </summary>
    public void Dispose()
    {
        Orvane.Engine.Audio.AudioListener.Volume = 1f;
        Orvane.Engine.Audio.AudioListener.Pause = false;
        GuiConfig.Reset();
        GuiFontManager.UnregisterFont("probe-font");
        Orvane.Gui.Packages.GuiPackage.RemoveAllPackages();
        // An empty catalog takes the place of the repository's, so a later test does not find
        // these assets unless it loads them itself.
        AssetSystem.Initialize(AssetCatalog.Empty(Path.GetTempPath()));
        // The root hangs on the runtime, so it is detached while the runtime is still alive.
        _root.Detach();
        _runtime.Shutdown();
        // The directory goes last, because the runtime uses it for persistent data until it has
        // shut down.
        Directory.Delete(_data, recursive: true);
    }

    private ScriptEnvironment Environment => _game.ScriptEnvironment!;

    /// <summary>
    /// Compares the static table with what the environment really registered, and then touches
    /// every registered type from a script.
    /// </summary>
    [Fact]
    public void The_table_fills_every_position_once_and_the_environment_registers_its_types_there_in_order()
    {
        // Positions must run from 1 to Size in row order, without gaps or repeats. The checks
        // below rely on this when they find a row as Rows[position - 1].
        Assert.Equal(Enumerable.Range(1, RegistrationTable.Size), RegistrationTable.Rows.Select(r => r.Position));
        // A position without a type must at least say what it stands for.
        Assert.All(RegistrationTable.Rows.Where(r => r.Type is null), r => Assert.NotEmpty(r.Meaning));

        // Every position of this assembly is registered, in order; a module loaded by other tests
        // (the hot-fix assembly) may add its own, which must sit where the table says too.
        var expected = RegistrationTable.Rows.Where(r => r.Type is not null && r.Assembly == "Orvane.Game")
            .Select(r => (r.Position, r.Type)).ToList();
        // Registrations beyond the table's size are left out, since there is no row to compare
        // them with.
        var registered = Environment.Registrations.Where(r => r.Position <= RegistrationTable.Size).ToList();
        // Only the game assembly must be complete, so the registered types are narrowed to rows of
        // that assembly before the two lists are compared pair by pair.
        Assert.Equal(expected, registered.Where(r => RegistrationTable.Rows[r.Position - 1].Assembly == "Orvane.Game")
            .Select(r => (r.Position, (string?)RegistrationTable.NameOf(r.Type))));
        // Types from any other assembly are checked here too: whatever position they took, the
        // table must name that same type.
        Assert.All(registered, r => Assert.Equal(RegistrationTable.Rows[r.Position - 1].Type, RegistrationTable.NameOf(r.Type)));
        // The sorted positions equal the unsorted ones only if registration went in ascending
        // order.
        Assert.Equal(registered.Select(r => r.Position).Order(), registered.Select(r => r.Position));

        // Every registered type builds its record and reaches scripts as a constructor function.
        Assert.All(registered, r =>
        {
            // Brackets are used for the type name because a generic name such as Dictionary`2
            // holds a character that cannot follow a dot. Orvane.Engine.Color becomes
            // native.Orvane.Engine['Color'], and a type without a namespace sits directly on
            // native.
            var path = "native" + (string.IsNullOrEmpty(r.Type.Namespace) ? string.Empty : "." + r.Type.Namespace) + $"['{r.Type.Name}']";
            Assert.Equal("function", Environment.Evaluate($"typeof {path}"));
            // Asked after the typeof above, which has made the script reach the type.
            Assert.True(Environment.IsRecordBuilt(r.Type), r.Type.FullName);
        });
    }

    /// <summary>
    /// Each row is a snippet and the value of its last expression. Most snippets join several
    /// results into one text, so a failing row shows which part differs. Rows do not depend on each
    /// other, since every one gets its own engine and script environment; whatever a snippet
    /// changes in static state has to be undone by the snippet itself or by Dispose.
    /// </summary>
    public static TheoryData<string, object?> Snippets => new()
    {
        // Root engine object, layer masks, math and random.
        { "const o = new E.SceneObject('probe'); const alive = E.EngineObject.IsAlive(o); E.EngineObject.Destroy(o); E.EngineObject.GetName(o) + ' ' + alive", "probe true" },
        { "E.LayerMask.GetMask('Default', 'UI', 'nothing') + ' ' + E.LayerMask.NameToLayer('UI') + ' ' + E.LayerMask.LayerToName(0)", "33 5 Default" },
        { "[E.EngineMath.Clamp(5, 0, 3), E.EngineMath.Lerp(0, 10, 0.25), E.EngineMath.InverseLerp(0, 10, 5), E.EngineMath.DeltaAngle(350, 10), E.EngineMath.PingPong(3, 2)].join()", "3,2.5,0.5,20,1" },
        { "E.EngineRandom.SetSeed(7); const r = E.EngineRandom.Range(3, 4); r", 3 },
        // Animation curves: a line, and an eased curve holding its end values.
        { "const c = E.Animation.AnimationCurve.Linear(0, 0, 2, 10); [c.Evaluate(1), c.Evaluate(-1), c.Evaluate(5), c.Length].join()", "5,0,10,2" },
        { "const c = E.Animation.AnimationCurve.EaseInOut(0, 0, 1, 1); [c.Evaluate(0.5), c.Evaluate(0.25) < 0.25].join()", "0.5,true" },
        // Audio listener volume, asset catalog, draw layers.
        { "E.Audio.AudioListener.Volume = 1.5; E.Audio.AudioListener.Volume", 1 },
        { "E.Assets.AssetSystem.Catalog.TryGetEntry === undefined && typeof E.Assets.AssetSystem.GetReferenceCount", "function" },
        // Particles: emission follows the rate and particles die after their lifetime.
        { "const p = new E.SceneObject('fx').AddComponent(E.Rendering.ParticleSystem); p.EmissionRate = 20; p.StartLifetime = 0.5; p.Simulate(0.25); const a = p.ParticleCount; p.Stop(false); p.Simulate(0.3); const b = p.ParticleCount; p.Simulate(0.3); a + ' ' + b + ' ' + p.ParticleCount", "5 5 0" },
        // The standard library: the root object, string maps, time spans, files, directories and paths, types and members.
        { "new native.System.Object().ToString()", "System.Object" },
        { "const D = native.System.Collections.Generic['Dictionary`2']; const d = new D(); d.Add('a', 'b'); d.get_Item('a') + d.Count + d.ContainsKey('z')", "b1false" },
        { "String(native.System.TimeSpan.FromSeconds(90).TotalMinutes)", "1.5" },
        { "const IO = native.System.IO; const dir = IO.Path.Combine(IO.Path.GetTempPath(), 'orvane-kind-' + Date.now()); IO.Directory.CreateDirectory(dir); const f = IO.Path.Combine(dir, 'x.txt'); IO.File.WriteAllText(f, 'hi'); const t = IO.File.ReadAllText(f) + IO.File.Exists(f); IO.Directory.Delete(dir, true); t + IO.Directory.Exists(dir)", "hitruefalse" },
        { "const T = native.System.Type.GetType('System.String'); T.Name + ' ' + T.GetMember('Length').GetValue(0).Name", "String Length" },
        // The script environment and its module loader.
        { "const S = native.Orvane.Scripting.ScriptEnvironment; let live = null; for (let i = 0; i < 20000; i++) { live = S.FromIndex(i) ?? live; } [S.DefaultDebuggerPort, live.IsDisposed, live.Loader.FileExists('no-such-module.mjs'), typeof live.Loader.ToString()].join()", "9222,false,false,string" },
        // The engine: resources, Android interop, components and behaviours, materials, time, the application, the screen.
        { "[E.Resources.Exists('ch'), new E.Android.AndroidClass('android.widget.Toast').ClassName].join()", "true,android.widget.Toast" },
        { "const o = new E.SceneObject('c'); const a = o.AddComponent(E.Audio.AudioSource); a.Enabled = false; a.Volume = 0.5; [a.Enabled, a.Volume, a.SceneObject === o, o.GetComponent(E.Audio.AudioSource) === a].join()", "false,0.5,true,true" },
        { "const m = new E.Rendering.Material(E.Rendering.Shader.Sprite); m.SetFloat('_Probe', 2); [m.GetFloat('_Probe'), m.Shader.Name === E.Rendering.Shader.SpriteName].join()", "2,true" },
        { "[E.Time.TimeScale, E.Time.FrameCount >= 0, new E.AsyncOperation().IsDone, E.Application.Version.length > 0, E.Screen.Width].join()", "1,true,false,true,1080" },
        // Cameras and canvases: a canvas with a higher order draws later.
        { "const cam = new E.SceneObject('cam').AddComponent(E.Rendering.Camera); cam.OrthographicSize = 100; const a = new E.SceneObject('a').AddComponent(E.UI.Canvas); const b = new E.SceneObject('b').AddComponent(E.UI.Canvas); a.SortingOrder = 2; b.WorldCamera = cam; [E.UI.Canvas.CompareDrawOrder(b, a) < 0, a.IsRootCanvas, b.WorldCamera.OrthographicSize].join()", "true,true,100" },
        // Built-in widgets on a canvas: a text widget tinted, a button switched off (its target shows the disabled colour), a row laid out.
        { "const T = (n) => native.System.Type.GetType('Orvane.Engine.UI.' + n + ', Orvane.Engine'); const canvas = new E.SceneObject('canvas'); canvas.AddComponent(E.UI.Canvas); const text = new E.SceneObject('text'); text.Transform.SetParent(canvas.Transform); const label = text.AddComponent(T('Label')); label.Color = E.Color.Red; const b = new E.SceneObject('button'); b.Transform.SetParent(canvas.Transform); b.AddComponent(T('Picture')); const button = b.AddComponent(T('PushButton')); button.DisabledColor = E.Color.Gray; button.Interactable = false; [label.Color.G, label.Canvas !== null, button.Target.Color.R === E.Color.Gray.R, button.Interactable].join()", "0,true,true,false" },
        { "const T = (n) => native.System.Type.GetType('Orvane.Engine.UI.' + n + ', Orvane.Engine'); const row = new E.SceneObject('row'); row.AddComponent(E.RectTransform).SizeDelta = new V2(300, 100); const layout = row.AddComponent(T('RowLayout')); for (const n of ['a', 'b']) { const c = new E.SceneObject(n); c.AddComponent(E.RectTransform).SizeDelta = new V2(50, 50); c.Transform.SetParent(row.Transform); } layout.PaddingLeft = 10; const placed = layout.Apply(); [placed, layout.LayoutCount, layout.Apply()].join()", "true,1,false" },
        // Input and pointer events, the settings store, text assets.
        { "const s = new E.Backends.InputSnapshot(); s.PointerPosition = new V2(10, 20); s.SetKey(E.Key.Space, true); E.Input.Feed(s); [E.Input.PointerPosition.Y, E.Input.GetKey(E.Key.Space)].join()", "20,true" },
        { "E.Settings.SetInt('kind_probe', 3); const v = E.Settings.GetInt('kind_probe', 0); E.Settings.DeleteKey('kind_probe'); v + ' ' + E.Settings.HasKey('kind_probe')", "3 false" },
        { "const t = new E.TextAsset('n', [104, 105]); t.Text + t.Bytes.Length", "hi2" },
        // Scene objects and transforms; colours, vectors, rotations and rectangles.
        { "const o = new E.SceneObject('p'); const c = new E.SceneObject('k'); c.Transform.SetParent(o.Transform); o.Transform.Position = new V3(1, 2, 3); [c.Transform.Position.Y, c.Transform.Parent === o.Transform].join()", "2,true" },
        { "const c = new E.Color(1, 0.5, 0, 1); const r = new E.RectF(0, 0, 10, 20); [c.G, V2.Distance(new V2(0, 0), new V2(3, 4)), r.Contains(new V2(5, 5)), r.Contains(new V2(11, 5)), native.System.Numerics.Quaternion.Identity.W].join()", "0.5,5,true,false,1" },
        // Animators, textures, sprites, renderers and mesh renderers.
        { "const a = new E.SceneObject('an').AddComponent(E.Animation.Animator); a.Speed = 2; a.Advance(0.5); [a.Speed, a.CurrentClip === null, a.GetInteger('state')].join()", "2,true,0" },
        { "const t = new E.Rendering.Texture2D(4, 2); t.SetPixel(1, 1, E.Color.Red); const s = E.Rendering.Sprite.Create(t, 100); const r = new E.SceneObject('s').AddComponent(E.Rendering.SpriteRenderer); r.Sprite = s; const m = new E.SceneObject('m').AddComponent(E.Rendering.MeshRenderer); m.Mesh = new E.Rendering.Mesh(); [t.GetPixel(1, 1).R, r.Sprite.Texture === t, s.PixelsPerUnit, m.Mesh !== null].join()", "1,true,100,true" },
        // The skeletal runtime: a skeleton from its data, an animation played on a track, bones and slots.
        { "const K = native.Orvane.Skeletal; const asset = K.SkeletonAsset.LoadFile(E.Application.DataPath + '/Content/role/hero-pro/hero-pro_SkeletonData.json'); const sk = asset.CreateSkeleton(); const p = asset.CreatePlayer(); const e = p.SetAnimation(0, 'attack', false); p.Update(0.1); p.Apply(sk); [e.Clip.Name, e.PlayTime > 0, sk.RootBone !== null, sk.FindSlotIndex('no-such-slot')].join()", "attack,true,true,-1" },
        // The WebSocket client and the RPC client over it, before they connect.
        { "const N = E.Networking; const w = new N.WebSocket('ws://127.0.0.1:9/'); const o = new N.RpcClientOptions(); o.Url = 'ws://127.0.0.1:9/'; o.CallTimeout = 2; const c = new N.RpcClient(o); const r = [w.ReadyState === N.WebSocket.StateConnecting || w.ReadyState === N.WebSocket.StateClosed, w.IsOpen, c.PendingCalls, c.Options.CallTimeout].join(); w.Dispose(); c.Dispose(); r", "true,false,0,2" },
        // The tween library: a float tween run to its end by the runner.
        { "const W = native.Orvane.Tweening; let v = 0; const t = W.Tweens.FloatTo(() => v, (x) => { v = x; }, 10, 1); t.Easing = W.Easing.Linear; W.TweenRunner.Default.Step(0.5); const half = v; W.TweenRunner.Default.Step(0.6); [half, v, t.IsComplete].join()", "5,10,true" },
        // The UI runtime: margins, the content scaler, events and their dispatchers, colour filters.
        { "const m = new G.GuiMargin(1, 2, 3, 4); const s = new G.GuiContentScaler(); s.Update(540, 960); [m.Right, s.ScaleFactor].join()", "3,0.5" },
        { "const d = new G.Events.GuiEventDispatcher(); let got = ''; d.AddEventListener('ping', (c) => { got = c.Type + ':' + c.Data; }); d.DispatchEvent(new G.Events.GuiEventContext('ping', d, 'data')); [got, d.HasEventListeners('ping'), d.GetListeners('ping').Count].join()", "ping:data,true,1" },
        { "const f = new G.GuiColorFilter(); f.Grey(); const c = f.Apply(1, 0, 0, 1); [c.R === c.G, c.G === c.B, new G.GuiBlurFilter().Radius >= 0, G.GuiDragDrop.IsDragging].join()", "true,true,true,false" },
        // Packages, items, objects, components, controllers and buttons.
        { "const p = G.Packages.GuiPackage.AddPackage('fui/Basic'); const b = p.CreateObject('Button'); G.GuiRoot.Instance.AddChild(b); [p.Name, p.GetItemByName('Button').Type === G.Packages.GuiItemType.Component, b.NumChildren > 0, b.Parent === G.GuiRoot.Instance].join()", "Basic,true,true,true" },
        // Windows, groups, graphs with scene content and the stage camera.
        { "const w = new G.GuiWindow(); w.ContentPane = new G.GuiComponent(); w.Show(); const shown = w.IsShowing; w.HideImmediately(); const g = new G.GuiGraph(); const o = new E.SceneObject('inside'); g.SetNativeObject(o); G.GuiRoot.Instance.AddChild(g); g.X = 30; g.NativeContent.Place(); [shown, w.IsShowing, g.NativeContent.SceneObject === o, o.Transform.Position.X > 0, G.GuiStageCamera.Current.Camera.Enabled].join()", "true,false,true,true,false" },
        // Text fields and formats, text input, sliders and progress bars, timers.
        { "const t = new G.GuiTextField(); t.Text = 'ab'; t.FontSize = 30; const i = new G.GuiTextInput(); i.Text = 'typed'; const s = new G.GuiSlider(); s.Max = 10; s.Value = 20; const p = new G.GuiProgressBar(); p.Max = 100; p.Value = 25; [t.Text, t.TextFormat.Size, i.Text, s.Value, p.Ratio].join()", "ab,30,typed,10,0.25" },
        { "const cb = () => {}; G.GuiTimers.Add(0.5, 1, cb); const had = G.GuiTimers.Exists(cb); G.GuiTimers.Remove(cb); [had, G.GuiTimers.Exists(cb)].join()", "true,false" },
        // Fonts (the root's renderer font, reached through its interface), labels, loaders, images, lists and combo boxes.
        { "const G2 = native.Orvane.Gui; const f = G2.GuiRoot.Instance.Font; const l = new G2.GuiLabel(); const title = new G2.GuiTextField(); title.Name = 'title'; l.AddChild(title); l.Title = 'go'; const i = new G2.GuiImage(); i.FlipX = true; const li = new G2.GuiList(); const c = new G2.GuiComboBox(); c.Items = ['a', 'b']; c.SelectedIndex = 1; [f.BaseSize > 0, l.Title, i.FlipX, li.NumItems, c.Value === '' || c.SelectedIndex === 1, new G2.GuiLoader().Url === null || new G2.GuiLoader().Url === ''].join()", "true,go,true,0,true,true" },
        // The store login: its error type and the state before a login.
        { "const L = native.Pellam.SDK; const e = new L.StoreLoginError(L.StoreLoginError.CANCELLED, 'no'); [L.StoreLogin.IsLoggedIn, e.IsCancelled, e.Message].join()", "false,true,no" },
        // JSON objects: parsed, read, written and written out.
        { "const J = native.System.Text.Json.Nodes.JsonObject; const o = J.Parse('{\"a\":1}'); o.Add('b', J.Parse('\"two\"')); o.Remove('a'); [o.Count, o.ContainsKey('b'), o.get_Item('b').ToString(), o.ToJsonString()].join('|')", "1|true|two|{\"b\":\"two\"}" },
    };

    /// <summary>
    /// Some expected values by example: the mask 33 is bit 0 for Default plus bit 5 for UI (1 +
    /// 32), and the unknown layer adds nothing. A rate of 20 over 0.25 s gives 5 particles. The
    /// tween to 10 over one second stands at 5 after 0.5 s and stops at 10 when the next 0.6 s
    /// overshoot its end. The slider with a maximum of 10 turns 20 into 10.
    /// </summary>
    [Theory]
    [MemberData(nameof(Snippets))]
    public void Each_kind_of_the_registration_list_works_from_a_script(string code, object? expected)
    {
        // The prelude and the snippet run as a single script, so the short names are visible and
        // the value returned is that of the snippet's last expression.
        Assert.Equal(expected, Environment.Evaluate(Prelude + code));
    }

    [Fact]
    public void A_script_builds_a_button_from_a_package_moves_it_and_hears_its_click()
    {
        // The closing expression hands the button back as a NativeHandle, whose Target is the very
        // object the script has moved and listens to.
        var button = (Orvane.Scripting.Binding.NativeHandle)Environment.Evaluate(Prelude + """
            G.Packages.GuiPackage.AddPackage('fui/Basic');
            const button = G.Packages.GuiPackage.CreateObject('Basic', 'Button');
            G.GuiRoot.Instance.AddChild(button);
            button.X = 120;
            globalThis.clicks = [];
            button.AddEventListener(G.Events.GuiEvents.Click, (context) => clicks.push(context.Type + '@' + button.X + 'x' + button.Width));
            button;
            """)!;
        var native = (GuiObject)button.Target;

        // The event is raised from managed code and no frame follows, so the script listener has
        // to run within this call.
        native.DispatchEvent(GuiEvents.Click);

        Assert.Equal(120f, native.X);
        // The width comes from the package, so the expected text takes it from the object; only
        // the 120 set by the script is fixed.
        Assert.Equal($"click@120x{native.Width}", Environment.Evaluate("clicks.join()"));
    }

    /// <summary>
    /// The script keeps its button in a global, because the hit test further down is a separate
    /// script run.
    /// </summary>
    [Fact]
    public void A_script_reads_the_stage_hit_tests_it_and_hears_the_screen_resize()
    {
        Environment.Execute(Prelude + """
            const S = G.GuiStage;
            globalThis.sizes = [];
            S.AddEventListener(G.Events.GuiEvents.StageResized, () => sizes.push(S.Width + 'x' + S.Height + '/' + S.DesignWidth));
            G.Packages.GuiPackage.AddPackage('fui/Basic');
            globalThis.button = G.Packages.GuiPackage.CreateObject('Basic', 'Button');
            S.Root.AddChild(button);
            button.X = 100;
            button.Y = 200;
            """);
        // A frame without a change of size must raise no event; the empty array joins to an empty
        // text.
        _runtime.RunFrame(1f / 60f);
        Assert.Equal(string.Empty, Environment.Evaluate("sizes.join()"));

        // Two frames follow the change, yet the text expected below has a single entry, so one
        // resize may raise one event only.
        _backend.SetSize(720, 1280);
        _runtime.RunFrame(1f / 60f);
        _runtime.RunFrame(1f / 60f);

        // The design width is compared with the root's own width after the resize, since the
        // content scaler decides it.
        Assert.Equal($"720x1280/{_root.Width}", Environment.Evaluate("sizes.join()"));
        // The block is needed because S is already a top-level const from the first script. The
        // point (4, 4) lies in the button's own coordinates and is converted to stage coordinates
        // first, so the hit holds whatever the scale; (-50, -50) is off the stage and must hit
        // nothing.
        var hit = Environment.Evaluate("""
            {
            const S = native.Orvane.Gui.GuiStage;
            const p = button.LocalToGlobal(native.System.Numerics.Vector2.Create(4, 4));
            [S.HitTest(p.X, p.Y).Name === button.Name, S.HitTest(-50, -50) === null, S.IsReady, S.Camera.Enabled, S.Root.ContentScaler.ScreenWidth].join();
            }
            """);
        Assert.Equal("true,true,true,false,720", hit);
    }

    [Fact]
    public void Defaults_a_script_sets_in_the_configuration_apply_to_text_and_scroll_panes_made_afterwards()
    {
        // The path is pasted into a script string literal, where a backslash would start an
        // escape, so forward slashes are used.
        var font = Path.Combine(HostEngine.RepoAssets, GuiRoot.DefaultFontFile).Replace('\\', '/');
        // The font is registered before it is named as the default, and the text field is made
        // after the defaults are set, which is what makes it pick them up.
        Environment.Execute(Prelude + $$"""
            G.GuiFontManager.RegisterFont('probe-font', native.System.IO.File.ReadAllBytes('{{font}}'));
            G.GuiConfig.DefaultFont = 'probe-font';
            G.GuiConfig.ScrollBarVisible = false;
            G.GuiConfig.ButtonSoundVolume = 3;
            globalThis.text = new G.GuiTextField();
            text.Text = 'hello';
            """);
        var text = (GuiTextField)((Orvane.Scripting.Binding.NativeHandle)Environment.Evaluate("text")!).Target;
        // Made in managed code after the script has run, which shows that the script changed the
        // shared defaults and not merely its own objects.
        var pane = new GuiComponent().SetScrollPane(GuiScrollType.Vertical);

        Assert.Equal("probe-font", text.Layout.Runs[0].Style.Font?.Name);
        Assert.False(pane.ScrollBarVisible);
        // The script set 3 and reads back 1, the upper limit. The conversion accepts either an
        // integer or a double from the script engine.
        Assert.Equal(1.0, Convert.ToDouble(Environment.Evaluate("native.Orvane.Gui.GuiConfig.ButtonSoundVolume")));
    }

    [Fact]
    public void Rich_text_options_set_by_a_script_restyle_links_and_drop_pictures()
    {
        // The text holds one picture and one link, so the layout starts with an image run and a
        // run whose link number is 0, the first entry in Links.
        Environment.Execute(Prelude + """
            G.Packages.GuiPackage.AddPackage('fui/Looks');
            globalThis.field = new G.GuiRichTextField();
            field.Text = 'see [img]ui://lks7r2m4orba[/img][url=shop]the shop[/url]';
            """);
        var field = (GuiRichTextField)((Orvane.Scripting.Binding.NativeHandle)Environment.Evaluate("field")!).Target;
        Assert.Contains(field.Layout.Runs, r => r.Image is not null);
        // Single also holds that the link text is laid out as exactly one run.
        Assert.True(field.Layout.Runs.Single(r => r.Style.Link == 0).Style.Underline);

        // G is already a const from the prelude, so this script declares its own inside a block.
        // The options take effect when the filled object is assigned to the field.
        Environment.Execute("""
            {
            const G = native.Orvane.Gui;
            const options = new G.GuiRichTextOptions();
            options.ShowImages = false;
            options.UnderlineLinks = false;
            options.LinkColor = new native.Orvane.Engine.Color(1, 0, 0, 1);
            field.Options = options;
            }
            """);

        // The runs are read from Layout again, because those fetched before the change carry the
        // old style.
        var link = field.Layout.Runs.Single(r => r.Style.Link == 0);
        Assert.Equal("the shop", link.Text);
        Assert.False(link.Style.Underline);
        Assert.Equal(new Color(1, 0, 0, 1), link.Style.Color);
        Assert.DoesNotContain(field.Layout.Runs, r => r.Image is not null);
        // Restyling changes only the look: the link still leads to the same target.
        Assert.Equal("shop", field.Links.Single());
        Assert.Equal(false, Environment.Evaluate("field.Options.UnderlineLinks"));
        // A scale of 0 is refused, and the managed exception reaches the caller wrapped by the
        // script engine.
        Assert.Throws<ScriptEngineException>(() => Environment.Execute("{ const o = new native.Orvane.Gui.GuiRichTextOptions(); o.MaxImageScale = 0; field.Options = o; }"));
    }

    [Fact]
    public void A_script_plays_a_skeleton_animation_once_and_hears_it_complete()
    {
        // The skeleton is built in managed code and handed to the script as a function argument,
        // because ToScript is what turns a managed object into its script form.
        var figure = new SceneObject("hero").AddComponent<AnimatedSkeleton>();
        figure.Initialize(SkeletonAsset.LoadFile(Path.Combine(HostEngine.RepoAssets, "Content", "role", "hero-pro", "hero-pro_SkeletonData.json")));
        ((ScriptObject)Environment.Evaluate("(f) => { globalThis.figure = f; }")!).InvokeAsFunction(Environment.ToScript(figure));

        // The listener is added before the animation starts, and false as the last argument makes
        // it play once instead of looping.
        Environment.Execute("""
            globalThis.done = [];
            const player = figure.Player;
            player.add_Completed((entry) => done.push(entry.Clip.Name));
            const entry = player.SetAnimation(0, 'attack', false);
            globalThis.length = entry.Clip.Duration;
            """);
        // The clip's length is taken from the data, so the loop runs just past its end, with 0.1 s
        // to spare, whatever the asset says.
        var length = Convert.ToDouble(Environment.Evaluate("length"));
        for (var t = 0.0; t < length + 0.1; t += 1 / 60.0)
        {
            _runtime.RunFrame(1f / 60f);
        }

        // A second completion would give "attack,attack", so this also holds that the event came
        // once.
        Assert.Equal("attack", Environment.Evaluate("done.join()"));
        // An animation that plays once leaves its track empty when it is over.
        Assert.Null(figure.Player!.CurrentOf(0));
    }

    [Fact]
    public void A_script_tween_runs_to_completion_on_the_engine_frame()
    {
        // The script never steps the tween itself; only the engine frames below move it.
        Environment.Execute(Prelude + """
            globalThis.box = new E.SceneObject('box');
            globalThis.finished = false;
            const tween = native.Orvane.Tweening.Tweens.LocalPositionTo(box.Transform, V3.Create(10, 0, 0), 0.5);
            tween.add_Completed(() => { finished = true; });
            """);
        // 40 frames of 1/60 s make about 0.67 s, which is past the tween's 0.5 s.
        for (var i = 0; i < 40; i++)
        {
            _runtime.RunFrame(1f / 60f);
        }

        Assert.Equal(true, Environment.Evaluate("finished"));
        // Compared to three decimals, since the position is a single-precision value.
        Assert.Equal(10.0, Convert.ToDouble(Environment.Evaluate("box.Transform.LocalPosition.X")), 3);
    }

    [Fact]
    public void The_sample_script_builds_its_screen_plays_the_hero_and_slides_the_panel_in()
    {
        // The import gives a promise, so nothing is ready when this call returns. The panel, the
        // finished screen and any error are put into a global that the loop below watches; without
        // the catch a failed import would only show as a timeout.
        Environment.Execute("""
            globalThis.state = {};
            import('sample-screen.mjs')
                .then((m) => { state.panel = m.showSampleScreen((screen) => { state.screen = screen; }); })
                .catch((e) => { state.error = String(e); });
            """);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Frames must keep running for the loading to go on, and the pause leaves time for work
        // outside the frame. The ten-second limit is wall clock, because the number of frames
        // needed is not fixed.
        while (Environment.Evaluate("state.screen === undefined && state.error === undefined") is true)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the sample screen did not get ready");
            _runtime.RunFrame(1f / 60f);
            Thread.Sleep(2);
        }

        // The loop also ends on an error, so that case is told apart here before the screen is
        // used.
        Assert.Equal(true, Environment.Evaluate("state.error === undefined"));
        // One second of frames lets the panel finish sliding before its place is checked.
        for (var i = 0; i < 60; i++)
        {
            _runtime.RunFrame(1f / 60f);
        }

        var panel = (GuiComponent)((Orvane.Scripting.Binding.NativeHandle)Environment.Evaluate("state.panel")!).Target;
        var hero = (AnimatedSkeleton)((Orvane.Scripting.Binding.NativeHandle)Environment.Evaluate("state.screen.hero")!).Target;
        var button = (GuiObject)((Orvane.Scripting.Binding.NativeHandle)Environment.Evaluate("state.screen.button")!).Target;
        Assert.Same(_root, panel.Parent);
        // Centred means half of the space left over: a root of 1000 and a panel of 600 would give
        // 200. One decimal is compared.
        Assert.Equal((_root.Width - panel.Width) / 2, panel.X, 1);
        Assert.Equal("run", hero.Player!.CurrentOf(0)!.Clip.Name);

        // The click is handled at once, so the hero must have changed from run to attack without
        // another frame.
        button.DispatchEvent(GuiEvents.Click);
        Assert.Equal("attack", hero.Player.CurrentOf(0)!.Clip.Name);
    }

    /// <summary>
    /// Each row gives an expression to read, a script that may change its source, and the red parts
    /// of a new read and of the first one afterwards. The second row changes nothing, as
    /// Color.White is constant, so both stay 1.
    /// </summary>
    [Theory]
    [InlineData("property", "c.BackgroundColor", "c.BackgroundColor = new Col(0.5, 0, 0)", "0.5 1")]
    [InlineData("static property", "Col.White", "globalThis.unused = 0", "1 1")]
    public void An_unchanged_read_only_struct_comes_without_a_new_handle_and_a_changed_one_gives_the_new_value(string member, string read, string change, string expected)
    {
        var camera = new SceneObject("probe").AddComponent<Orvane.Engine.Rendering.Camera>();
        // White has a red part of 1, so the 10,000 reads must add up to exactly 10,000.
        camera.BackgroundColor = Orvane.Engine.Color.White;
        ((ScriptObject)Environment.Evaluate("(c) => { globalThis.Col = native.Orvane.Engine.Color; globalThis.c = c; }")!)
            .InvokeAsFunction(Environment.ToScript(camera));
        var loop = (ScriptObject)Environment.Evaluate($"() => {{ let x = 0; for (let i = 0; i < 10000; i++) {{ x += {read}.R; }} return x; }}")!;
        // The first pass is not measured: it takes the one-time costs, such as creating the handle
        // that later reads share.
        loop.InvokeAsFunction();

        var before = GC.GetAllocatedBytesForCurrentThread();
        var sum = loop.InvokeAsFunction();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // No box and no handle per read: what is left is the script engine's own pass of a host object.
        Assert.Equal(10000.0, Convert.ToDouble(sum));
        // The allowance is 64 bytes per read, 640,000 in all.
        Assert.True(allocated < 10000 * 64, $"{member}: 10,000 reads allocated {allocated} bytes");
        // Strict equality on objects compares identity, so this holds only if an unchanged value
        // comes back as the same handle.
        Assert.Equal(true, Environment.Evaluate($"globalThis.first = {read}; first === {read}"));
        Environment.Execute(change);
        // In the first row the new read gives 0.5, while the handle kept from before still gives
        // 1: a change brings a new handle and leaves the old one as it was.
        Assert.Equal(expected, Environment.Evaluate($"{read}.R + ' ' + first.R"));
    }

    /// <summary>
    /// The rows cover three ways a struct can reach a script. All are set up to give X = 1: the
    /// transform stands at (1, 2, 3), the point p is (1, 1) on a graph that was never moved, and p
    /// plus q adds zero.
    /// </summary>
    [Theory]
    [InlineData("property", "t.Position")]
    [InlineData("instance method", "g.LocalToGlobal(p)")]
    [InlineData("static method", "V2.Add(p, q)")]
    public void A_struct_scripts_can_change_is_a_copy_of_its_own_per_read(string member, string read)
    {
        var transform = new SceneObject("probe").Transform;
        transform.Position = new System.Numerics.Vector3(1, 2, 3);
        ((ScriptObject)Environment.Evaluate("(t, g) => { globalThis.V2 = native.System.Numerics.Vector2; globalThis.V3 = native.System.Numerics.Vector3; globalThis.t = t; globalThis.g = g; globalThis.p = new V2(1, 1); globalThis.q = new V2(0, 0); }")!)
            .InvokeAsFunction(Environment.ToScript(transform), Environment.ToScript(new GuiGraph()));

        // Two reads of an unchanged value are two copies: changing one leaves the other and the source alone.
        Assert.Equal("false 9 1 1", Environment.Evaluate($"const a = {read}; const b = {read}; const same = a === b; a.X = 9; [same, a.X, b.X, {read}.X].join(' ')"));
        // The managed side is checked as well, since writing through to the transform would move
        // the object.
        Assert.Equal(1f, transform.Position.X);
    }
}
