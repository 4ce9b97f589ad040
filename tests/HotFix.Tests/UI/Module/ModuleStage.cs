using HotFix_Orvane;
using HotFix_Orvane.CSocket;
using Orvane.Engine;

namespace Orvane.HotFix.Tests.UI.Module;

/// <summary>
/// A headless engine with the module's five packages as small fixture files (all but the ones left
/// out), engine errors recorded, and the module's static state put back on dispose.
/// </summary>
internal sealed class ModuleStage : IDisposable
{
    private static readonly string[] Names = ["Basic", "Common", "Loading", "Main", "Battle"];

    private readonly Func<DateTime> _serverTimeSource = TimeHelper.ServerTimeSource;

    public ModuleStage(params string[] missing)
    {
        var fui = Path.Combine(Stage.Root, "assets", "Resources", "fui");
        for (var i = 0; i < Names.Length; i++)
        {
            if (!missing.Contains("fui/" + Names[i]))
            {
                File.WriteAllText(Path.Combine(fui, Names[i] + ".json"), $$"""{ "id": "mod{{i}}pk01", "name": "{{Names[i]}}", "items": [] }""");
            }
        }
        var data = Path.Combine(Stage.Root, "assets", "Resources", "data");
        Directory.CreateDirectory(data);
        File.Copy(Path.Combine(RepositoryRoot(), "assets", "Resources", "data", "language_config"), Path.Combine(data, "language_config"));
        EngineLog.MessageLogged += Record;
        ResetModule();
    }

    public UITestStage Stage { get; } = new();

    public List<(LogLevel Level, string Text)> Logs { get; } = [];

    public IEnumerable<string> Errors => Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>Steps the engine one frame at a time and ticks the module with each frame's time, as its host does.</summary>
    public void Frames(int count, float delta = 0.1f)
    {
        for (var i = 0; i < count; i++)
        {
            Stage.Runtime.RunFrame(delta);
            Main.Update(delta);
        }
    }

    public void Dispose()
    {
        EngineLog.MessageLogged -= Record;
        ResetModule();
        TimeHelper.ServerTimeSource = _serverTimeSource;
        CSocketUtils.ServerClock = null;
        ViewManager.Shared = null;
        Stage.Dispose();
    }

    private static string RepositoryRoot()
    {
        var directory = new DirectoryInfo(AppContext.BaseDirectory);
        while (directory is not null && !File.Exists(Path.Combine(directory.FullName, "Orvane.sln")))
        {
            directory = directory.Parent;
        }
        return directory?.FullName ?? throw new InvalidOperationException("Orvane.sln not found above the test directory.");
    }

    private void Record(LogLevel level, string text) => Logs.Add((level, text));

    private static void ResetModule()
    {
        Main.isStart = false;
        Main.ShowFirstView = null;
        App.SetTimeScale(1f);
        App.SetPause(false);
        Mgr.__dataMgrList.Clear();
    }
}
