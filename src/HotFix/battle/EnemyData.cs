namespace HotFix_Orvane;

/// <summary>An enemy of the battle.</summary>
public class EnemyData : UnitData
{
    public EnemyData()
    {
        isEnemy = true;
    }

    /// <summary>Set once a shot that will kill this enemy is on its way; target choice passes over it.</summary>
    public bool preDie { get; set; }
}
