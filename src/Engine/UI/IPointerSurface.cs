using System.Numerics;

namespace Orvane.Engine.UI;

/// <summary>
/// Something drawn on the screen that takes the pointer where it has touchable content: the Gui
/// stage, a canvas. Registered with <see cref="PointerSurfaces"/>, which decides for every point
/// which surface gets the pointer.
/// </summary>
public interface IPointerSurface
{
    /// <summary>Where the surface is drawn now.</summary>
    PointerSurfaceOrder DrawOrder { get; }

    /// <summary>True when the surface has touchable content at <paramref name="screenPoint"/> (pixels, y down).</summary>
    bool TakesPointerAt(Vector2 screenPoint);
}
