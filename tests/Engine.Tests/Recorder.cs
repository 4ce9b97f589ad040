/*
 * Provides behaviours that log their lifecycle callbacks, so tests can compare the order of calls
 * across objects. Recorder covers per-frame callbacks too and can run a test's action inside some
 * of them; QuietRecorder writes to the same list.
 */
namespace Orvane.Engine.Tests;

/// <summary>A behaviour that writes every lifecycle call as "name:Call" into a shared list.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Static and shared by all instances, and nothing here empties it, so a test that compares the
    /// full list has to start from a cleared one.
    /// </summary>
    public static List<string> Calls { get; } = new();

    /// <summary>
    /// Runs inside the callback, after the call is recorded, so whatever the action triggers
    /// appears later in the list. Null means no action.
    /// </summary>
    public Action<Recorder>? OnFrameAction { get; set; }

    public Action<Recorder>? OnFirstFrameAction { get; set; }

    public Action<Recorder>? OnFixedAction { get; set; }

    protected void Record(string call) => Calls.Add($"{Name}:{call}");

    protected override void OnCreated() => Record("Created");

    protected override void OnEnabled() => Record("Enabled");

    protected override void OnFirstFrame()
    {
        Record("FirstFrame");
        OnFirstFrameAction?.Invoke(this);
    }

    protected override void OnFrame()
    {
        Record("Frame");
        OnFrameAction?.Invoke(this);
    }

    protected override void OnLateFrame() => Record("LateFrame");

    protected override void OnFixedStep()
    {
        Record("Fixed");
        OnFixedAction?.Invoke(this);
    }

    protected override void OnDisabled() => Record("Disabled");

    protected override void OnDestroyed() => Record("Destroyed");

    protected override void OnPause(bool paused) => Record(paused ? "Pause" : "Resume");

    protected override void OnFocus(bool focused) => Record(focused ? "Focus" : "Blur");
}

/// <summary>A behaviour with only the one-off callbacks: it joins no per-frame list.</summary>
public sealed class QuietRecorder : Behaviour
{
    /// <summary>
    /// Writes into Recorder's list, which keeps the calls of both types in one sequence.
    /// </summary>
    protected override void OnCreated() => Recorder.Calls.Add($"{Name}:Created");

    protected override void OnEnabled() => Recorder.Calls.Add($"{Name}:Enabled");

    protected override void OnFirstFrame() => Recorder.Calls.Add($"{Name}:FirstFrame");

    protected override void OnDisabled() => Recorder.Calls.Add($"{Name}:Disabled");

    protected override void OnDestroyed() => Recorder.Calls.Add($"{Name}:Destroyed");
}
