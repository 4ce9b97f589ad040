using Orvane.Engine.Android;

namespace Pellam.SDK;

/// <summary>
/// Bridge to the channel SDK adapter of the NINE_GAME builds: creates the adapter, hands it a
/// handler for its results and forwards login, logout and exit. Results arrive on the adapter's
/// thread and reach the callbacks on the main thread, in order, at the host's next queue drain.
/// </summary>
public class NineGame
{
    /// <summary>Android class of the SDK adapter.</summary>
    public const string JavaSdkHelperClassName = "com.tarnwell.ninegame.NineGameHelper";

    /// <summary>Android interface the handler implements.</summary>
    public const string JavaSdkHandlerInterface = "com.tarnwell.ninegame.INineGameHandler";

    /// <summary>The adapter created by the last <see cref="Init"/>; null before.</summary>
    public static AndroidObject? sdkHelperNative;

    /// <summary>
    /// Creates the adapter (replacing an earlier one) and initialises it with the host's activity,
    /// <paramref name="gameId"/> and a handler holding the three callbacks. Errors of the Android
    /// calls reach the caller.
    /// </summary>
    public static void Init(int gameId, Action<bool, string>? initCallback, Action<bool, string>? loginCallback, Action<bool, string>? logoutCallback)
    {
        Log.Debug("NineGame Init...");
        var handler = new NineGameSDKHandler(initCallback, loginCallback, logoutCallback);
        AndroidObject? previous = sdkHelperNative;
        sdkHelperNative = new AndroidObject(JavaSdkHelperClassName);
        // The old adapter keeps its own handler, so its late results still reach the old callbacks.
        previous?.Dispose();
        sdkHelperNative.Call("init", Game.AndroidActivity, gameId, handler);
    }

    /// <summary>Asks the adapter to log in. Refuses a call before <see cref="Init"/>.</summary>
    public static void Login() => Helper(nameof(Login)).Call("login");

    /// <summary>Asks the adapter to log out. Refuses a call before <see cref="Init"/>.</summary>
    public static void Logout() => Helper(nameof(Logout)).Call("logout");

    /// <summary>Asks the adapter to leave the game. Refuses a call before <see cref="Init"/>.</summary>
    public static void ExitGame() => Helper(nameof(ExitGame)).Call("exitGame");

    private static AndroidObject Helper(string operation) =>
        sdkHelperNative ?? throw new InvalidOperationException(
            "NineGame." + operation + " was called before NineGame.Init: there is no " + JavaSdkHelperClassName + " adapter.");

    /// <summary>
    /// The handler the adapter reports to (Android interface <see cref="JavaSdkHandlerInterface"/>).
    /// Its entries run on the adapter's thread: they log and hand the callback to the main thread.
    /// </summary>
    public sealed class NineGameSDKHandler : AndroidProxy
    {
        public NineGameSDKHandler(Action<bool, string>? initCallback, Action<bool, string>? loginCallback, Action<bool, string>? logoutCallback)
            : base(JavaSdkHandlerInterface)
        {
            onInitCallback = initCallback;
            onLoginCallback = loginCallback;
            onLogoutCallback = logoutCallback;
        }

        public Action<bool, string>? onInitCallback { get; }

        public Action<bool, string>? onLoginCallback { get; }

        public Action<bool, string>? onLogoutCallback { get; }

        public void onInit(bool ok, string data) => Report("NineGameSDKHandler.onInit:", onInitCallback, ok, data);

        public void onLogin(bool ok, string data) => Report("NineGameSDKHandler.onLogin:", onLoginCallback, ok, data);

        public void onLogout(bool ok, string data) => Report("NineGameSDKHandler.onLogout:", onLogoutCallback, ok, data);

        private static void Report(string label, Action<bool, string>? callback, bool ok, string data)
        {
            Log.Debug(label, ok, data);
            Game host = Game.Instance ?? throw new InvalidOperationException(
                label + " arrived while no host runs, so the result cannot reach the main thread.");
            host.RunOnMainThread(() =>
            {
                if (callback != null)
                    callback(ok, data);
                else
                    Log.Warn(label, "no callback was given; the result is dropped.");
            });
        }
    }
}
