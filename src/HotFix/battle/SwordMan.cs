using Orvane.Engine.Assets;
using Orvane.Gui;
using Orvane.Gui.Packages;
using Orvane.Skeletal;

namespace HotFix_Orvane;

/// <summary>The tower drawn as the animated swordsman with a hit-point bar; it shoots, never strikes.</summary>
public class SwordMan : BattleUnit
{
    public const string defaultSkin = "weapon/sword";

    /// <summary>The skeleton data the swordsman shows.</summary>
    public const string SkeletonAddress = "role/hero-pro/hero-pro_SkeletonData";

    public GuiProgressBar? hpBar;

    public SwordMan(UnitData data)
        : base(data)
    {
    }

    /// <summary>
    /// Loads the swordsman's skeleton data (waiting for it), builds the unit of <paramref name="data"/>
    /// on a new component and shows the figure.
    /// </summary>
    /// <exception cref="InvalidOperationException">The skeleton data could not be loaded; the message names its address.</exception>
    public static SwordMan Create(UnitData data)
    {
        var asset = LoadSkeleton();
        var unit = new SwordMan(data);
        unit.InitWrapObject(new GuiComponent());
        unit.CreateAnimationLoader(asset);
        return unit;
    }

    protected override void CreateAnimationLoader(SkeletonAsset asset)
    {
        base.CreateAnimationLoader(asset);
        animationScale = 0.5f;
        SetSkin(defaultSkin);
        PlayDefaultAnimation();
    }

    protected override void OnInit()
    {
        base.OnInit();
        var bar = GuiPackage.CreateObject(Constant.UI_COMMON, "BarBattleHP") as GuiProgressBar
            ?? throw new InvalidOperationException("The item \"BarBattleHP\" of package \"Common\" is not a progress bar.");
        hpBar = bar;
        bar.GetController("ctrlType")!.SelectedIndex = 1;
        bar.SetPivot(0.5f, 0.5f, true);
        bar.SetXY(width * 0.5f, -96f);
        bar.Max = unitData.maxHp;
        bar.Value = unitData.hp;
        AddChild(bar);
    }

    public override void PlayDefaultAnimation() => Play(AnimationConstant.ANIMATION_IDLE, true);

    /// <summary>Follows the record, the figure mirrored when the target lies to the left; runs while the record moves.</summary>
    public override void SyncData()
    {
        base.SyncData();
        var target = unitData.attackTarget;
        if (animation?.Skeleton is { } skeleton)
        {
            skeleton.ScaleX = target is null || target.tilePos.X >= unitData.tilePos.X ? 1f : -1f;
        }
        if (unitData.isMoving)
        {
            Play(AnimationConstant.ANIMATION_RUN, true);
        }
    }

    public override void Hurt(int val, bool displayPopup = true)
    {
        base.Hurt(val, displayPopup);
        if (hpBar is { } bar)
        {
            bar.Max = unitData.maxHp;
            bar.Value = unitData.hp;
        }
    }

    /// <exception cref="NotImplementedException">Always: the swordsman only shoots.</exception>
    public override void AttackMeleeImpl() => throw new NotImplementedException("SwordMan - AttackMeleeImpl");

    /// <summary>Plays "attack" once, fires a bullet and announces it with "REMOTE_ATTACK" and the pair (unit, bullet).</summary>
    public override void AttackRemoteImpl()
    {
        Play(AnimationConstant.ANIMATION_ATTACK, false);
        var bullet = Attack();
        DispatchEvent(REMOTE_ATTACK, (this, bullet));
    }

    /// <summary>A bullet aimed at the target record's position; marks an enemy it will kill. The caller places it.</summary>
    /// <exception cref="InvalidOperationException">The record has no target.</exception>
    public new Bullet Attack()
    {
        var target = unitData.attackTarget
            ?? throw new InvalidOperationException($"SwordMan {unitData.id} has no attack target to shoot at.");
        var bullet = BulletDefault.Create();
        bullet.SetTargetPos(target.tilePos);
        bullet.target = target;
        if (target is EnemyData enemy)
        {
            enemy.preDie = unitData.Killable(enemy);
        }
        return bullet;
    }

    private static SkeletonAsset LoadSkeleton()
    {
        var handle = AssetSystem.LoadAssetAsync<SkeletonAsset>(SkeletonAddress);
        var asset = handle.WaitForCompletion();
        return asset ?? throw new InvalidOperationException(
            "SwordMan: the skeleton data \"" + SkeletonAddress + "\" could not be loaded: " + (handle.OperationException?.Message ?? "no result"));
    }
}
