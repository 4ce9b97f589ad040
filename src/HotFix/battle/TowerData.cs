namespace HotFix_Orvane;

/// <summary>The tower: its attack grows by 5 per level.</summary>
public class TowerData : UnitData
{
    public int level;

    /// <summary>Reads the base attack plus 5 × <see cref="level"/>; writes the base attack.</summary>
    public override int atk
    {
        get => base.atk + (5 * level);
        set => base.atk = value;
    }
}
