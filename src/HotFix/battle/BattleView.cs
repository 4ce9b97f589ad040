using System.Globalization;
using System.Numerics;
using HotFix_Orvane.Manager;
using Orvane.Gui;
using Orvane.Gui.Events;
using Orvane.Gui.Packages;
using Pellam;

namespace HotFix_Orvane;

/// <summary>
/// The tower-defence battle screen and the host of its engine: draws the tower and the enemies on
/// the unit layer, spawns enemies on a timer, moves units and starts their attacks, flies bullets,
/// resolves hits from bullets and the disc, pops damage numbers up and ends the battle when the
/// tower falls. Its frame step runs from <see cref="Mgr.Timer"/> for as long as the view is loaded,
/// on stage or not.
/// </summary>
public class BattleView : UIView, IBattleManager
{
    public const string URL = "ui://gj3t8ij6exy90";

    /// <summary>Spawn interval in seconds.</summary>
    public const float GenerateInterval = 0.5f;

    /// <summary>The most enemy units shown at once.</summary>
    public const int MaxEnemies = 100;

    /// <summary>Seconds a dead unit stays on screen.</summary>
    public const float RemoveDelay = 0.2f;

    public const string EnemyCountFormat = "敌人数量：[color=#ff0000]{0}[/color]";

    public const string MUSIC = "sound/bgm_battle";
    public const string SOUND_SHOT = "sound/shot";
    public const string SOUND_HIT = "sound/hit";

    private TimerMgr? _timerMgr;
    public BattleEngine engine = null!;
    public MapComponent? map;
    private SwordMan? _tower;
    private List<EnemyUnit> _enemies = [];
    private List<Bullet> _bullets = [];
    public bool battleStarted;
#pragma warning disable CS0169 // Reserved, always 0: shots are paced by the records' attack timers, spawning is stopped by its action.
    private int _towerFireTimerId;
    private int _generateEnemyTimerId;
#pragma warning restore CS0169
    public bool isGenerateEnemy;
    private huanraojupan? _disc;

    public GuiComponent? unitLayer;
    public GuiButton? btnA;
    public GuiButton? btnB;
    public GuiButton? btnC;
    public GuiButton? btnD;
    public GuiButton? btnE;
    public GuiButton? btnF;
    public GuiGroup? groupTest;
    public GuiRichTextField? textEnemyNum;

    /// <summary>Leads back to the main city; not one of the test buttons.</summary>
    public GuiButton? btnBack;

    // Reused by the frame step so that a steady frame allocates nothing.
    private readonly List<EnemyUnit> _dead = [];
    private readonly List<Bullet> _arrived = [];
    private readonly List<GuiObject> _drawOrder = [];
    private readonly List<EnemyUnit> _discHits = [];
    private readonly Action _generateEnemy;
    private readonly Action<float> _update;
    private int _shownEnemyCount = -1;
    private bool _skeletonReleased;

    public BattleView()
    {
        _generateEnemy = OnGenerateEnemyTimer;
        _update = Update;
    }

    /// <summary>The view's own timer manager: spawning, delayed removals and the units' attack timers.</summary>
    public TimerMgr timerMgr => _timerMgr ?? throw new InvalidOperationException("The battle view has no timer manager before OnInit.");

    /// <summary>The tower's unit; it stays set after the battle took it off the screen.</summary>
    public SwordMan? tower => _tower;

    /// <summary>The enemy units shown, in order of addition.</summary>
    public IReadOnlyList<EnemyUnit> enemies => _enemies;

    /// <summary>The bullets in flight.</summary>
    public IReadOnlyList<Bullet> bullets => _bullets;

    /// <summary>The disc around the tower, or null.</summary>
    public huanraojupan? disc => _disc;

    private List<BattleUnit> allUnits
    {
        get
        {
            var list = new List<BattleUnit>(_enemies.Count + 1);
            list.AddRange(_enemies);
            if (_tower is not null)
            {
                list.Add(_tower);
            }
            return list;
        }
    }

