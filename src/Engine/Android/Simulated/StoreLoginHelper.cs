/*
 * Simulates store sign-in by queueing each login or profile request as a link in one task chain,
 * then calling the handler passed with that request. Login and FetchProfile check their arguments
 * on the calling thread and give Answer a delegate that picks the callback and its arguments when
 * its turn comes. The signed-in user id links the two: a successful login sets it, a profile
 * request reads it and Logout clears it.
 */
namespace Orvane.Engine.Android.Simulated;

/// <summary>
/// Desktop stand-in for the store login adapter "com.tarnwell.store.StoreLoginHelper". It answers
/// through a handler ("com.tarnwell.store.IStoreLoginHandler": onLogin(String tokenJson),
/// onProfile(String profileJson), onError(int code, String message), onCancel()) from a
/// background thread after <see cref="AndroidEnvironment.StoreLoginDelaySettingKey"/> ms, in
/// request order. The login outcome follows <see cref="AndroidEnvironment.StoreLoginResultSettingKey"/>:
/// "success" (default), "failure" or "cancel".
/// </summary>
[AndroidClass(ClassName)]
public sealed class StoreLoginHelper
{
    public const string ClassName = "com.tarnwell.store.StoreLoginHelper";
    public const string HandlerInterface = "com.tarnwell.store.IStoreLoginHandler";

    /// <summary>Error code of a refused login.</summary>
    public const int LoginFailedCode = 2;

    /// <summary>Error code of a request that needs a signed-in user.</summary>
    public const int NotSignedInCode = 3;

    private const int DefaultDelayMilliseconds = 300;
    private static readonly TimeSpan TokenLifetime = TimeSpan.FromHours(1);

    /// <summary>
    /// Guards both the chain's tail and the user id, which callers and background answers share.
    /// </summary>
    private readonly Lock _gate = new();
    /// <summary>
    /// Last queued answer; starting completed lets the first request run without a special case.
    /// </summary>
    private Task _tail = Task.CompletedTask;
    /// <summary>
    /// Null while nobody is signed in.
    /// </summary>
    private string? _userId;

    public void Login(GameActivity activity, string permissions, AndroidProxy handler)
    {
        if (activity is null)
        {
            throw new AndroidException($"java.lang.NullPointerException: {ClassName}.login needs the activity");
        }

        CheckHandler(handler, "login");
        // Read at the call, so changing the setting later does not alter a login already queued.
        var answer = AndroidRuntime.Environment.ReadStringSetting(AndroidEnvironment.StoreLoginResultSettingKey, "success");
        Answer(handler, () =>
        {
            switch (answer)
            {
                case "failure":
                    return ("onError", [LoginFailedCode, "the store refused the sign-in"]);
                case "cancel":
                    return ("onCancel", []);
                // Any value other than the two above counts as success.
                default:
                    var environment = AndroidRuntime.Environment;
                    // The id is kept on disk, so the same install gets the same user id in later
                    // runs.
                    var account = SecureSettings.ReadOrCreateId(environment.PersistentDataPath);
                    lock (_gate)
                    {
                        _userId = "store-" + account;
                    }

                    var expires = DateTimeOffset.UtcNow.Add(TokenLifetime).ToUnixTimeSeconds();
                    // Builds the items of a JSON array, dropping blank entries: "email, ,name"
                    // becomes "email","name" with the quotes included.
                    var scopes = string.Join(",", permissions.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                        .Select(p => "\"" + p + "\""));
                    environment.Toasts.Show("Store: signed in", TimeSpan.FromSeconds(2));
                    return ("onLogin", [$"{{\"token\":\"tok-{Guid.NewGuid():N}\",\"userId\":\"store-{account}\",\"expiresAt\":{expires},\"permissions\":[{scopes}]}}"]);
            }
        });
    }

    public void FetchProfile(AndroidProxy handler)
    {
        CheckHandler(handler, "fetchProfile");
        // The user is read when the answer runs, not when it is requested, so a profile request
        // queued behind a login sees that login's result.
        Answer(handler, () =>
        {
            string? user;
            lock (_gate)
            {
                user = _userId;
            }

            return user is null
                ? ("onError", [NotSignedInCode, "no user is signed in"])
                : ("onProfile", [$"{{\"userId\":\"{user}\",\"name\":\"Guest player\",\"avatarUrl\":\"https://avatars.invalid/{user}.png\"}}"]);
        });
    }

    /// <summary>
    /// Takes effect at once instead of joining the queue, and calls no handler.
    /// </summary>
    public void Logout()
    {
        lock (_gate)
        {
            _userId = null;
        }
    }

    private static void CheckHandler(AndroidProxy handler, string method)
    {
        if (handler is null || handler.InterfaceName != HandlerInterface)
        {
            throw new AndroidException(
                $"java.lang.IllegalArgumentException: {ClassName}.{method} needs a {HandlerInterface}, got {handler?.InterfaceName ?? "null"}");
        }
    }

    // Answers are chained so they reach the handler in the order they were requested.
    private void Answer(AndroidProxy handler, Func<(string Entry, object?[] Args)> decide)
    {
        var delay = AndroidRuntime.Environment.ReadIntSetting(AndroidEnvironment.StoreLoginDelaySettingKey, DefaultDelayMilliseconds);
        lock (_gate)
        {
            // Unwrap makes the tail finish only when the whole async body has, not at its first
            // await; without it the next answer could overtake this one. Delays therefore add up:
            // two requests made together at 300 ms answer after about 300 and 600 ms.
            _tail = _tail.ContinueWith(async _ =>
            {
                // Clamped because Task.Delay rejects values below -1 and waits forever on -1.
                await Task.Delay(Math.Max(0, delay)).ConfigureAwait(false);
                var (entry, args) = decide();
                try
                {
                    // An exception from the handler is logged here, so it does not fault the
                    // chain.
                    handler.Invoke(entry, args);
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e);
                }
            }, TaskScheduler.Default).Unwrap();
        }
    }
}
