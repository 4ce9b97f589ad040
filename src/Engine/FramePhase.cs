namespace Orvane.Engine;

/// <summary>Points in the frame where other libraries hook in with <see cref="EngineRuntime.AddPhase(FramePhase, Action)"/>.</summary>
public enum FramePhase
{
    /// <summary>After backend events and input, before the fixed steps.</summary>
    Input,

    /// <summary>Once per fixed step, after physics and the fixed-step calls.</summary>
    FixedStep,

    /// <summary>After the late-frame calls.</summary>
    Tweens,

    /// <summary>After the tweens.</summary>
    Gui,

    /// <summary>After the queued main-thread work (see <see cref="EngineRuntime.Post"/>) ran.</summary>
    AssetCompletions,

    /// <summary>Between the renderer's begin and end of frame.</summary>
    Render,

    /// <summary>Last, before deferred destruction (keep it the last value).</summary>
    EndOfFrame,
}
