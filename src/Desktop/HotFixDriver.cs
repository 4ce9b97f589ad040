using Orvane.Engine;

namespace Orvane.Desktop;

/// <summary>Starts the hot-fix module on its first frame and ticks it with the frame's time after that.</summary>
public sealed class HotFixDriver : Behaviour
{
    private bool _started;

    protected override void OnFirstFrame()
    {
        HotFix_Orvane.Main.Start();
        _started = true;
    }

    protected override void OnFrame()
    {
        if (_started)
        {
            HotFix_Orvane.Main.Update(Time.DeltaTime);
        }
    }
}
