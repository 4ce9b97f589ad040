namespace Orvane.Engine.Android.Simulated;

/// <summary>
/// Desktop stand-in for the channel SDK adapter "com.tarnwell.ninegame.NineGameHelper". Every
/// request is answered through the handler ("com.tarnwell.ninegame.INineGameHandler": onInit,
/// onLogin, onLogout with a bool and a text) from a background thread after the delay of the
/// setting <see cref="AndroidEnvironment.ResultDelaySettingKey"/> (default 300 ms), in request
/// order. The login answer follows <see cref="AndroidEnvironment.LoginResultSettingKey"/>:
/// "success" (default), "failure" or "cancel"; a toast shows the simulated prompt's outcome.
/// </summary>
[AndroidClass(ClassName)]
public sealed class NineGameHelper
{
    public const string ClassName = "com.tarnwell.ninegame.NineGameHelper";
    public const string HandlerInterface = "com.tarnwell.ninegame.INineGameHandler";
    private const int DefaultDelayMilliseconds = 300;

    private readonly Lock _gate = new();
    private Task _tail = Task.CompletedTask;
    private AndroidProxy? _handler;
    private int _gameId;
    private bool _loggedIn;

    public void Init(GameActivity activity, int gameId, AndroidProxy handler)
    {
        if (activity is null)
        {
            throw new AndroidException($"java.lang.NullPointerException: {ClassName}.init needs the activity");
        }
        if (handler is null || handler.InterfaceName != HandlerInterface)
        {
            throw new AndroidException(
                $"java.lang.IllegalArgumentException: {ClassName}.init needs a {HandlerInterface}, got {handler?.InterfaceName ?? "null"}");
        }
        lock (_gate)
        {
            _handler = handler;
            _gameId = gameId;
        }
        Answer("onInit", () => (true, $"{{\"gameId\":{gameId}}}"));
    }

    public void Login()
    {
        // Settings are read on the calling thread; the answer is made on the SDK's thread.
        var answer = AndroidRuntime.Environment.ReadStringSetting(AndroidEnvironment.LoginResultSettingKey, "success");
        Answer("onLogin", () => DecideLogin(answer));
    }

    public void Logout() => Answer("onLogout", () =>
    {
        var wasIn = _loggedIn;
        _loggedIn = false;
        return wasIn ? (true, string.Empty) : (false, "{\"code\":-3,\"msg\":\"not logged in\"}");
    });

    public void ExitGame() => AndroidRuntime.Environment.Exit();

    private (bool, string) DecideLogin(string answer)
    {
        var environment = AndroidRuntime.Environment;
        switch (answer)
        {
            case "failure":
                environment.Toasts.Show("NineGame: login failed", TimeSpan.FromSeconds(2));
                return (false, "{\"code\":-1,\"msg\":\"login failed\"}");
            case "cancel":
                environment.Toasts.Show("NineGame: login cancelled", TimeSpan.FromSeconds(2));
                return (false, "{\"code\":-2,\"msg\":\"login cancelled\"}");
            default:
                _loggedIn = true;
                var account = SecureSettings.ReadOrCreateId(environment.PersistentDataPath);
                environment.Toasts.Show("NineGame: signed in as guest", TimeSpan.FromSeconds(2));
                return (true, $"{{\"sid\":\"sid-{account}-{_gameId}\",\"accountId\":\"{account}\",\"nickName\":\"guest\"}}");
        }
    }

    // Answers are chained so they reach the handler in the order they were requested.
    private void Answer(string entry, Func<(bool Ok, string Data)> decide)
    {
        var delay = AndroidRuntime.Environment.ReadIntSetting(AndroidEnvironment.ResultDelaySettingKey, DefaultDelayMilliseconds);
        lock (_gate)
        {
            var handler = _handler;
            _tail = _tail.ContinueWith(async _ =>
            {
                await Task.Delay(Math.Max(0, delay)).ConfigureAwait(false);
                var (ok, data) = handler is null ? (false, "{\"code\":-4,\"msg\":\"not initialised\"}") : decide();
                if (handler is null)
                {
                    EngineLog.Warning($"{ClassName}: {entry} answered before init; no handler to call");
                    return;
                }
                try
                {
                    handler.Invoke(entry, [ok, data]);
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e);
                }
            }, TaskScheduler.Default).Unwrap();
        }
    }
}
