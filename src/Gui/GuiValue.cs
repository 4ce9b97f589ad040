using Orvane.Engine;

namespace Orvane.Gui;

/// <summary>A value of a <see cref="GuiProperty"/>: one or two numbers, a flag, a text or a colour.</summary>
public readonly struct GuiValue
{
    public GuiValue(float x, float y = 0f)
    {
        X = x;
        Y = y;
    }

    public float X { get; init; }

    public float Y { get; init; }

    public bool Flag { get; init; }

    public string? Text { get; init; }

    public Color Color { get; init; }

    public static GuiValue FromFlag(bool flag) => new() { Flag = flag };

    public static GuiValue FromText(string text) => new() { Text = text };

    public static GuiValue FromColor(Color color) => new() { Color = color };

    /// <summary>The value between <paramref name="a"/> and <paramref name="b"/> at <paramref name="t"/>; flags and texts switch at the end.</summary>
    internal static GuiValue Lerp(GuiProperty property, in GuiValue a, in GuiValue b, float t) => property switch
    {
        GuiProperty.Visible or GuiProperty.Text or GuiProperty.Touchable => t >= 1f ? b : a,
        GuiProperty.Color => FromColor(Color.Lerp(a.Color, b.Color, t)),
        _ => new GuiValue(a.X + ((b.X - a.X) * t), a.Y + ((b.Y - a.Y) * t)),
    };
}
