using Orvane.Engine;
using Orvane.Gui;

namespace HotFix_Orvane;

/// <summary>An enemy: one of five monster pictures, facing its target, flashing red when hurt, striking in melee.</summary>
public class EnemyUnit : BattleUnit
{
    /// <summary>Seconds the picture stays red after a hit.</summary>
    public const float HurtFlashSeconds = 0.08f;

    public GuiLoader? loader;

    public readonly string[] resList;

    private readonly Action _endFlash;

    public EnemyUnit(UnitData data)
        : base(data)
    {
        resList = ["ui://gj3t8ij6exy9a", "ui://gj3t8ij6exy9f", "ui://gj3t8ij6exy9g", "ui://gj3t8ij6exy9h", "ui://gj3t8ij6nt4n1f"];
        _endFlash = EndFlash;
    }

    /// <summary>The unit of <paramref name="data"/> on <paramref name="component"/>, or on a new empty component.</summary>
    public static EnemyUnit Create(UnitData data, GuiComponent? component = null)
    {
        var unit = new EnemyUnit(data);
        unit.InitWrapObject(component ?? new GuiComponent());
        return unit;
    }

    protected override void OnInit()
    {
        base.OnInit();
        var picture = new GuiLoader { AutoSize = true };
        picture.SetPivot(0.5f, 0.5f, true);
        loader = picture;
        Load(resList[RandomHelper.Random(0, 4)]);
        SetSize(picture.Width, picture.Height);
        AddChild(picture);
        picture.Center(true);
    }

    public override void PlayDefaultAnimation()
    {
    }

    public void Load(string res) => RequireLoader().Url = res;

    /// <summary>Follows the record, the picture mirrored when the target lies to the left.</summary>
    public override void SyncData()
    {
        base.SyncData();
        var target = unitData.attackTarget;
        RequireLoader().ScaleX = target is null || target.tilePos.X >= unitData.tilePos.X ? 1f : -1f;
    }

    /// <summary>The damage, then a red flash of <see cref="HurtFlashSeconds"/> on the module's timer manager.</summary>
    public override void Hurt(int val, bool displayPopup = true)
    {
        base.Hurt(val, displayPopup);
        RequireLoader().Color = new Color(1f, 0f, 0f, 1f);
        Mgr.Timer.Once(HurtFlashSeconds, _endFlash);
    }

    /// <summary>A pulse of the unit's scale, then "MELEE_ATTACK" with this unit as the data.</summary>
    public override void AttackMeleeImpl()
    {
        var pulse = displayObject.TweenScale(new System.Numerics.Vector2(1.5f, 1.5f), 0.2f);
        pulse.Repeat = 1;
        pulse.Yoyo = true;
        DispatchEvent(MELEE_ATTACK, this);
    }

    /// <exception cref="NotImplementedException">Always: enemies have no ranged attack.</exception>
    public override void AttackRemoteImpl() => throw new NotImplementedException();

    private void EndFlash()
    {
        if (loader is { IsDisposed: false } picture)
        {
            picture.Color = new Color(1f, 1f, 1f, 1f);
        }
    }

    private GuiLoader RequireLoader() => loader ?? throw new InvalidOperationException($"{this}: the picture loader is not created yet.");
}
