using System.Numerics;
using HotFix_Orvane.Manager;
using Orvane.Engine;
using Orvane.Gui;

namespace HotFix_Orvane;

/// <summary>
/// A unit record drawn on the battle's unit layer, centred on the record's position. It takes
/// damage and starts attacks, but never resolves them: a melee hit is announced with
/// <see cref="MELEE_ATTACK"/>, a shot with <see cref="REMOTE_ATTACK"/>, and the host applies them.
/// </summary>
public abstract class BattleUnit : UIAnimation
{
    public const string MELEE_ATTACK = "MELEE_ATTACK";
    public const string REMOTE_ATTACK = "REMOTE_ATTACK";

    public IBattleManager? battleManager;

    /// <summary>The record this unit shows; held by reference, so changes show at the next <see cref="SyncData"/>.</summary>
    public UnitData unitData;

    /// <summary>Id of a running attack timer on <see cref="timerMgr"/>; 0 when none.</summary>
    public int attackTimerId;

    private Action? _startAttack;

    protected BattleUnit(UnitData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        unitData = data;
    }

    /// <summary>The host's timer manager.</summary>
    /// <exception cref="InvalidOperationException">Before <see cref="Init"/>.</exception>
    protected TimerMgr timerMgr => Host.timerMgr;

    public bool isDead => unitData.hp <= 0;

    /// <summary>
    /// Asks the host to make this unit attack once; one delegate per unit, handed to the record's
    /// attack timer by the battle's frame step.
    /// </summary>
    public Action startAttackHandler => _startAttack ??= () => Host.StartAttack(unitData);

    private IBattleManager Host => battleManager
        ?? throw new InvalidOperationException($"The battle unit of record {unitData.id} has no host: call Init first.");

    public void Init(IBattleManager battle)
    {
        ArgumentNullException.ThrowIfNull(battle);
        battleManager = battle;
    }

    /// <summary>The unit of the record's target, or null when it has none or the target has no unit.</summary>
    public BattleUnit? GetAttackTarget() =>
        unitData.attackTarget is { } target ? Host.GetBattleUnit(target) : null;

    protected override void OnInit()
    {
        base.OnInit();
        // Pivot first, so the record's position names the unit's centre.
        displayObject.SetPivot(0.5f, 0.5f, true);
        xy = unitData.tilePos;
    }

    protected override void OnEnter() => base.OnEnter();

    protected override void OnExit()
    {
        base.OnExit();
        StopAttack();
    }

    /// <summary>Copies the record's position to the screen.</summary>
    public virtual void SyncData() => xy = unitData.tilePos;

    /// <summary>Takes <paramref name="val"/> hit points (never below 0); pops the negated damage up when asked.</summary>
    public virtual void Hurt(int val, bool displayPopup = true)
    {
        var hp = unitData.hp - val;
        unitData.hp = hp < 0 ? 0 : hp;
        if (displayPopup)
        {
            Host.PopupNumber(this, -val);
        }
    }

    /// <summary>
    /// One attack on the record's target by its attack type; clears the target when there is no
    /// living one or this attack killed it.
    /// </summary>
    /// <exception cref="InvalidOperationException">"Unknown attackType: " and the type; the target is kept.</exception>
    public virtual void Attack()
    {
        PlayDefaultAnimation();
        var target = GetAttackTarget();
        if (target is not null && target.unitData.hp > 0)
        {
            switch (unitData.attackType)
            {
                case Constant.ATTACK_TYPE_REMOTE:
                    AttackRemoteImpl();
                    break;
                case Constant.ATTACK_TYPE_MELEE:
                    AttackMeleeImpl();
                    break;
                default:
                    throw new InvalidOperationException("Unknown attackType: " + unitData.attackType.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            if (target.unitData.hp > 0)
            {
                return;
            }
        }
        StopAttack();
    }

    public virtual void AttackMeleeImpl()
    {
    }

    public virtual void AttackRemoteImpl()
    {
    }

    /// <summary>Drops the target and stops a running attack timer.</summary>
    public virtual void StopAttack()
    {
        unitData.attackTarget = null;
        unitData.attacking = false;
        if (attackTimerId != 0)
        {
            timerMgr.Stop(attackTimerId);
            attackTimerId = 0;
        }
    }

    /// <summary>
    /// True when the bullet's origin lies inside this unit's rectangle; false for a unit or bullet
    /// off the tree, and for a plain bullet that has already hit. The outcome is stored on the bullet.
    /// </summary>
    public bool IsCollideWith(Bullet bullet)
    {
        ArgumentNullException.ThrowIfNull(bullet);
        if (parent is null || bullet.parent is null)
        {
            return false;
        }
        if (bullet.isHit && !bullet.isAOE)
        {
            return false;
        }
        var hit = Contains(bullet.displayObject);
        bullet.isHit = hit;
        return hit;
    }

    /// <summary>True when the origin of <paramref name="obj"/> lies inside this unit's rectangle; false for an object without a parent.</summary>
    public bool IsCollideWith(GuiObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (parent is null || obj.Parent is null)
        {
            return false;
        }
        return Contains(obj);
    }

    /// <summary>This unit's rectangle in stage space: its bounds in the parent, scaled, converted through the parent.</summary>
    public RectF GetStageRect()
    {
        var self = displayObject;
        var owner = self.Parent ?? throw new InvalidOperationException($"{this} has no parent.");
        var w = self.Width * MathF.Abs(self.ScaleX);
        var h = self.Height * MathF.Abs(self.ScaleY);
        // The position names the pivot's place when the pivot is used as anchor, the corner otherwise.
        var anchorX = self.PivotAsAnchor ? self.X : self.X + (self.PivotX * self.Width);
        var anchorY = self.PivotAsAnchor ? self.Y : self.Y + (self.PivotY * self.Height);
        var local = new RectF(anchorX - (self.PivotX * w), anchorY - (self.PivotY * h), w, h);
        return owner.LocalToGlobal(local);
    }

    private bool Contains(GuiObject obj)
    {
        var rect = GetStageRect();
        var point = obj.LocalToGlobal(Vector2.Zero);
        return point.X >= rect.X && point.Y >= rect.Y && point.X < rect.XMax && point.Y < rect.YMax;
    }
}
