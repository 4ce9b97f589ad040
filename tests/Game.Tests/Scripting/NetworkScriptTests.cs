/*
 * Exercises the WebSocket client, the RPC client and the store login from scripts, with a local
 * SocketTestServer and a replaced AndroidEnvironment behind them. InitializeAsync starts the
 * server, swaps the static Android environment and then starts the engine and the game. The test
 * scripts append what they hear to globalThis.log, and RunFramesUntil drives frames until that log
 * has the expected number of entries. DisposeAsync logs out and puts the static state back.
 */
using System.Diagnostics;
using Orvane.Engine;
using Orvane.Engine.Android;
using Orvane.Engine.Tests.Networking;
using Orvane.Game.Tests.Host;
using Orvane.Scripting;
using Pellam;

namespace Orvane.Game.Tests.Scripting;

/// <summary>The WebSocket and RPC clients and the store login as scripts use them, against real local servers.</summary>
public sealed class NetworkScriptTests : IAsyncLifetime
{
    /// <summary>
    /// Captured when the test object is built, before InitializeAsync replaces the static
    /// environment, so that it can be restored.
    /// </summary>
    private readonly AndroidEnvironment _previousAndroid = AndroidRuntime.Environment;
    /// <summary>
    /// The Android environment looks settings up here at the time of the call, so a test can still
    /// fill it after initialisation.
    /// </summary>
    private readonly Dictionary<string, string> _settings = new();
    private HostEngine _engine = null!;
    private Pellam.Game _game = null!;
    private SocketTestServer _server = null!;

    private ScriptEnvironment Environment => _game.ScriptEnvironment!;

    public async Task InitializeAsync()
    {
        _server = await SocketTestServer.StartAsync();
        // The login delay is forced to 0 so the store answers without waiting; other integer
        // settings give their fallback.
        AndroidRuntime.Environment = new AndroidEnvironment
        {
            PersistentDataPath = Directory.CreateTempSubdirectory("orvane-android-").FullName,
            ReadIntSetting = (key, fallback) => key == AndroidEnvironment.StoreLoginDelaySettingKey ? 0 : fallback,
            ReadStringSetting = (key, fallback) => _settings.GetValueOrDefault(key, fallback),
        };
        _engine = new HostEngine(prepareResources: _ => { });
        Main.channel = new GameChannel { name = "test" };
        _game = Pellam.Game.Init(new SceneObject(Main.API_GAME_NAME));
    }

