using Orvane.Engine;
using Pellam;

namespace HotFix_Orvane;

/// <summary>Entry of the hot-fix module: <see cref="Start"/> once, then <see cref="Update"/> every frame.</summary>
public static class Main
{
    /// <summary>True once the start sequence has shown the first view.</summary>
    public static bool isStart;

    /// <summary>True while the module is paused (set by <see cref="App.SetPause"/>).</summary>
    public static bool isPauseUpdate;

    /// <summary>
    /// Shows the module's first view; the start sequence fails at that step while it is unset.
    /// By default it shows the loading view with the text "Hello".
    /// </summary>
    public static Action<ViewManager>? ShowFirstView { get; set; } = manager => manager.ShowView<LoadingView>("Hello");

    /// <summary>The packages loaded by the start sequence, in load order.</summary>
    public static readonly IReadOnlyList<string> Packages = ["fui/Basic", "fui/Common", "fui/Loading", "fui/Main", "fui/Battle"];

    /// <summary>The running or last start sequence; it never faults, failures go to the engine's error log.</summary>
    internal static Task? StartTask { get; private set; }

    /// <summary>Runs the start sequence without waiting for it.</summary>
    public static void Start() => StartTask = RunStart();

    /// <summary>Advances <see cref="Mgr.Timer"/> by <paramref name="deltaTime"/> seconds once started and while not paused.</summary>
    public static void Update(float deltaTime)
    {
        if (isStart && !isPauseUpdate)
        {
            Mgr.Timer.timerUpdateEvent(deltaTime);
        }
    }

    private static async Task RunStart()
    {
        isStart = false;
        Log.Debug("=====进入热更主程序,启动游戏!!!!=====");
        Application.TargetFrameRate = 60;
        Application.RunInBackground = true;
        Application.VSyncCount = 0;
        Screen.SleepTimeout = SleepTimeout.NeverSleep;
        Input.MultiTouchEnabled = false;
        DeveloperViews.Apply();
        await Initialize();
    }

    private static async Task Initialize()
    {
        var step = "Mgr.Initialize";
        try
        {
            Mgr.Initialize();
            step = "LoadHelper.Initialize";
            await LoadHelper.Initialize();
            foreach (var package in Packages)
            {
                step = "loading the UI package '" + package + "'";
                await UIPackageHelper.AddPackage(package);
            }
            step = "showing the first view";
            var show = ShowFirstView ?? throw new InvalidOperationException("Main.ShowFirstView is not set: there is no first view to show.");
            show(Mgr.viewManager);
            isStart = true;
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            EngineLog.Error("Hot-fix start stopped at " + step + ": " + e.Message);
            BootReport.Fail("the hot-fix start (" + step + ")", e.Message, logged: true);
        }
    }
}
