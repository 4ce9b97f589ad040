namespace Orvane.Engine.UI;

/// <summary>Where a canvas is drawn.</summary>
public enum CanvasRenderMode
{
    /// <summary>On the screen, above the scene cameras.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>On the screen, through <see cref="Canvas.WorldCamera"/>.</summary>
    ScreenSpaceCamera = 1,

    /// <summary>In the scene as a plane at the object's transform, seen by <see cref="Canvas.WorldCamera"/>.</summary>
    WorldSpace = 2,
}
