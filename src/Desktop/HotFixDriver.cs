using Orlux;
using Orvane.Engine;
using Pellam;

namespace Orvane.Desktop;

/// <summary>
/// Loads the hot-fix module (from the newest verified release, else the packaged copy) on its
/// first frame, starts it, and ticks it with the frame's time after that.
/// </summary>
public sealed class HotFixDriver : Behaviour
{
    private HotFixModule? _module;

    protected override void OnFirstFrame() => _module = HotFixModule.LoadAndStart(new InstalledRelease());

    protected override void OnFrame() => _module?.Update(Time.DeltaTime);
}
