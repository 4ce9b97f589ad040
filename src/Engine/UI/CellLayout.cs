using System.Numerics;

namespace Orvane.Engine.UI;

/// <summary>
/// Places the children in a grid of equal cells, row by row from the top left, each child sized
/// to <see cref="CellSize"/>, cells <see cref="Spacing"/> apart; the whole grid is aligned in the
/// padded rectangle.
/// </summary>
public sealed class CellLayout : ChildLayout
{
    [TemplateField] private Vector2 _cellSize = new(100f, 100f);
    [TemplateField] private Vector2 _spacing;
    [TemplateField] private CellConstraint _constraint;
    [TemplateField] private int _constraintCount = 2;

    /// <summary>The size of every cell. Refuses negative sizes.</summary>
    public Vector2 CellSize
    {
        get => _cellSize;
        set => Set(ref _cellSize, value.X >= 0f && value.Y >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), $"{this}: a cell size cannot be negative, got {value}."));
    }

    public Vector2 Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    public CellConstraint Constraint
    {
        get => _constraint;
        set => Set(ref _constraint, value);
    }

    /// <summary>The number of columns or rows of the fixed constraints. Refuses counts below 1.</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        set => Set(ref _constraintCount, value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), $"{this}: a grid needs at least one column or row, got {value}."));
    }

    /// <summary>The number of columns for <paramref name="childCount"/> children in a padded width of <paramref name="width"/>.</summary>
    public int ColumnsFor(int childCount, float width) => _constraint switch
    {
        CellConstraint.FixedColumns => _constraintCount,
        CellConstraint.FixedRows => Math.Max(1, (childCount + _constraintCount - 1) / _constraintCount),
        _ => Math.Max(1, (int)MathF.Floor((width + _spacing.X + 0.001f) / MathF.Max(_cellSize.X + _spacing.X, 0.001f))),
    };

    private protected override void Place(List<RectTransform> children, RectF inner)
    {
        if (children.Count == 0)
        {
            return;
        }
        var columns = ColumnsFor(children.Count, inner.Width);
        var usedColumns = Math.Min(columns, children.Count);
        var rows = (children.Count + columns - 1) / columns;
        var width = (usedColumns * _cellSize.X) + ((usedColumns - 1) * _spacing.X);
        var height = (rows * _cellSize.Y) + ((rows - 1) * _spacing.Y);
        var share = AlignmentShare;
        var left = (inner.Width - width) * share.X;
        var top = (inner.Height - height) * share.Y;
        for (var i = 0; i < children.Count; i++)
        {
            int column = i % columns, row = i / columns;
            PlaceChild(children[i], inner, left + (column * (_cellSize.X + _spacing.X)), top + (row * (_cellSize.Y + _spacing.Y)), _cellSize);
        }
    }
}
