namespace Orvane.Engine.UI;

/// <summary>Places the children left to right at their own sizes, <see cref="Spacing"/> apart.</summary>
public sealed class RowLayout : ChildLayout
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
            total += child.Size.X;
        }
        total += _spacing * Math.Max(0, children.Count - 1);
        var share = AlignmentShare;
        var x = (inner.Width - total) * share.X;
        foreach (var child in children)
        {
            var size = child.Size;
            PlaceChild(child, inner, x, (inner.Height - size.Y) * share.Y, size);
            x += size.X + _spacing;
        }
    }
}
