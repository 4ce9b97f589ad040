namespace Orvane.Engine;

/// <summary>Orders of the render phase's steps (<see cref="EngineRuntime.AddPhase(FramePhase, System.Action, int)"/>): lower draws first.</summary>
public static class DrawOrder
{
    /// <summary>Scene cameras and everything else that draws the world.</summary>
    public const int Scene = 0;

    /// <summary>The user interface, above the scene.</summary>
    public const int Interface = 1000;

    /// <summary>System overlays such as toasts, above the user interface.</summary>
    public const int Overlay = 2000;
}
