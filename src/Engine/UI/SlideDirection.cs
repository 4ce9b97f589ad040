namespace Orvane.Engine.UI;

/// <summary>Which way a <see cref="ValueSlider"/> grows from its minimum to its maximum.</summary>
public enum SlideDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
