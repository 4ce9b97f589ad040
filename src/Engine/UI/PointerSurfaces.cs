using System.Numerics;

namespace Orvane.Engine.UI;

/// <summary>
/// The one hit-test order of every interface system: of the registered surfaces, the one drawn
/// highest that takes the pointer at a point gets it, and the ones below do not see that press,
/// release, hover or wheel.
/// </summary>
public static class PointerSurfaces
{
    private static readonly List<IPointerSurface> s_surfaces = [];

    static PointerSurfaces() => EngineRuntime.ResetHooks += s_surfaces.Clear;

    /// <summary>The registered surfaces, in registration order.</summary>
    public static IReadOnlyList<IPointerSurface> All => s_surfaces;

    /// <summary>Registers <paramref name="surface"/>; nothing when it is registered already.</summary>
    public static void Add(IPointerSurface surface)
    {
        ArgumentNullException.ThrowIfNull(surface);
        if (!s_surfaces.Contains(surface))
        {
            s_surfaces.Add(surface);
        }
    }

    /// <summary>Removes <paramref name="surface"/>; false when it was not registered.</summary>
    public static bool Remove(IPointerSurface surface) => s_surfaces.Remove(surface);

    /// <summary>The highest drawn surface that takes the pointer at <paramref name="screenPoint"/>, or null.</summary>
    public static IPointerSurface? TopmostAt(Vector2 screenPoint)
    {
        IPointerSurface? top = null;
        var topOrder = default(PointerSurfaceOrder);
        for (var i = 0; i < s_surfaces.Count; i++)
        {
            var surface = s_surfaces[i];
            var order = surface.DrawOrder;
            if ((top is null || order > topOrder) && surface.TakesPointerAt(screenPoint))
            {
                top = surface;
                topOrder = order;
            }
        }
        return top;
    }

    /// <summary>True when a surface drawn above <paramref name="surface"/> takes the pointer at <paramref name="screenPoint"/>.</summary>
    public static bool IsCovered(IPointerSurface surface, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(surface);
        var order = surface.DrawOrder;
        for (var i = 0; i < s_surfaces.Count; i++)
        {
            var other = s_surfaces[i];
            if (!ReferenceEquals(other, surface) && other.DrawOrder > order && other.TakesPointerAt(screenPoint))
            {
                return true;
            }
        }
        return false;
    }
}
