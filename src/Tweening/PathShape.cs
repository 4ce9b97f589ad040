namespace Orvane.Tweening;

/// <summary>How a <see cref="PathTween"/> joins its way-points.</summary>
public enum PathShape
{
    /// <summary>Straight segments from way-point to way-point.</summary>
    Linear,

    /// <summary>A smooth Catmull-Rom curve through every way-point.</summary>
    CatmullRom,
}
