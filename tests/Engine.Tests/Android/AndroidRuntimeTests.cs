/*
 * Exercises the simulated Android bridge as a caller would: classes, objects, methods and fields
 * are looked up by their Java names, and the effects are checked on AndroidRuntime.Environment.
 * The constructor replaces that static environment with one backed by a temporary directory and an
 * in-memory settings dictionary; Dispose puts the previous one back. Tests steer the simulation by
 * changing a setting or an environment property, then read the outcome from the environment, from
 * the directory, or from a proxy that records callbacks.
 */
using Orvane.Engine.Android;
using Orvane.Engine.Android.Simulated;

namespace Orvane.Engine.Tests.Android;

public sealed class AndroidRuntimeTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("orvane-android-").FullName;
    private readonly Dictionary<string, string> _settings = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the environment that was
    /// in place before the constructor replaces it.
    /// </summary>
    private readonly AndroidEnvironment _previous = AndroidRuntime.Environment;

    public AndroidRuntimeTests()
    {
        // The readers look into the dictionary on every call, so a test can change a setting after
        // the environment is built. A missing key yields the caller's fallback; an integer setting
        // that holds other text would throw from int.Parse.
        AndroidRuntime.Environment = new AndroidEnvironment
        {
            PersistentDataPath = _directory,
            ReadIntSetting = (key, fallback) => _settings.TryGetValue(key, out var v) ? int.Parse(v) : fallback,
            ReadStringSetting = (key, fallback) => _settings.GetValueOrDefault(key, fallback),
        };
        _settings[AndroidEnvironment.ResultDelaySettingKey] = "20";
    }

    public void Dispose()
    {
        // Restored before the directory is deleted, so the static environment no longer points at
        // a path that is about to vanish.
        AndroidRuntime.Environment = _previous;
        Directory.Delete(_directory, recursive: true);
    }

    [Fact]
    public void ApplicationSettingsIntentReachesTheActivity()
    {
        using var player = new AndroidClass(AndroidRuntime.PlayerClassName);
        var activity = player.GetStatic<AndroidObject>("currentActivity");
        using var intent = new AndroidObject("android.content.Intent", "android.settings.APPLICATION_DETAILS_SETTINGS");
        using var uriClass = new AndroidClass("android.net.Uri");
        // The scheme and the specific part are joined with a colon, and the null fragment adds
        // nothing, which gives the "package:" text checked at the end.
        var uri = uriClass.CallStatic<AndroidObject>("fromParts", "package", "com.tarnwell.orvane", null);
        intent.Call<AndroidObject>("addFlags", 0x10000000);
        intent.Call<AndroidObject>("setData", uri);
        activity.Call("startActivity", intent);

        var started = Assert.Single(AndroidRuntime.Environment.StartedActivities);
        Assert.Equal("android.settings.APPLICATION_DETAILS_SETTINGS", started.Action);
        Assert.Equal(0x10000000, started.Flags);
        Assert.Equal("package:com.tarnwell.orvane", started.Data?.ToString());
    }

    /// <summary>
    /// Pairs the name an error message must contain with a call that must fail. The calls are
    /// wrapped in lambdas so that they throw inside Assert.Throws and not while the data is built.
    /// The last two names do exist, but are used wrongly: fromParts, called statically in the test
    /// above, is called on an instance, and getString gets one argument where ReadId passes two.
    /// </summary>
    public static TheoryData<string, Action> UnknownNames => new()
    {
        { "android.content.Intentt", () => _ = new AndroidObject("android.content.Intentt") },
        { "android.app.Nope", () => _ = new AndroidClass("android.app.Nope") },
        { "noSuchMethod", () => new AndroidObject("android.content.Intent").Call("noSuchMethod") },
        { "fromParts", () => new AndroidClass("android.net.Uri").CallStatic<AndroidObject>("parse", "a:b").Call("fromParts", "a", "b", null) },
        { "getString", () => new AndroidClass("android.provider.Settings$Secure").CallStatic("getString", "x") },
    };

    [Theory]
    [MemberData(nameof(UnknownNames))]
    public void UnknownClassesAndMethodsAreNamed(string named, Action call)
        => Assert.Contains(named, Assert.Throws<AndroidException>(call).Message);

    [Fact]
    public void WrongArgumentsAndFieldsAreNamed()
    {
        using var intent = new AndroidObject("android.content.Intent");
        Assert.Contains("addFlags", Assert.Throws<AndroidException>(() => intent.Call("addFlags", "not a number")).Message);
        using var toast = new AndroidClass("android.widget.Toast");
        Assert.Contains("LENGTH_MEDIUM", Assert.Throws<AndroidException>(() => toast.GetStatic<int>("LENGTH_MEDIUM")).Message);
        // The using declaration disposes the intent again at the end of the method, so this also
        // needs a second Dispose to be harmless.
        intent.Dispose();
        Assert.Throws<ObjectDisposedException>(() => intent.Call("getAction"));
    }

    [Fact]
    public void AndroidIdIsStablePerInstallAndRepairedWhenDamaged()
    {
        // Builds new wrappers on each call, so equal results can't come from a wrapper kept
        // between calls.
        string ReadId()
        {
            using var player = new AndroidClass(AndroidRuntime.PlayerClassName);
            using var activity = player.GetStatic<AndroidObject>("currentActivity");
            using var resolver = activity.Call<AndroidObject>("getContentResolver");
            using var secure = new AndroidClass("android.provider.Settings$Secure");
            return secure.CallStatic<string>("getString", resolver, "android_id");
        }

        var first = ReadId();
        Assert.Matches("^[0-9a-f]{16}$", first);
        Assert.Equal(first, ReadId());
        Assert.Equal(first, File.ReadAllText(Path.Combine(_directory, "android_id")));

        // This text breaks the 16-hex-digit pattern, so the next read has to replace it. Reading
        // once more shows that the replacement sticks; whether it equals the first id is left
        // open.
        File.WriteAllText(Path.Combine(_directory, "android_id"), "garbage");
        var repaired = ReadId();
        Assert.Matches("^[0-9a-f]{16}$", repaired);
        Assert.Equal(repaired, ReadId());
    }

    [Fact]
    public void ToastShowsItsTextForItsDuration()
    {
        // The board reads the clock through this closure, so assigning to the variable moves time
        // on without any waiting.
        var now = TimeSpan.Zero;
        AndroidRuntime.Environment.Toasts = new ToastBoard(() => now);
        using var player = new AndroidClass(AndroidRuntime.PlayerClassName);
        using var activity = player.GetStatic<AndroidObject>("currentActivity");
        using var context = activity.Call<AndroidObject>("getApplicationContext");
        using var toastClass = new AndroidClass("android.widget.Toast");
        var shortLength = toastClass.GetStatic<int>("LENGTH_SHORT");
        using var toast = toastClass.CallStatic<AndroidObject>("makeText", context, "保存成功", shortLength);
        toast.Call("show");

        Assert.Equal(["保存成功"], AndroidRuntime.Environment.Toasts.Visible);
        now = TimeSpan.FromSeconds(1.9);
        Assert.Single(AndroidRuntime.Environment.Toasts.Visible);
        // The end is exclusive: a short toast shows at 1.9 s and is gone at exactly 2.0 s.
        now = TimeSpan.FromSeconds(2.0);
        Assert.Empty(AndroidRuntime.Environment.Toasts.Visible);
    }

    [Fact]
    public void ReadingTheToastsEveryFrameAllocatesOnlyWhenTheyChange()
    {
        var now = TimeSpan.Zero;
        var board = new ToastBoard(() => now);
        // Read once before the counter is sampled, so that whatever the first read sets up is not
        // measured.
        _ = board.Visible;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var seen = 0;
        for (var i = 0; i < 100; i++)
        {
            seen += board.Visible.Count;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, seen);

        board.Show("a", TimeSpan.FromSeconds(2));
        board.Show("b", TimeSpan.FromSeconds(3.5));
        // Taken before the counter is sampled, because the first read after a change may build a
        // new list. The 100 reads that follow must return this same instance.
        var shown = board.Visible;
        before = GC.GetAllocatedBytesForCurrentThread();
        var same = true;
        for (var i = 0; i < 100; i++)
        {
            same &= ReferenceEquals(shown, board.Visible);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(same);
        Assert.Equal(["a", "b"], shown);
        // "a" was shown for 2 s and ends now, while "b" was shown for 3.5 s and stays.
        now = TimeSpan.FromSeconds(2);
        Assert.Equal(["b"], board.Visible);
        Assert.Equal(["a", "b"], shown); // a list handed out earlier is not changed afterwards
    }

    [Fact]
    public void SdkIntComesFromTheSettingAndCutOutsFromTheEnvironment()
    {
        using var version = new AndroidClass("android.os.Build$VERSION");
        // Read once without the setting and once with it, on the same class object, so a value
        // cached at the first read would fail the second check.
        Assert.Equal(AndroidEnvironment.DefaultSdkInt, version.GetStatic<int>("SDK_INT"));
        _settings[AndroidEnvironment.SdkIntSettingKey] = "27";
        Assert.Equal(27, version.GetStatic<int>("SDK_INT"));

        using var player = new AndroidClass(AndroidRuntime.PlayerClassName);
        using var activity = player.GetStatic<AndroidObject>("currentActivity");
        using var insets = activity.Call<AndroidObject>("getWindow").Call<AndroidObject>("getDecorView").Call<AndroidObject>("getRootWindowInsets");
        // Without cut-outs the answer is null, not an empty cut-out, so callers have to test for
        // it.
        Assert.Null(insets.Call<AndroidObject>("getDisplayCutout"));

        // The insets object was fetched before this assignment, so getDisplayCutout has to consult
        // the environment when it is called.
        AndroidRuntime.Environment.CutOuts = [(400, 0, 280, 90)];
        using var rects = insets.Call<AndroidObject>("getDisplayCutout").Call<AndroidObject>("getBoundingRects");
        Assert.Equal(1, rects.Call<int>("size"));
        using var rect = rects.Call<AndroidObject>("get", 0);
        // The tuple is left, top, width, height, not left, top, right, bottom. Left and top are
        // read as fields, width and height as methods.
        Assert.Equal((400, 0, 280, 90), (rect.Get<int>("left"), rect.Get<int>("top"), rect.Call<int>("width"), rect.Call<int>("height")));
    }

    [Fact]
    public void StatFsReportsTheRealFreeSpace()
    {
        using var stat = new AndroidObject("android.os.StatFs", _directory);
        var free = stat.Call<long>("getBlockSizeLong") * stat.Call<long>("getAvailableBlocksLong");
        var real = new DriveInfo(_directory).AvailableFreeSpace;
        // Other processes can write to the disk between the two readings, so they may differ by up
        // to 64 MiB either way.
        Assert.InRange(free, real - 64L * 1024 * 1024, real + 64L * 1024 * 1024);
        // On a nearly full disk the lower bound above is negative, so the range alone would accept
        // zero.
        Assert.True(free > 0);
        Assert.Contains("/no/such/dir", Assert.Throws<AndroidException>(() => new AndroidObject("android.os.StatFs", "/no/such/dir")).Message);
    }

    [Fact]
    public void RestartGoesToTheEnvironment()
    {
        var requested = new List<int>();
        // With a handler set, the argument of Restart goes straight to it.
        AndroidRuntime.Environment.RestartHandler = requested.Add;
        using var player = new AndroidClass(AndroidRuntime.PlayerClassName);
        using var activity = player.GetStatic<AndroidObject>("currentActivity");
        activity.Call("Restart", 200);
        Assert.Equal([200], requested);

        // Without a handler, the argument is kept in PendingRestart and one quit is requested,
        // leaving the restart to whoever reads that value after the quit.
        AndroidRuntime.Environment.RestartHandler = null;
        var quits = 0;
        AndroidRuntime.Environment.QuitRequest = () => quits++;
        activity.Call("Restart", 150);
        Assert.Equal(150, AndroidRuntime.Environment.PendingRestart);
        Assert.Equal(1, quits);
    }

    /// <summary>
    /// Receives the channel SDK's answers and notes the thread each one came on. The bridge reaches
    /// the private callbacks by name, so their spelling and their (bool, string) parameters have to
    /// match what the SDK calls, even though nothing in this class calls them.
    /// </summary>
    private sealed class RecordingHandler() : AndroidProxy(NineGameHelper.HandlerInterface)
    {
        public readonly List<(string Entry, bool Ok, string Data, int Thread)> Calls = [];
        /// <summary>
        /// Holds one permit for each recorded answer that WaitFor has not yet taken.
        /// </summary>
        public readonly SemaphoreSlim Arrived = new(0);

        private void onInit(bool ok, string data) => Record("onInit", ok, data);

        private void onLogin(bool ok, string data) => Record("onLogin", ok, data);

        private void onLogout(bool ok, string data) => Record("onLogout", ok, data);

        private void Record(string entry, bool ok, string data)
        {
            // Answers come from other threads, so the list is changed only under the lock. The
            // test reads it without the lock, which works because it first waits for as many
            // answers as it asked for.
            lock (Calls)
            {
                Calls.Add((entry, ok, data, Environment.CurrentManagedThreadId));
            }
            // Released after the entry is added, so a waiter that gets a permit finds the entry in
            // the list.
            Arrived.Release();
        }

        /// <summary>
        /// Takes one permit per expected answer, so answers that came before the call count too.
        /// The 10 s limit applies to each answer, not to the whole wait.
        /// </summary>
        public void WaitFor(int count)
        {
            for (var i = 0; i < count; i++)
            {
                Assert.True(Arrived.Wait(TimeSpan.FromSeconds(10)), "the channel SDK did not answer");
            }
        }
    }

    [Theory]
    [InlineData("success", true, "accountId")]
    [InlineData("failure", false, "login failed")]
    [InlineData("cancel", false, "login cancelled")]
    public void ChannelSdkAnswersInOrderFromAnotherThread(string loginSetting, bool loginOk, string loginData)
    {
        // Set before the helper is created, so the chosen outcome applies to both logins below.
        _settings[AndroidEnvironment.LoginResultSettingKey] = loginSetting;
        var handler = new RecordingHandler();
        using var player = new AndroidClass(AndroidRuntime.PlayerClassName);
        using var activity = player.GetStatic<AndroidObject>("currentActivity");
        using var helper = new AndroidObject(NineGameHelper.ClassName);
        helper.Call("init", activity, 1234, handler);
        helper.Call("login");
        // The second login must get an answer of its own: four requests give four answers, in the
        // order of the calls.
        helper.Call("login");
        helper.Call("logout");
        handler.WaitFor(4);

        Assert.Equal(["onInit", "onLogin", "onLogin", "onLogout"], handler.Calls.Select(c => c.Entry));
        Assert.All(handler.Calls, c => Assert.NotEqual(Environment.CurrentManagedThreadId, c.Thread));
        Assert.True(handler.Calls[0].Ok);
        Assert.Equal(loginOk, handler.Calls[1].Ok);
        Assert.Contains(loginData, handler.Calls[1].Data);
        Assert.Equal(loginOk, handler.Calls[3].Ok); // logging out needs a login
    }

    [Fact]
    public void CallsFromManyThreadsAtOnceAreServed()
    {
        var ids = new System.Collections.Concurrent.ConcurrentBag<string>();
        // The directory starts empty, so the 16 iterations may compete to create the id. One
        // distinct value at the end means that they all got the same one, and the count of 16 that
        // no started activity was lost.
        Parallel.For(0, 16, _ =>
        {
            using var player = new AndroidClass(AndroidRuntime.PlayerClassName);
            using var activity = player.GetStatic<AndroidObject>("currentActivity");
            using var resolver = activity.Call<AndroidObject>("getContentResolver");
            using var secure = new AndroidClass("android.provider.Settings$Secure");
            ids.Add(secure.CallStatic<string>("getString", resolver, "android_id"));
            using var intent = new AndroidObject("android.content.Intent", "x");
            activity.Call("startActivity", intent);
        });
        Assert.Single(ids.Distinct());
        Assert.Equal(16, AndroidRuntime.Environment.StartedActivities.Count);
    }

    [Fact]
    public void HandlerOfTheWrongInterfaceIsRefused()
    {
        using var player = new AndroidClass(AndroidRuntime.PlayerClassName);
        using var activity = player.GetStatic<AndroidObject>("currentActivity");
        using var helper = new AndroidObject(NineGameHelper.ClassName);
        // The refusal has to come out of init itself, on the calling thread, and name the
        // interface the proxy carries.
        var error = Assert.Throws<AndroidException>(() => helper.Call("init", activity, 1, new OtherProxy()));
        Assert.Contains("com.example.Other", error.Message);
    }

    private sealed class OtherProxy() : AndroidProxy("com.example.Other");
}
