using System.Numerics;

namespace HotFix_Orvane;

/// <summary>
/// A shot in flight: a loader flown by the battle view towards <see cref="targetPos"/>, the point
/// its target stood on when it was fired.
/// </summary>
public class Bullet : UILoader, IBullet
{
    /// <summary>Flight speed in steps of 100 pixels per second.</summary>
    public float speed = 6f;

    /// <summary>Distance in pixels at which the bullet has arrived.</summary>
    public float range = 1f;

    /// <summary>Set by the hit test; a plain bullet that has hit hits nothing more.</summary>
    public bool isHit;

    /// <summary>True for a bullet that damages every unit it lands in.</summary>
    public bool isAOE;

    /// <summary>The point the bullet flies to, in the battle view's space.</summary>
    public Vector2 targetPos { get; set; }

    /// <summary>
    /// The record the shot was fired at; the view clears its <see cref="EnemyData.preDie"/> mark
    /// when the bullet lands without killing it.
    /// </summary>
    public UnitData? target;

    public void SetTargetPos(Vector2 val) => targetPos = val;
}
