namespace Orvane.Gui;

/// <summary>Blurs the object and everything in it over <see cref="Radius"/> screen pixels.</summary>
public sealed class GuiBlurFilter : GuiFilter
{
    private float _radius = 4f;

    public GuiBlurFilter()
    {
    }

    public GuiBlurFilter(float radius) => Radius = radius;

    /// <summary>Blur radius in screen pixels, 0..64.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = float.IsFinite(value) ? Math.Clamp(value, 0f, 64f) : throw new ArgumentOutOfRangeException(nameof(value), value, "The blur radius must be a number.");
    }
}
