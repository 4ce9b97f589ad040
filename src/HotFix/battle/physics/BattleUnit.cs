using System.Numerics;
using HotFix_Orvane.Manager;
using Orvane.Engine;

namespace HotFix_Orvane.Battle;

/// <summary>
/// A unit of the physics battle: its record, its host and a figure whose body runs where the
/// player's input axes point.
/// </summary>
public class BattleUnit : BaseAnimation
{
    public const string MELEE_ATTACK = "MELEE_ATTACK";
    public const string REMOTE_ATTACK = "REMOTE_ATTACK";

    /// <summary>Speed of an input-driven body per full axis, in scene units per second.</summary>
    private const float MoveSpeed = 5f;

    /// <summary>The input axes read by <see cref="OnUpdate"/> ("Horizontal", "Vertical"); the engine's by default.</summary>
    public static Func<string, float> AxisSource = Input.GetAxis;

    public IBattleManager? battleManager;
    public UnitData unitData;
    public bool isMoving;
    public bool attacking;
    public int attackTimerId;

    public BattleUnit(UnitData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        unitData = data;
    }

    protected TimerMgr timerMgr => battleManager?.timerMgr
        ?? throw new InvalidOperationException("The unit " + unitData.id + " has no battle: call Init first.");

    public bool isDead => unitData.hp <= 0;

    /// <summary>Joins <paramref name="battle"/>; the per-frame step runs once the animation object has loaded.</summary>
    public void Init(IBattleManager battle)
    {
        ArgumentNullException.ThrowIfNull(battle);
        battleManager = battle;
        WhenLoaded(_ =>
        {
            if (collision is { } hook)
            {
                hook.onUpdate = OnUpdate;
            }
        });
    }

    protected override void OnStart()
    {
    }

    protected override void OnActivated() => base.OnActivated();

    protected override void OnDeactivated() => base.OnDeactivated();

    /// <summary>Input-driven movement: velocity 5 per axis unit, "run" while moving, "idle" on the stop.</summary>
    public virtual void OnUpdate()
    {
        if (rigidBody is null)
        {
            return;
        }
        var h = AxisSource("Horizontal");
        var v = AxisSource("Vertical");
        isMoving = h != 0f || v != 0f;
        if (isMoving)
        {
            SetFacing(h >= 0f ? 1f : -1f);
            Play("run", true);
            rigidBody.Velocity = new Vector2(MoveSpeed * h, MoveSpeed * v);
        }
        else if (rigidBody.Velocity.LengthSquared() >= 1e-10f)
        {
            rigidBody.Velocity = Vector2.Zero;
            PlayDefaultAnimation();
        }
    }

    /// <summary>Faces the record's target (right when there is none) and runs while the record moves.</summary>
    public virtual void SyncData()
    {
        var target = unitData.attackTarget;
        SetFacing(target is null || target.tilePos.X >= unitData.tilePos.X ? 1f : -1f);
        if (unitData.isMoving)
        {
            Play("run", true);
        }
    }

    public virtual void Hurt(int val, bool displayPopup)
    {
    }

    public virtual void Attack()
    {
    }

    public virtual void AttackMeleeImpl()
    {
    }

    public virtual void AttackRemoteImpl()
    {
    }

    /// <summary>Drops the record's target and attacking flag and stops a running attack timer.</summary>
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

    public override void PlayDefaultAnimation() => Play("idle", true);

    private void SetFacing(float scaleX)
    {
        if (animation?.Skeleton is { } skeleton)
        {
            skeleton.ScaleX = scaleX;
        }
    }
}