    public static BattleView CreateInstance()
    {
        var view = new BattleView();
        view.InitWrapObject(GuiPackage.CreateObject(Constant.UI_BATTLE, "BattleView"));
        return view;
    }

    protected override void OnConstruct()
    {
        unitLayer = ViewParts.Child<GuiComponent>(this, "unitLayer");
        btnA = ViewParts.Child<GuiButton>(this, "btnA");
        btnB = ViewParts.Child<GuiButton>(this, "btnB");
        btnC = ViewParts.Child<GuiButton>(this, "btnC");
        btnD = ViewParts.Child<GuiButton>(this, "btnD");
        btnE = ViewParts.Child<GuiButton>(this, "btnE");
        btnF = ViewParts.Child<GuiButton>(this, "btnF");
        groupTest = ViewParts.Child<GuiGroup>(this, "groupTest");
        textEnemyNum = ViewParts.Child<GuiRichTextField>(this, "textEnemyNum");
        btnBack = ViewParts.Child<GuiButton>(this, "btnBack");
    }

    protected override void OnInit()
    {
        base.OnInit();
        _timerMgr = new TimerMgr();
        engine = new BattleEngine();
        engine.Init(this);
        _enemies = [];
        _bullets = [];
        AddBattleUnit(engine.towers[0]);
        foreach (var enemy in engine.enemies.ToArray())
        {
            AddBattleUnit(enemy);
        }
        Mgr.Timer.onUpdate += _update;
    }

    protected override void OnEnter()
    {
        base.OnEnter();
        btnA?.OnClick.Add(OnButtonA);
        btnB?.OnClick.Add(OnButtonB);
        btnC?.OnClick.Add(OnButtonC);
        btnD?.OnClick.Add(OnButtonD);
        btnE?.OnClick.Add(OnButtonE);
        btnF?.OnClick.Add(OnButtonF);
        btnBack?.OnClick.Add(OnBackButton);
        // OnExit takes the attack listeners off every unit; units from before that need them back.
        foreach (var unit in allUnits)
        {
            ListenToAttacks(unit);
        }
        var display = MapComponent.Create(engine);
        map = display;
        display.visible = false;
        AddChildAt(display, 2);
        SoundUtils.ChangeBGSound(MUSIC);
    }

    protected override void OnExit()
    {
        base.OnExit();
        btnA?.OnClick.Remove(OnButtonA);
        btnB?.OnClick.Remove(OnButtonB);
        btnC?.OnClick.Remove(OnButtonC);
        btnD?.OnClick.Remove(OnButtonD);
        btnE?.OnClick.Remove(OnButtonE);
        btnF?.OnClick.Remove(OnButtonF);
        btnBack?.OnClick.Remove(OnBackButton);
        foreach (var unit in allUnits)
        {
            unit.RemoveEventListener(BattleUnit.MELEE_ATTACK, OnMeleeAttackEvent);
            unit.RemoveEventListener(BattleUnit.REMOTE_ATTACK, OnRemoteAttackEvent);
        }
    }

    protected override void OnUnload()
    {
        base.OnUnload();
        Mgr.Timer.onUpdate -= _update;
        _timerMgr?.StopAll();
        // The swordsman's skeleton data was loaded for this battle; give its reference back once.
        if (_tower?.asset is { } skeleton && !_skeletonReleased)
        {
            _skeletonReleased = true;
            Orvane.Engine.Assets.AssetSystem.Release(skeleton);
        }
    }

    /// <summary>Starts spawning: one enemy now, then one every 0.5 s, without end, on unscaled time.</summary>
    public void StartGenerateEnemy() => timerMgr.Loop(GenerateInterval, _generateEnemy, true, -1, true);

    public void StopGenerateEnemy() => timerMgr.Stop(_generateEnemy);

    public void OnGenerateEnemyTimer()
    {
        if (_enemies.Count < MaxEnemies)
        {
            AddBattleUnit(engine.GenerateEnemy());
        }
    }

