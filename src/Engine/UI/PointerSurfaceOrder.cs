namespace Orvane.Engine.UI;

/// <summary>
/// Where a pointer surface is drawn: the order of the render step that draws it (a
/// <see cref="DrawOrder"/> value, see <see cref="InterfaceDrawOrder"/>), then its rank within that
/// step. Greater draws later, above.
/// </summary>
public readonly record struct PointerSurfaceOrder(int Step, long Rank) : IComparable<PointerSurfaceOrder>
{
    public int CompareTo(PointerSurfaceOrder other)
    {
        var order = Step.CompareTo(other.Step);
        return order != 0 ? order : Rank.CompareTo(other.Rank);
    }

    public static bool operator <(PointerSurfaceOrder a, PointerSurfaceOrder b) => a.CompareTo(b) < 0;

    public static bool operator >(PointerSurfaceOrder a, PointerSurfaceOrder b) => a.CompareTo(b) > 0;

    public static bool operator <=(PointerSurfaceOrder a, PointerSurfaceOrder b) => a.CompareTo(b) <= 0;

    public static bool operator >=(PointerSurfaceOrder a, PointerSurfaceOrder b) => a.CompareTo(b) >= 0;
}
