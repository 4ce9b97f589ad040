namespace Orvane.Engine.UI;

/// <summary>What scrolled content is doing (see <see cref="ScrollMotion"/>).</summary>
public enum ScrollMotionState
{
    /// <summary>Still, not touched.</summary>
    Resting,

    /// <summary>Pressed, not moved yet.</summary>
    Held,

    /// <summary>Following the pointer.</summary>
    Dragging,

    /// <summary>Moving on by inertia after a fling.</summary>
    Coasting,

    /// <summary>Easing to a target: the spring back, a page rest or an animated scroll.</summary>
    Settling,
}