    /// <summary>
    /// The frame step: timers; the end of the battle; dead enemies; units moving and attacking;
    /// screen positions; drawing order by height; bullets; the disc; the enemy counter.
    /// </summary>
    public void Update(float deltaTime)
    {
        timerMgr.timerUpdateEvent(deltaTime);
        if (engine.battleEnded)
        {
            return;
        }
        engine.Update(deltaTime);
        if (engine.battleEnded)
        {
            EndBattle();
            return;
        }
        RemoveDeadEnemies();
        UpdateUnits(deltaTime);
        foreach (var enemy in _enemies)
        {
            enemy.SyncData();
        }
        _tower?.SyncData();
        SortUnitLayer();
        FlyBullets(deltaTime);
        if (_disc is not null)
        {
            CollisionDetection(_disc);
        }
        ShowEnemyCount();
    }

    /// <summary>The tower unit when it shows <paramref name="unitData"/>, else the first enemy unit that does, else null.</summary>
    public BattleUnit? GetBattleUnit(UnitData unitData)
    {
        if (_tower is not null && ReferenceEquals(_tower.unitData, unitData))
        {
            return _tower;
        }
        foreach (var enemy in _enemies)
        {
            if (ReferenceEquals(enemy.unitData, unitData))
            {
                return enemy;
            }
        }
        return null;
    }

    public void StartAttack(UnitData attacker) => GetBattleUnit(attacker)?.Attack();

    /// <summary>Floats <paramref name="num"/> up from above <paramref name="unit"/>: it swells and shrinks, rises 80 pixels and goes.</summary>
    public void PopupNumber(BattleUnit unit, int num)
    {
        ArgumentNullException.ThrowIfNull(unit);
        var label = BattleUtil.CreatePopupText(num);
        var stagePoint = unit.LocalToGlobal(new Vector2(0f, -0.5f * unit.height));
        label.XY = GlobalToLocal(stagePoint);
        AddChild(label);
        var swell = label.TweenScale(new Vector2(1.5f, 1.5f), 0.2f);
        swell.Repeat = 1;
        swell.Yoyo = true;
        var rise = label.TweenMoveY(label.Y - 80f, 0.3f);
        rise.Completed += () =>
        {
            if (!label.IsDisposed && ReferenceEquals(label.Parent, displayObject))
            {
                RemoveChild(label, true);
            }
        };
    }

    private void AddBattleUnit(UnitData unitData)
    {
        BattleUnit unit;
        if (unitData.isEnemy)
        {
            var enemy = EnemyUnit.Create(unitData);
            _enemies.Add(enemy);
            unit = enemy;
        }
        else
        {
            if (_tower is not null)
            {
                throw new InvalidOperationException("暂不支持多个英雄");
            }
            _tower = SwordMan.Create(engine.tower);
            unit = _tower;
        }
        unit.Init(this);
        Layer.AddChild(unit.displayObject);
        ListenToAttacks(unit);
    }

    private void ListenToAttacks(BattleUnit unit)
    {
        unit.AddEventListener(BattleUnit.MELEE_ATTACK, OnMeleeAttackEvent);
        unit.AddEventListener(BattleUnit.REMOTE_ATTACK, OnRemoteAttackEvent);
    }

    private void OnMeleeAttackEvent(GuiEventContext context)
    {
        var attacker = (BattleUnit)context.Data!;
        var record = attacker.unitData;
        var damage = record.CalculateHurt();
        var target = record.attackTarget is { } aimed ? GetBattleUnit(aimed) : null;
        if (target is null)
        {
            throw new InvalidOperationException($"The melee target of unit {record.id} has no unit in the battle.");
        }
        target.Hurt(damage, true);
    }

    private void OnRemoteAttackEvent(GuiEventContext context)
    {
        // The pair (unit, bullet) arrives as a tuple of the sender's own static types.
        var pair = (System.Runtime.CompilerServices.ITuple)context.Data!;
        var attacker = (BattleUnit)pair[0]!;
        var bullet = (Bullet)pair[1]!;
        var from = attacker.parent ?? throw new InvalidOperationException($"{attacker} fired while off the battle's tree.");
        var stagePoint = from.LocalToGlobal(new Vector2(attacker.x, attacker.y - 80f));
        bullet.xy = GlobalToLocal(stagePoint);
        AddChild(bullet);
        _bullets.Add(bullet);
        SoundUtils.PlayOnceSound(SOUND_SHOT);
    }

