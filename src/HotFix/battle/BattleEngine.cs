using System.Numerics;
using Pellam;

namespace HotFix_Orvane;

/// <summary>
/// The rules of a battle, apart from drawing: set-up, enemy generation on the map border,
/// target choice and the end condition. Works only on the records of <see cref="BattleDataBus"/>
/// and never removes any.
/// </summary>
public class BattleEngine
{
    private const string TowerTemplate =
        """{"id":1001,"atk":100,"attackType":2,"hp":10000,"maxHp":10000,"mp":80,"at":0.5,"range":2,"speed":3,"level":5}""";

    private const string EnemyTemplate =
        """{"atk":2,"attackType":1,"hp":600,"maxHp":600,"mp":0,"at":1.5,"range":1,"speed":0.5}""";

    public IBattleManager? battleManager;

    public BattleMap? map;

    private BattleRandom? _random;

    public bool battleEnded;

    /// <summary>The last enemy id handed out; the first enemy gets 1000001.</summary>
    public int enemyIdCount;

    public BattleEngine()
    {
        enemyIdCount = 1000000;
    }

    public List<TowerData> towers => BattleDataBus.Instance.towers;

    public List<EnemyData> enemies => BattleDataBus.Instance.enemies;

    /// <summary>The first tower of the bus; refuses when there is none.</summary>
    public TowerData tower
    {
        get
        {
            var list = towers;
            if (list.Count == 0)
            {
                throw new ArgumentOutOfRangeException(nameof(tower), "The battle has no tower: the tower list of the bus is empty.");
            }

            return list[0];
        }
    }

    /// <summary>
    /// Sets the battle up for <paramref name="battle"/>: a new map and random table, and a tower
    /// decoded from its template, added to the bus; the first tower is placed at the map's centre.
    /// </summary>
    public void Init(IBattleManager battle)
    {
        battleManager = battle;
        map = new BattleMap();
        _random = new BattleRandom();
        towers.Add(JsonUtil.Decode<TowerData>(TowerTemplate));
        tower.tilePos = map.ToPixelPos(new Vector2(10, 15));
    }

    public void Start() => battleEnded = false;

    /// <summary>
    /// Gives <paramref name="unit"/> a target when it has none: an enemy targets the tower, any
    /// other unit the nearest enemy not marked <see cref="EnemyData.preDie"/> (possibly none).
    /// </summary>
    public void FindTarget(UnitData unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (unit.attackTarget is not null)
        {
            return;
        }

        unit.attackTarget = unit.isEnemy ? tower : GetNearestEnemy();
    }

    /// <summary>Ends the battle once the bus has no tower left alive; does nothing after that.</summary>
    public void Update(float deltaTime)
    {
        if (battleEnded)
        {
            return;
        }

        var list = towers;
        battleEnded = list.Count == 0 || list.TrueForAll(static t => t.hp <= 0);
    }

    private UnitData? _sortTarget;
    private Comparison<EnemyData>? _byDistanceToTarget;

    private int CompareDistanceToTarget(EnemyData a, EnemyData b) => a.SqrDistance(_sortTarget!).CompareTo(b.SqrDistance(_sortTarget!));

    /// <summary>
    /// Sorts the bus's enemies by squared distance to the tower (unstable, left in that order)
    /// and returns the first not marked <see cref="EnemyData.preDie"/>, or null.
    /// </summary>
    public EnemyData? GetNearestEnemy()
    {
        var list = enemies;
        if (list.Count > 1)
        {
            // A comparison made once per engine reads the tower from a field, so a call allocates nothing.
            _sortTarget = tower;
            list.Sort(_byDistanceToTarget ??= CompareDistanceToTarget);
            _sortTarget = null;
        }

        foreach (var enemy in list)
        {
            if (!enemy.preDie)
            {
                return enemy;
            }
        }

        return null;
    }

    /// <summary>
    /// Creates an enemy on a border tile picked from the battle's random table, with hit points
    /// from 1000 to 3000 and the next enemy id, adds it to the bus and returns it.
    /// </summary>
    public EnemyData GenerateEnemy()
    {
        if (map is null || _random is null)
        {
            throw new InvalidOperationException("BattleEngine.GenerateEnemy needs Init to have run first.");
        }

        var edgePoints = map.GetEdgePoints();
        var positions = new Vector2[edgePoints.Length];
        for (var i = 0; i < edgePoints.Length; i++)
        {
            positions[i] = map.ToPixelPos(edgePoints[i]);
        }

        var enemy = JsonUtil.Decode<EnemyData>(EnemyTemplate);
        var hp = RandomHelper.Random(1000, 3000);
        enemy.hp = hp;
        enemy.maxHp = hp;
        var index = _random.GetValue(0, positions.Length);
        enemy.tilePos = positions[index];
        enemyIdCount++;
        enemy.id = enemyIdCount;
        enemies.Add(enemy);
        return enemy;
    }
}
