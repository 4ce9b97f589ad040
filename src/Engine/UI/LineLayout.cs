using System.Numerics;

namespace Orvane.Engine.UI;

/// <summary>
/// Places the children one after another along one axis (<see cref="RowLayout"/>: left to right,
/// <see cref="ColumnLayout"/>: top to bottom), <see cref="Spacing"/> apart. By default every child
/// keeps its own size. <see cref="StretchAcross"/> makes each child as long across the line as the
/// padded rectangle; <see cref="ShareLength"/> shares the padded length (less the spacing) among
/// the children by their <see cref="LayoutWeight.Weight"/> (1 for a child without one), so their
/// own lengths along the line no longer count.
/// </summary>
public abstract class LineLayout : ChildLayout
{
    private readonly bool _vertical;
    [TemplateField] private float _spacing;
    [TemplateField] private bool _stretchAcross;
    [TemplateField] private bool _shareLength;

    private protected LineLayout(bool vertical) => _vertical = vertical;

    public float Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    /// <summary>True to size every child across the line to the padded rectangle (height in a row, width in a column).</summary>
    public bool StretchAcross
    {
        get => _stretchAcross;
        set => Set(ref _stretchAcross, value);
    }

    /// <summary>True to share the padded length among the children by their weights.</summary>
    public bool ShareLength
    {
        get => _shareLength;
        set => Set(ref _shareLength, value);
    }

    private protected override void Place(List<RectTransform> children, RectF inner)
    {
        // Along and across the line, in the inner area's size and the alignment's share.
        var innerAlong = Along(inner.Size);
        var innerAcross = Across(inner.Size);
        var share = AlignmentShare;
        var gaps = _spacing * Math.Max(0, children.Count - 1);
        var totalWeight = 0f;
        var total = gaps;
        foreach (var child in children)
        {
            totalWeight += WeightOf(child);
            total += Along(child.Size);
        }
        var perWeight = totalWeight > 0f ? MathF.Max(0f, innerAlong - gaps) / totalWeight : 0f;
        if (_shareLength)
        {
            total = totalWeight > 0f ? MathF.Max(innerAlong, gaps) : gaps;
        }
        var along = (innerAlong - total) * Along(share);
        foreach (var child in children)
        {
            var length = _shareLength ? WeightOf(child) * perWeight : Along(child.Size);
            var across = _stretchAcross ? innerAcross : Across(child.Size);
            var offsetAcross = (innerAcross - across) * Across(share);
            var size = Compose(length, across);
            var corner = Compose(along, offsetAcross);
            PlaceChild(child, inner, corner.X, corner.Y, size);
            along += length + _spacing;
        }
    }

    private static float WeightOf(RectTransform child) => child.SceneObject.GetComponent<LayoutWeight>() is { Enabled: true } weight ? weight.Weight : 1f;

    private float Along(Vector2 v) => _vertical ? v.Y : v.X;

    private float Across(Vector2 v) => _vertical ? v.X : v.Y;

    private Vector2 Compose(float along, float across) => _vertical ? new Vector2(across, along) : new Vector2(along, across);
}
