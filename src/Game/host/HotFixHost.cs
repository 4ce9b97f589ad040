using Orlux;
using Orvane.Engine;

namespace Pellam;

/// <summary>
/// Runs the resource update on the loading screen when an update server is configured, then
/// loads the hot-fix module (from the release in force, else the packaged copy), starts it and
/// ticks it every frame. A forced application update ends the run after the player has seen it.
/// </summary>
public sealed class HotFixHost : Behaviour
{
    private HotFixModule? _module;
    private UpdateScreen? _screen;
    private ResourceUpdater? _updater;
    private Task<UpdateOutcome>? _update;

    /// <summary>The module once started.</summary>
    public HotFixModule? Module => _module;

    /// <summary>The update screen while the update runs.</summary>
    public UpdateScreen? Screen => _screen;

    /// <summary>How the update ended; null while it runs or when none ran.</summary>
    public UpdateOutcome? Outcome { get; private set; }

    protected override void OnFirstFrame()
    {
        var url = AppSetting.IsVersionCheck ? UpdateSettings.ResolveVersionRecordUrl() : null;
        if (url is null)
        {
            Outcome = UpdateOutcome.Skipped;
            StartModule();
            return;
        }
        EngineLog.Info($"Update: asking {url}");
        try
        {
            _screen = UpdateScreen.Show(UpdateSettings.Unattended);
        }
        catch (Exception e)
        {
            EngineLog.Error($"Update: the update screen cannot be shown ({e.Message}); no update is done");
            Outcome = UpdateOutcome.Failed;
            StartModule();
            return;
        }
        _updater = new ResourceUpdater(new InstalledRelease(), url, _screen) { TrustedPublicKeyPem = UpdateSettings.ResolveTrustedKey() };
        var updater = _updater;
        _update = Task.Run(() => updater.RunAsync());
    }

    protected override void OnFrame()
    {
        if (_update is { IsCompleted: true } update)
        {
            _update = null;
            Outcome = update.IsCompletedSuccessfully ? update.Result : UpdateOutcome.Failed;
            if (update.Exception is { } error)
            {
                var cause = error.InnerException ?? error;
                EngineLog.Exception(cause);
                EngineLog.Error($"Update stopped: {cause.Message}");
            }
            EngineLog.Info($"Update: {Outcome}");
            // The scripts ran before the update: restart them on the new release, as a live reload does.
            // The channel table was read at boot; its new copy counts from the next start.
            var changed = _updater?.ChangedFiles ?? [];
            var scripts = changed.Where(f => f.StartsWith("js/", StringComparison.Ordinal)).ToList();
            if (Outcome == UpdateOutcome.Updated && scripts.Count > 0 && Game.Instance is { } host)
            {
                EngineLog.Info($"Update: restarting the scripts for {string.Join(", ", scripts)}");
                host.ReloadScripts();
            }
            if (changed.Contains("data/" + CsvLoader.CHANNEL_TABLE))
            {
                EngineLog.Info($"Update: data/{CsvLoader.CHANNEL_TABLE} takes effect from the next start");
            }
            _updater?.Dispose();
            _updater = null;
            _screen?.Dispose();
            _screen = null;
            if (Outcome == UpdateOutcome.AppUpdateRequired)
            {
                Application.Quit();
                return;
            }
            StartModule();
            return;
        }
        _module?.Update(Time.DeltaTime);
    }

    protected override void OnDestroyed()
    {
        _screen?.Dispose();
        _updater?.Dispose();
    }

    private void StartModule()
    {
        _module = HotFixModule.LoadAndStart(new InstalledRelease());
        if (_module is null)
        {
            BootReport.Fail("starting the hot-fix module", "no module could be loaded and started (the log says why)");
        }
    }
}
