using System.Numerics;

namespace HotFix_Orvane;

/// <summary>
/// A unit of the battle with its combat rules. Positions are in the battle's pixel space;
/// <see cref="range"/> and <see cref="speed"/> count in steps of 100 pixels.
/// </summary>
public class UnitData
{
    private int _atk;

    public int id { get; set; }

    public virtual int atk
    {
        get => _atk;
        set => _atk = value;
    }

    public virtual int hp { get; set; }

    public virtual int maxHp { get; set; }

    public virtual int mp { get; set; }

    /// <summary>Reach in steps of 100 pixels.</summary>
    public virtual int range { get; set; }

    /// <summary>Movement speed in steps of 100 pixels per second.</summary>
    public virtual float speed { get; set; }

    /// <summary>Attack interval in seconds.</summary>
    public virtual float at { get; set; }

    /// <summary>Position in the battle's pixel space (pixels, not tile indices).</summary>
    public Vector2 tilePos { get; set; }

    public bool isEnemy;

    /// <summary><see cref="Constant.ATTACK_TYPE_MELEE"/> or <see cref="Constant.ATTACK_TYPE_REMOTE"/>.</summary>
    public int attackType;

    /// <summary>True while the last <see cref="MoveToTarget"/> was still approaching.</summary>
    public bool isMoving;

    public bool attacking;

    public bool isReachedTarget;

    public UnitData? attackTarget;

    /// <summary>Created by the first <see cref="UpdateAttackTimer"/>.</summary>
    public UnitTimer? attackTimer;

    public bool isDead => hp <= 0;

    public float SqrDistance(UnitData target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var dx = target.tilePos.X - tilePos.X;
        var dy = target.tilePos.Y - tilePos.Y;
        return (dx * dx) + (dy * dy);
    }

    public float Distance(UnitData target) => MathF.Sqrt(SqrDistance(target));

    /// <summary>
    /// One movement step of <paramref name="delta"/> seconds towards <see cref="attackTarget"/>;
    /// true, without moving, when the target is already within reach.
    /// </summary>
    public bool MoveToTarget(float delta)
    {
        var target = attackTarget ?? throw new InvalidOperationException($"Unit {id} has no attackTarget to move to.");
        isMoving = false;
        if (Distance(target) <= range * 100)
        {
            return true;
        }

        isMoving = true;
        var step = speed * delta * 100f;
        tilePos = StepTowards(tilePos, target.tilePos, step);
        return false;
    }

    /// <summary>The damage this unit deals to <paramref name="target"/>: its attack, whatever the target.</summary>
    public virtual int CalculateHurtForTarget(UnitData target) => atk;

    /// <summary>The damage against the current <see cref="attackTarget"/>.</summary>
    public virtual int CalculateHurt()
    {
        var target = attackTarget ?? throw new InvalidOperationException($"Unit {id} has no attackTarget to hurt.");
        return CalculateHurtForTarget(target);
    }

    /// <summary>True when one hit of this unit takes all of <paramref name="target"/>'s hit points.</summary>
    public virtual bool Killable(UnitData target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return CalculateHurtForTarget(target) >= target.hp;
    }

    /// <summary>
    /// The first call creates the attack timer with the current <see cref="at"/> and runs
    /// <paramref name="handler"/> at once; later calls advance it, picking up any change of <see cref="at"/>.
    /// </summary>
    /// <remarks><paramref name="immediate"/> is accepted for callers and not consulted: the first call always runs the handler.</remarks>
    public virtual void UpdateAttackTimer(float deltaTime, Action handler, bool immediate = true)
    {
        var interval = at;
        if (attackTimer is null)
        {
            attackTimer = new UnitTimer(interval, handler, true);
            return;
        }

        attackTimer.Update(deltaTime, interval);
    }

    private static Vector2 StepTowards(Vector2 from, Vector2 to, float step)
    {
        var dx = to.X - from.X;
        var dy = to.Y - from.Y;
        var remaining = MathF.Sqrt((dx * dx) + (dy * dy));
        if (remaining == 0 || (step >= 0 && remaining <= step))
        {
            return to;
        }

        return new Vector2(from.X + (dx / remaining * step), from.Y + (dy / remaining * step));
    }
}
