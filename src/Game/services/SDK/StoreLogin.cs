using Orvane.Engine.Android;

namespace Pellam.SDK;

/// <summary>
/// Sign-in with the store account through the platform's store login adapter. Results arrive on
/// the adapter's thread and reach the callbacks on the main thread at the host's next queue
/// drain: a token or profile with a null error, or a null result with the error.
/// </summary>
public static class StoreLogin
{
    /// <summary>Android class of the adapter.</summary>
    public const string JavaHelperClassName = "com.tarnwell.store.StoreLoginHelper";

    /// <summary>Android interface the result handler implements.</summary>
    public const string JavaHandlerInterface = "com.tarnwell.store.IStoreLoginHandler";

    private static AndroidObject? s_helper;

    /// <summary>The token of the last successful login, until <see cref="Logout"/>.</summary>
    public static StoreAccessToken? CurrentAccessToken { get; private set; }

    public static bool IsLoggedIn => CurrentAccessToken is { IsExpired: false };

    /// <summary>Asks the player to sign in, for the comma-separated <paramref name="permissions"/>.</summary>
    public static void Login(string permissions, Action<StoreAccessToken?, StoreLoginError?>? callback)
    {
        Log.Debug("StoreLogin Login...");
        var handler = new Handler(json =>
        {
            var token = StoreAccessToken.Parse(json);
            CurrentAccessToken = token;
            Log.Debug("StoreLogin signed in:", token.UserId);
            callback?.Invoke(token, null);
        }, error =>
        {
            Log.Warn("StoreLogin login failed:", error.Code, error.Message);
            callback?.Invoke(null, error);
        });
        Helper().Call("login", Game.AndroidActivity, permissions ?? string.Empty, handler);
    }

    /// <summary>Fetches the signed-in player's profile.</summary>
    public static void FetchProfile(Action<StoreUserProfile?, StoreLoginError?>? callback)
    {
        var handler = new Handler(json => callback?.Invoke(StoreUserProfile.Parse(json), null), error => callback?.Invoke(null, error));
        Helper().Call("fetchProfile", handler);
    }

    /// <summary>Forgets the token and signs out of the adapter.</summary>
    public static void Logout()
    {
        CurrentAccessToken = null;
        s_helper?.Call("logout");
    }

    private static AndroidObject Helper() => s_helper ??= new AndroidObject(JavaHelperClassName);

    /// <summary>Receives the adapter's answer on its thread and hands it to the main thread.</summary>
    private sealed class Handler : AndroidProxy
    {
        private readonly Action<string> _success;
        private readonly Action<StoreLoginError> _failure;

        public Handler(Action<string> success, Action<StoreLoginError> failure)
            : base(JavaHandlerInterface)
        {
            _success = success;
            _failure = failure;
        }

        public void onLogin(string tokenJson) => Post(() => _success(tokenJson));

        public void onProfile(string profileJson) => Post(() => _success(profileJson));

        public void onError(int code, string message) => Post(() => _failure(new StoreLoginError(code, message)));

        public void onCancel() => Post(() => _failure(new StoreLoginError(StoreLoginError.CANCELLED, "the player cancelled the sign-in")));

        private static void Post(Action action)
        {
            var host = Game.Instance ?? throw new InvalidOperationException("a store login result arrived while no host runs");
            host.RunOnMainThread(action);
        }
    }
}
