namespace Orvane.Engine.UI;

/// <summary>Places the children top to bottom at their own sizes, <see cref="Spacing"/> apart.</summary>
public sealed class ColumnLayout : ChildLayout
{
    [TemplateField] private float _spacing;

    public float Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    private protected override void Place(List<RectTransform> children, RectF inner)
    {
        var total = 0f;
        foreach (var child in children)
        {
            total += child.Size.Y;
        }
        total += _spacing * Math.Max(0, children.Count - 1);
        var share = AlignmentShare;
        var y = (inner.Height - total) * share.Y;
        foreach (var child in children)
        {
            var size = child.Size;
            PlaceChild(child, inner, (inner.Width - size.X) * share.X, y, size);
            y += size.Y + _spacing;
        }
    }
}
