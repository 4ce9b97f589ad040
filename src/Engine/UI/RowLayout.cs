namespace Orvane.Engine.UI;

/// <summary>Places the children left to right, <see cref="LineLayout.Spacing"/> apart (see <see cref="LineLayout"/> for sizing them).</summary>
public sealed class RowLayout : LineLayout
{
    public RowLayout()
        : base(vertical: false)
    {
    }
}
