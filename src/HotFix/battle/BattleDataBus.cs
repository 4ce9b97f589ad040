namespace HotFix_Orvane;

/// <summary>
/// The process-wide holder of the battle's unit records. Never cleared as a whole: records a
/// battle leaves behind are still listed when the next one starts.
/// </summary>
public class BattleDataBus
{
    private static BattleDataBus? _instance;

    private BattleDataBus()
    {
        _instance = this;
        towers = [];
        enemies = [];
        bullets = [];
    }

    /// <summary>The single bus, created on first access.</summary>
    public static BattleDataBus Instance => _instance ?? new BattleDataBus();

    public List<TowerData> towers { get; private set; }

    public List<EnemyData> enemies { get; private set; }

    /// <summary>Stays empty: the battle's display keeps its bullets itself.</summary>
    public List<IBullet> bullets { get; private set; }
}
