namespace HotFix_Orvane.Battle;

/// <summary>An enemy physics unit, drawn by the "monster/monster_001" object.</summary>
public class EnemyUnit : BattleUnit
{
    public EnemyUnit(UnitData data) : base(data)
    {
    }

    /// <summary>An enemy for <paramref name="data"/>, its animation object on the way.</summary>
    public static EnemyUnit Create(UnitData data)
    {
        var unit = new EnemyUnit(data);
        unit.LoadAnimation("monster/monster_001");
        return unit;
    }
}
