using System.Numerics;
using HotFix_Orvane.Manager;
using Orvane.Engine;
using Orvane.Engine.Physics;
using Pellam;

namespace HotFix_Orvane.Battle;

/// <summary>
/// The scene-based battle: a hero moved by physics under the player's input and one enemy, on
/// the rules of a <see cref="BattleEngine"/>. Whatever the hero's body touches is switched off.
/// </summary>
public class Battle : IBattleManager
{
    /// <summary>The scene object the units are placed under.</summary>
    public const string MAP_OBJECT = "BattleMap";

    private static Battle? _instance;

    private TimerMgr? _timerMgr;

    public BattleEngine engine = null!;

    /// <summary>The battle started last.</summary>
    public static Battle? instance => _instance;

    public TimerMgr timerMgr => _timerMgr ?? throw new InvalidOperationException("The battle has no timer manager before InitBattle.");

    public HeroUnit? hero { get; private set; }

    public EnemyUnit? enemy { get; private set; }

    /// <summary>Creates a battle, keeps it as the last one started and sets it up.</summary>
    public static Battle Start()
    {
        var battle = new Battle();
        _instance = battle;
        battle.InitBattle();
        return battle;
    }

    /// <summary>
    /// Sets the battle up: engine and timers, the hero and one enemy under "BattleMap", the hero's
    /// contacts and the frame step on <see cref="Mgr.Timer"/>. Refuses when there is no such object
    /// or no shared timer manager.
    /// </summary>
    public void InitBattle()
    {
        var frameTimer = Mgr.Timer ?? throw new InvalidOperationException("Mgr.Timer is not created: call Mgr.Initialize before starting a battle.");
        _timerMgr = new TimerMgr();
        engine = new BattleEngine();
        engine.Init(this);
        var map = SceneObject.Find(MAP_OBJECT)
            ?? throw new InvalidOperationException("The scene has no active object named \"" + MAP_OBJECT + "\" to place the battle under.");

        var heroUnit = HeroUnit.Create(engine.tower);
        heroUnit.Init(this);
        heroUnit.transform.SetParent(map.Transform, keepWorldPosition: false);
        hero = heroUnit;

        var enemyUnit = EnemyUnit.Create(engine.GenerateEnemy());
        enemyUnit.Init(this);
        enemyUnit.transform.SetParent(map.Transform, keepWorldPosition: false);
        enemyUnit.transform.Position = new Vector3(2f, 2f, 0f);
        enemy = enemyUnit;

        heroUnit.WhenLoaded(_ =>
        {
            if (heroUnit.collision is not { } hook)
            {
                return;
            }
            hook.onCollisionEnter2D += OnHeroCollision;
            hook.onTriggerEnter2D += OnHeroTrigger;
        });

        frameTimer.onUpdate += Update;
    }

    /// <summary>Advances the battle's timers, then the engine while the battle has not ended.</summary>
    public void Update(float deltaTime)
    {
        timerMgr.timerUpdateEvent(deltaTime);
        if (!engine.battleEnded)
        {
            engine.Update(deltaTime);
        }
    }

    public global::HotFix_Orvane.BattleUnit? GetBattleUnit(UnitData unitData) => throw new NotImplementedException();

    public void StartAttack(UnitData attacker) => throw new NotImplementedException();

    public void PopupNumber(global::HotFix_Orvane.BattleUnit unit, int num) => throw new NotImplementedException();

    private static void OnHeroCollision(Contact2D contact)
    {
        var other = contact.OtherObject;
        other.SetActive(false);
        Log.Debug("onCollisionEvent:", other.Name);
    }

    private static void OnHeroTrigger(Collider2D other)
    {
        var target = other.SceneObject;
        target.SetActive(false);
        Log.Debug("onTriggerEvent:", target.Name);
    }
}
