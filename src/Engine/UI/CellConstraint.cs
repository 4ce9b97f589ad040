namespace Orvane.Engine.UI;

/// <summary>How a <see cref="CellLayout"/> decides its number of columns.</summary>
public enum CellConstraint
{
    /// <summary>As many columns as fit across the padded width (at least one).</summary>
    Flexible = 0,

    /// <summary><see cref="CellLayout.ConstraintCount"/> columns.</summary>
    FixedColumns = 1,

    /// <summary><see cref="CellLayout.ConstraintCount"/> rows; the columns follow from the child count.</summary>
    FixedRows = 2,
}
