using Timer = HotFix_Orvane.Timer;

namespace Orvane.HotFix.Tests.Tasks;

/// <summary>Fixes the time scale the timers read for the life of a test.</summary>
public sealed class TimeScaleScope : IDisposable
{
    private readonly Func<float> saved = Timer.TimeScale;

    public TimeScaleScope(float scale)
    {
        Timer.TimeScale = () => scale;
    }

    public void Dispose() => Timer.TimeScale = saved;
}
