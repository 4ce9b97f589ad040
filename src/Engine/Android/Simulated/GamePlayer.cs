namespace Orvane.Engine.Android.Simulated;

/// <summary>The engine's player class: its static "currentActivity" is the simulated activity.</summary>
[AndroidClass(AndroidRuntime.PlayerClassName)]
public static class GamePlayer
{
    public static GameActivity CurrentActivity => AndroidRuntime.Environment.Activity;
}
