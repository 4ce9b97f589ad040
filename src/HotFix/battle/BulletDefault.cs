namespace HotFix_Orvane;

/// <summary>The tower's ordinary shot: the bullet picture of the "Battle" package, centred on its position.</summary>
public class BulletDefault : Bullet
{
    public const string URL = "ui://gj3t8ij6exy99";

    /// <summary>A bullet of speed 6 and range 1 on a new loader.</summary>
    public static BulletDefault Create()
    {
        var bullet = new BulletDefault();
        bullet.InitWrapObject();
        return bullet;
    }

    protected override void OnInit()
    {
        base.OnInit();
        var picture = loader!;
        picture.SetPivot(0.5f, 0.5f, true);
        picture.AutoSize = true;
        picture.Url = URL;
    }
}
