namespace Orvane.Engine.UI;

/// <summary>How a <see cref="Picture"/> covers its rectangle.</summary>
public enum PictureMode
{
    /// <summary>The sprite stretched over the whole rectangle.</summary>
    Simple = 0,

    /// <summary>Nine parts: corners kept at their pixel size, edges and centre stretched (<see cref="Picture.Border"/>).</summary>
    Sliced = 1,
}
