/*
 * Prepares an isolated engine for the standard view tests and undoes its changes to static state
 * afterwards. The constructor copies the repository's UI packages and language file under the
 * UITestStage's own root, loads the packages from there, then starts log recording and the
 * managers. Tests move time with Frames or FramesUntil and press buttons with Click. Because
 * managers, player, clocks and log level are static, each stage must be disposed before the next
 * test relies on them.
 */
using HotFix_Orvane;
using HotFix_Orvane.CSocket;
using Orvane.Engine;
using Orvane.Gui;
using Orvane.Gui.Events;
using Orvane.Gui.Packages;
using Pellam;

namespace Orvane.HotFix.Tests.UI.StandardViews;

/// <summary>
/// A headless engine with the game's own UI packages loaded, the module's managers created, the
/// engine log recorded and the engine's synchronisation context installed; module state is put back on dispose.
/// </summary>
internal sealed class StandardViewStage : IDisposable
{
    private static readonly string[] Names = ["Basic", "Common", "Loading", "Main", "Battle"];

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the level from before the
    /// change to DEBUG, and Dispose can put it back.
    /// </summary>
    private readonly Log.Level _previousLevel = Log.CurrentLevel;
    private readonly Func<DateTime> _serverTimeSource = TimeHelper.ServerTimeSource;

    public StandardViewStage()
    {
        var source = Path.Combine(RepositoryRoot(), "assets", "Resources", "fui");
        var target = Path.Combine(Stage.Root, "assets", "Resources", "fui");
        foreach (var file in Directory.GetFiles(source))
        {
            File.Copy(file, Path.Combine(target, Path.GetFileName(file)), true);
        }
        var data = Path.Combine(Stage.Root, "assets", "Resources", "data");
        Directory.CreateDirectory(data);
        File.Copy(Path.Combine(RepositoryRoot(), "assets", "Resources", "data", "language_config"), Path.Combine(data, "language_config"));
        // The files must already be copied, because the packages are added by their path below the
        // stage's resources.
        foreach (var name in Names)
        {
            GuiPackage.AddPackage("fui/" + name);
        }
        // Subscribed after the packages are loaded, so Logs holds nothing from that loading but
        // does include what Mgr.Initialize reports.
        EngineLog.MessageLogged += Record;
        Mgr.Initialize();
        Log.SetLevel(Log.Level.DEBUG);
    }

    public UITestStage Stage { get; } = new();

    public GuiRoot Root => Stage.Stage;

    public List<(LogLevel Level, string Text)> Logs { get; } = [];

    /// <summary>Steps the engine one frame and the module's timers with the same time.</summary>
    public void Frames(int count, float delta = 0.1f)
    {
        // The engine frame comes first and the timers second, so a timer callback's changes to a
        // view are seen by the engine only in the following frame.
        for (var i = 0; i < count; i++)
        {
            Stage.Runtime.RunFrame(delta);
            Mgr.Timer.timerUpdateEvent(delta);
        }
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, sleeping a little between them; at most about ten seconds.</summary>
    public void FramesUntil(Func<bool> done, float delta = 0.1f)
    {
        // 2000 rounds of 5 ms give the ten seconds; with the default delta the game meanwhile
        // advances up to 200 seconds. The sleep lets work that runs in real time, such as the
        // login delay, catch up.
        for (var i = 0; i < 2000 && !done(); i++)
        {
            Frames(1, delta);
            Thread.Sleep(5);
        }
        // The condition is evaluated once more here, so it must be free of side effects and still
        // hold when asked again.
        Assert.True(done(), "The condition was not met within the frame budget.");
    }

    /// <summary>
    /// Dispatches the event straight to the object, with no pointer position involved; a null
    /// button fails the test instead of being skipped.
    /// </summary>
    public static void Click(GuiObject? button)
    {
        Assert.NotNull(button);
        button.DispatchEvent(GuiEvents.Click);
    }

    public void Dispose()
    {
        EngineLog.MessageLogged -= Record;
        Log.SetLevel(_previousLevel);
        Mgr.Timer?.StopAll();
        // The player is static, and a leftover one would let a later test read
        // GameData.actorPlayer without setting it.
        GameData.ClearPlayer();
        ViewManager.Shared = null;
        TimeHelper.ServerTimeSource = _serverTimeSource;
        CSocketUtils.ServerClock = null;
        // Comes last, since the steps above still stop timers and detach views that belong to this
        // engine.
        Stage.Dispose();
    }

    private void Record(LogLevel level, string text) => Logs.Add((level, text));

    /// <summary>
    /// Climbs from the test binaries' directory until a parent holds Orvane.sln; past the file
    /// system root the parent is null, which ends the loop and raises the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        var directory = new DirectoryInfo(AppContext.BaseDirectory);
        while (directory is not null && !File.Exists(Path.Combine(directory.FullName, "Orvane.sln")))
        {
            directory = directory.Parent;
        }
        return directory?.FullName ?? throw new InvalidOperationException("Orvane.sln not found above the test directory.");
    }
}
