namespace Orvane.Engine;

/// <summary>Frame timing. Set by the runtime each frame; inside a fixed step <see cref="DeltaTime"/> is the fixed step.</summary>
public static class Time
{
    private static float _timeScale = 1f;
    private static float _fixedDeltaTime = 0.02f;
    private static double _time;
    private static double _unscaledTime;

    /// <summary>Scaled seconds since the previous frame (the fixed step inside fixed-step calls).</summary>
    public static float DeltaTime { get; internal set; }

    /// <summary>Real seconds since the previous frame, not affected by <see cref="TimeScale"/>.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the runtime started (a member cannot share the class name <c>Time</c>).</summary>
    public static float ScaledTime => (float)_time;

    /// <summary>Unscaled seconds since the runtime started.</summary>
    public static float UnscaledTime => (float)_unscaledTime;

    /// <summary>Multiplies the frame delta; 0 freezes scaled time and fixed steps. Refuses negative values.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite value of at least 0.");
            }

            _timeScale = value;
        }
    }

    /// <summary>Frames started since the runtime started (1 during the first frame).</summary>
    public static int FrameCount { get; internal set; }

    /// <summary>The fixed step in seconds; refuses values of 0 or below.</summary>
    public static float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be a finite value above 0.");
            }

            _fixedDeltaTime = value;
        }
    }

    /// <summary>True while fixed-step calls run.</summary>
    public static bool InFixedStep { get; internal set; }

    /// <summary>Unscaled seconds since the runtime started, summed from the frame deltas.</summary>
    public static float RealtimeSinceStartup => (float)_unscaledTime;

    internal static double TimeAsDouble => _time;

    internal static double UnscaledTimeAsDouble => _unscaledTime;

    internal static void Advance(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        _unscaledTime += unscaledDelta;
        _time += DeltaTime;
        FrameCount++;
    }

    internal static void Reset(float fixedDeltaTime)
    {
        _timeScale = 1f;
        _fixedDeltaTime = fixedDeltaTime;
        _time = 0;
        _unscaledTime = 0;
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        FrameCount = 0;
        InFixedStep = false;
    }
}
