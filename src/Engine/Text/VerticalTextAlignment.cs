namespace Orvane.Engine.Text;

/// <summary>Where the block of lines sits down its box.</summary>
public enum VerticalTextAlignment
{
    Top = 0,
    Middle = 1,
    Bottom = 2,
}
