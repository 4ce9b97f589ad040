namespace HotFix_Orvane;

/// <summary>Base record of things picked by weight.</summary>
public class RandomObject
{
    /// <summary>The selection weight.</summary>
    public int Weight { get; set; }
}
