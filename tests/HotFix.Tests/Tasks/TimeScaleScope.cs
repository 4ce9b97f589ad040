using Orvane.Engine;

namespace Orvane.HotFix.Tests.Tasks;

/// <summary>Sets the engine's global time scale for the life of a test.</summary>
public sealed class TimeScaleScope : IDisposable
{
    private readonly float saved = Time.TimeScale;

    public TimeScaleScope(float scale)
    {
        Time.TimeScale = scale;
    }

    public void Dispose() => Time.TimeScale = saved;
}