    private void EndBattle()
    {
        var towerUnit = _tower;
        if (towerUnit is not null)
        {
            towerUnit.StopAttack();
            engine.towers.Remove((TowerData)towerUnit.unitData);
            timerMgr.Once(RemoveDelay, () => towerUnit.RemoveFromParent(true), false);
        }
        FinishBattle();
    }

    private void RemoveDeadEnemies()
    {
        var dead = _dead;
        dead.Clear();
        foreach (var enemy in _enemies)
        {
            if (enemy.unitData.hp <= 0)
            {
                dead.Add(enemy);
            }
        }
        foreach (var enemy in dead)
        {
            enemy.StopAttack();
            engine.enemies.Remove((EnemyData)enemy.unitData);
            _enemies.Remove(enemy);
            timerMgr.Once(RemoveDelay, () => enemy.RemoveFromParent(true), false);
        }
        dead.Clear();
    }

    /// <summary>
    /// The battle loop, once per frame between the removal of the dead and the screen update:
    /// every enemy (in order) takes the tower as its target, walks until it is within reach and
    /// then strikes at its interval; the tower, which never moves, takes the nearest enemy not
    /// already doomed and shoots at its interval while that enemy is within its reach. A record's
    /// own attack timer paces its attacks; its first run is immediate.
    /// </summary>
    private void UpdateUnits(float deltaTime)
    {
        foreach (var enemy in _enemies)
        {
            var record = enemy.unitData;
            engine.FindTarget(record);
            if (record.attackTarget is not null && record.MoveToTarget(deltaTime))
            {
                record.attacking = true;
                record.UpdateAttackTimer(deltaTime, enemy.startAttackHandler);
            }
        }
        if (_tower is { } towerUnit)
        {
            var record = towerUnit.unitData;
            engine.FindTarget(record);
            if (record.attackTarget is { } target && record.Distance(target) <= record.range * 100)
            {
                record.attacking = true;
                record.UpdateAttackTimer(deltaTime, towerUnit.startAttackHandler);
            }
        }
    }

    private void SortUnitLayer()
    {
        var layer = Layer;
        var order = _drawOrder;
        order.Clear();
        order.AddRange(layer.Children);
        // Insertion sort: stable, so units on the same line keep their order, and near-linear on
        // the almost sorted order of the frame before.
        for (var i = 1; i < order.Count; i++)
        {
            var item = order[i];
            var y = item.Y;
            var j = i - 1;
            while (j >= 0 && order[j].Y > y)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = item;
        }
        var children = layer.Children;
        for (var i = 0; i < order.Count; i++)
        {
            if (!ReferenceEquals(children[i], order[i]))
            {
                layer.SetChildIndex(order[i], i);
            }
        }
        order.Clear();
    }

    private void FlyBullets(float deltaTime)
    {
        var arrived = _arrived;
        arrived.Clear();
        foreach (var bullet in _bullets)
        {
            var position = bullet.xy;
            var target = bullet.targetPos;
            bullet.displayObject.Rotation = (MathF.Atan2(target.Y - position.Y, target.X - position.X) * 57.29578f) + 90f;
            var step = bullet.speed * deltaTime * 100f;
            var remaining = Vector2.Distance(position, target);
            position = remaining <= step ? target : position + ((target - position) / remaining * step);
            bullet.xy = position;
            if (Vector2.Distance(position, target) <= bullet.range)
            {
                arrived.Add(bullet);
                CollisionDetection(bullet);
                // A killing shot that missed leaves its target choosable again.
                if (bullet.target is EnemyData { preDie: true, isDead: false } spared)
                {
                    spared.preDie = false;
                }
            }
        }
        foreach (var bullet in arrived)
        {
            RemoveBullet(bullet);
        }
        arrived.Clear();
    }

