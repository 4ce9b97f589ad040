namespace Orvane.Gui;

/// <summary>Easing curves of transition steps.</summary>
public enum GuiEase
{
    Linear,
    QuadIn,
    QuadOut,
    QuadInOut,
    CubicOut,
    SineInOut,
    BackOut,
}