    public async Task DisposeAsync()
    {
        // Login state is static, so it is cleared first, while the test's Android environment is
        // still in place.
        Pellam.SDK.StoreLogin.Logout();
        // The path must be read before the environment is put back, or the deletion below would
        // hit the directory of the previous one.
        var android = AndroidRuntime.Environment.PersistentDataPath;
        AndroidRuntime.Environment = _previousAndroid;
        Directory.Delete(android, recursive: true);
        _engine.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public void A_script_echoes_text_and_binary_over_a_websocket_and_sees_the_close_code()
    {
        // Opening sends the text "hi"; its echo has 2 bytes, which go back as binary; the binary
        // echo then asks the server to close with 4002. That makes four entries: open, text,
        // binary and closed. Any other text length would send null and break the chain.
        Environment.Execute($$"""
            const N = native.Orvane.Engine.Networking;
            globalThis.log = [];
            const ws = new N.WebSocket('{{_server.EchoUrl}}');
            ws.add_Opened(() => { log.push('open'); ws.Send('hi'); });
            ws.add_MessageReceived((m) => {
                log.push(m.IsText ? 'text ' + m.Text : 'binary ' + m.Data.Length);
                if (m.IsText) { ws.Send(m.Data.Length === 2 ? m.Data : null); } else { ws.Send('close:4002:enough'); }
            });
            ws.add_Closed((e) => log.push('closed ' + e.Code + ' ' + e.Reason));
            ws.Connect();
            """);
        RunFramesUntil(() => Environment.Evaluate("log.length") is 4);

        Assert.Equal("open|text hi|binary 2|closed 4002 enough", Environment.Evaluate("log.join('|')"));
    }

    [Fact]
    public void A_script_awaits_rpc_calls_and_hears_the_connection_states_in_order()
    {
        // The first call is made in the same run as Connect, without waiting for state 2, and must
        // still be answered. Results arrive as JSON text, which is why "sent" keeps its quotes
        // while the sum is parsed. The server's notification is heard before the reply to the call
        // that caused it.
        Environment.Execute($$"""
            const N = native.Orvane.Engine.Networking;
            globalThis.log = [];
            const options = new N.RpcClientOptions();
            options.Url = '{{_server.RpcUrl}}';
            const rpc = new N.RpcClient(options);
            rpc.add_StateChanged((state) => log.push('state ' + state));
            rpc.add_NotificationReceived((method, params) => log.push('note ' + method + ' ' + params));
            rpc.Connect();
            (async () => {
                log.push('sum ' + JSON.parse(await rpc.Call('add', '[20, 22]')));
                log.push('notify ' + await rpc.Call('notify'));
                try { await rpc.Call('fail', '[]'); } catch (e) { log.push('error ' + e.message.includes('no such hero')); }
                rpc.Disconnect();
            })();
            """);
        RunFramesUntil(() => Environment.Evaluate("log.length") is 7);

        Assert.Equal("state 1|state 2|sum 42|note hello [\"world\"]|notify \"sent\"|error true|state 0", Environment.Evaluate("log.join('|')"));
    }

    /// <summary>
    /// The script adds " wrong" to an entry when a side condition fails, such as the login state or
    /// the number of permissions, so comparing one text covers them all.
    /// </summary>
    [Theory]
    [InlineData("success", "token store-")]
    [InlineData("failure", "error 2 false the store refused the sign-in")]
    [InlineData("cancel", "error 1 true the player cancelled the sign-in")]
    public void The_store_login_answers_success_failure_or_cancel_as_its_setting_says(string outcome, string expected)
    {
        _settings[AndroidEnvironment.StoreLoginResultSettingKey] = outcome;
        Environment.Execute("""
            const S = native.Pellam.SDK;
            globalThis.log = [];
            S.StoreLogin.Login('profile,friends', (token, error) => {
                if (token !== null) {
                    log.push('token ' + token.UserId.slice(0, 6) + (token.Permissions.Length === 2 && !token.IsExpired && S.StoreLogin.IsLoggedIn ? '' : ' wrong'));
                    S.StoreLogin.FetchProfile((profile, e) => log.push(profile.UserId === token.UserId ? 'profile' : 'wrong profile'));
                } else {
                    log.push('error ' + error.Code + ' ' + error.IsCancelled + ' ' + error.Message + (S.StoreLogin.IsLoggedIn ? ' wrong' : ''));
                }
            });
            """);
        // A successful login fetches the profile as well, which gives a second entry; failure and
        // cancel end after one.
        RunFramesUntil(() => Environment.Evaluate("log.length") is >= 1 && (outcome != "success" || Environment.Evaluate("log.length") is 2));

        Assert.Equal(expected, Environment.Evaluate("log[0]"));
        Assert.Equal(outcome == "success" ? "profile" : null, Environment.Evaluate("log.length > 1 ? log[1] : null"));
    }

    /// <summary>
    /// Tests the condition before each frame and pauses 2 ms so the socket threads get real time.
    /// The limit is ten seconds of wall clock, and the message shows the script's log. A condition
    /// that waits for an exact count times out if the log grows past it within one frame.
    /// </summary>
    private void RunFramesUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "timed out; log: " + Environment.Evaluate("JSON.stringify(globalThis.log)"));
            Thread.Sleep(2);
            _engine.Frame();
        }
    }
}
