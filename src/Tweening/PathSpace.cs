namespace Orvane.Tweening;

/// <summary>The space a <see cref="PathTween"/> moves and turns in.</summary>
public enum PathSpace
{
    /// <summary>Moves in all three axes; looking along the path turns freely.</summary>
    Full3D,

    /// <summary>Moves in x and y (z stays at its start value); looking along the path turns about z only.</summary>
    PlaneXY,

    /// <summary>Moves in x and z (y stays at its start value); looking along the path turns about y only.</summary>
    PlaneXZ,
}
