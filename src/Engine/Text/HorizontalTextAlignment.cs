namespace Orvane.Engine.Text;

/// <summary>Where lines sit across their box.</summary>
public enum HorizontalTextAlignment
{
    Left = 0,
    Center = 1,
    Right = 2,
}