    private void ShowEnemyCount()
    {
        var count = _enemies.Count;
        if (textEnemyNum is null || count == _shownEnemyCount)
        {
            return;
        }
        _shownEnemyCount = count;
        textEnemyNum.Text = string.Format(CultureInfo.InvariantCulture, EnemyCountFormat, count);
    }

    private void RemoveBullet(Bullet bullet)
    {
        RemoveChild(bullet, true);
        _bullets.Remove(bullet);
    }

    private void CollisionDetection(Bullet bullet)
    {
        foreach (var enemy in _enemies)
        {
            if (enemy.IsCollideWith(bullet))
            {
                SoundUtils.PlayOnceSound(SOUND_HIT);
                enemy.Hurt(engine.tower.CalculateHurtForTarget(enemy.unitData), true);
                if (enemy.isDead)
                {
                    _tower?.StopAttack();
                }
            }
        }
    }

    private void CollisionDetection(huanraojupan disc)
    {
        var hits = _discHits;
        hits.Clear();
        // Only the images in use: the hidden ones keep stale places and must not hurt.
        for (var i = 0; i < disc.count && i < disc.items.Count; i++)
        {
            if (disc.items[i] is not { } image)
            {
                continue;
            }
            foreach (var enemy in _enemies)
            {
                if (enemy.IsCollideWith(image))
                {
                    hits.Add(enemy);
                }
            }
        }
        foreach (var enemy in hits)
        {
            enemy.Hurt(engine.tower.CalculateHurtForTarget(enemy.unitData), true);
            if (enemy.isDead)
            {
                _tower?.StopAttack();
            }
        }
        hits.Clear();
    }

    private void CleanupBattle()
    {
        while (_bullets.Count > 0)
        {
            RemoveBullet(_bullets[0]);
        }
    }

    private void FinishBattle()
    {
        CleanupBattle();
        Log.Debug("战斗结束！~");
        MessageTips.Show("战斗结束", MessageTips.Type.Info);
    }

    private void OnButtonA()
    {
        var wasOn = isGenerateEnemy;
        isGenerateEnemy = !wasOn;
        if (btnA is not null)
        {
            btnA.Title = wasOn ? "开始刷怪" : "停止刷怪";
        }
        if (isGenerateEnemy)
        {
            StartGenerateEnemy();
        }
        else
        {
            StopGenerateEnemy();
        }
    }

    private void OnButtonB() => engine.tower.at /= 2f;

    private void OnButtonC() => engine.tower.at *= 2f;

    private void OnButtonD()
    {
        if (_tower is not { } towerUnit)
        {
            return;
        }
        towerUnit.SetSkin(towerUnit.skinName == SwordMan.defaultSkin ? "weapon/morningstar" : SwordMan.defaultSkin);
    }

    private void OnButtonE()
    {
        if (_disc is { } current)
        {
            current.SetN(current.count + 1);
            return;
        }
        if (_tower is not { } towerUnit)
        {
            return;
        }
        var created = huanraojupan.Create(GuiPackage.CreateObjectFromUrl(huanraojupan.URL));
        created.SetXY(towerUnit.width * 0.5f, towerUnit.height * 0.5f);
        towerUnit.AddChild(created);
        _disc = created;
    }

    private void OnButtonF()
    {
        if (_disc is not { } current)
        {
            return;
        }
        var n = current.count - 1;
        if (n > 1)
        {
            current.SetN(n);
        }
        else
        {
            _tower?.RemoveChild(current, true);
            _disc = null;
        }
    }

    /// <summary>
    /// Back to the main city. A running battle is only hidden and keeps going; an ended one is
    /// unloaded and destroyed, so the next entry starts a new battle.
    /// </summary>
    private void OnBackButton()
    {
        var manager = Mgr.viewManager;
        // The city stays on stage under the battle, so its own entry does not bring its music back.
        SoundUtils.ChangeBGSound(MainCityView.MUSIC);
        if (engine.battleEnded)
        {
            manager.CloseView(this, true);
            OnUnload();
        }
        else
        {
            manager.CloseView(this, false);
        }
    }

    private GuiComponent Layer => unitLayer
        ?? throw new InvalidOperationException("The battle view has no child \"unitLayer\" to hold its units.");
}
