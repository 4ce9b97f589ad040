using System.Numerics;

namespace Orvane.Gui;

/// <summary>
/// Maps the design area (1080 × 1920 by default) onto the screen: scaled uniformly to fit and
/// centred, leaving bars on the sides that do not match.
/// </summary>
public sealed class GuiContentScaler
{
    public const float DefaultDesignWidth = 1080f;
    public const float DefaultDesignHeight = 1920f;

    /// <summary>Creates a scaler; refuses a design size that is not positive.</summary>
    public GuiContentScaler(float designWidth = DefaultDesignWidth, float designHeight = DefaultDesignHeight)
    {
        if (!(designWidth > 0f) || !(designHeight > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(designWidth), $"The design size must be positive, got {designWidth} x {designHeight}.");
        }
        DesignWidth = designWidth;
        DesignHeight = designHeight;
        Update((int)designWidth, (int)designHeight);
    }

    public float DesignWidth { get; }

    public float DesignHeight { get; }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>Screen pixels per design unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Screen position of the design area's top-left corner.</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>Recomputes the mapping for a screen size; a zero size keeps the last mapping.</summary>
    public void Update(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
        {
            return;
        }
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        ScaleFactor = MathF.Min(screenWidth / DesignWidth, screenHeight / DesignHeight);
        Offset = new Vector2((screenWidth - (DesignWidth * ScaleFactor)) / 2f, (screenHeight - (DesignHeight * ScaleFactor)) / 2f);
    }

    public Vector2 DesignToScreen(Vector2 design) => Offset + (design * ScaleFactor);

    public Vector2 ScreenToDesign(Vector2 screen) => (screen - Offset) / ScaleFactor;
}
