using Orvane.Gui;

namespace HotFix_Orvane;

/// <summary>A plain tower that shoots at the screen position of a unit.</summary>
public class TowerUnit : BattleUnit
{
    public TowerUnit(UnitData data)
        : base(data)
    {
    }

    /// <summary>The unit of <paramref name="data"/> on <paramref name="component"/>, or on a new empty component.</summary>
    public static TowerUnit Create(UnitData data, GuiComponent? component = null)
    {
        var unit = new TowerUnit(data);
        unit.InitWrapObject(component ?? new GuiComponent());
        return unit;
    }

    public override void PlayDefaultAnimation()
    {
    }

    /// <summary>A bullet aimed at where <paramref name="target"/> stands on screen; marks an enemy it will kill. The caller places it.</summary>
    public Bullet Fire(BattleUnit target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var bullet = BulletDefault.Create();
        bullet.SetTargetPos(target.xy);
        bullet.target = target.unitData;
        if (target.unitData is EnemyData enemy)
        {
            enemy.preDie = unitData.Killable(enemy);
        }
        return bullet;
    }
}
