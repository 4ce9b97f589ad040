namespace HotFix_Orvane.Battle;

/// <summary>The player's physics unit, drawn by the "role/hero-pro" object.</summary>
public class HeroUnit : BattleUnit
{
    public HeroUnit(UnitData data) : base(data)
    {
    }

    /// <summary>A hero for <paramref name="data"/>, its animation object on the way.</summary>
    public static HeroUnit Create(UnitData data)
    {
        var unit = new HeroUnit(data);
        unit.LoadAnimation("role/hero-pro");
        return unit;
    }
}
