namespace Orvane.Gui;

/// <summary>Space kept free inside the edges of a component, in pixels.</summary>
public readonly record struct GuiMargin(float Left, float Top, float Right, float Bottom)
{
    /// <summary>The same space on every side.</summary>
    public static GuiMargin All(float value) => new(value, value, value, value);

    public bool IsZero => Left == 0f && Top == 0f && Right == 0f && Bottom == 0f;
}
