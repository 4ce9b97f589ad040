namespace Orvane.Engine.UI;

/// <summary>Places the children top to bottom, <see cref="LineLayout.Spacing"/> apart (see <see cref="LineLayout"/> for sizing them).</summary>
public sealed class ColumnLayout : LineLayout
{
    public ColumnLayout()
        : base(vertical: true)
    {
    }
}
