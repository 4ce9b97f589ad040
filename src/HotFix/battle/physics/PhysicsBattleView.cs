using Orvane.Engine;
using Orvane.Engine.Rendering;
using Orvane.Gui;
using Orvane.Gui.Events;
using Orvane.Gui.Packages;
using Pellam;

namespace HotFix_Orvane.Battle;

/// <summary>
/// The way into the scene-based battle: loads the scene with its "BattleMap" object, lays a
/// ground under it, starts a <see cref="Battle"/> and shows a hint and a back button over it.
/// Back (the button or Escape) stops the battle's frame step, brings the first scene back and
/// shows the main city.
/// </summary>
public class PhysicsBattleView : UIView
{
    /// <summary>The scene holding the camera and "BattleMap".</summary>
    public const string SCENE = "scenes/physics_battle";

    /// <summary>The scene the game started in, loaded again on the way back.</summary>
    public const string HOME_SCENE = "scenes/main";

    public const string MUSIC = "sound/bgm_battle";

    /// <summary>The main city's button that leads here (added in code, beside the package's own buttons).</summary>
    public const string ENTRY_BUTTON = "btnPhysicsBattle";

    private const float GroundUnitsWide = 6f;
    private const float GroundUnitsHigh = 10f;
    private const int GroundPixelsPerUnit = 50;

    public GuiButton? btnBack;
    public GuiTextField? textHint;

    /// <summary>The battle running on this view's scene; null while the view is off stage.</summary>
    public Battle? battle { get; private set; }

    public static PhysicsBattleView CreateInstance()
    {
        var view = new PhysicsBattleView();
        view.InitWrapObject(BuildLayout());
        return view;
    }

    protected override void OnConstruct()
    {
        btnBack = ViewParts.Child<GuiButton>(this, "btnBack");
        textHint = ViewParts.Child<GuiTextField>(this, "textHint");
        btnBack?.OnClick.Add(OnBack);
    }

    protected override void OnEnter()
    {
        base.OnEnter();
        SceneManager.LoadScene(SCENE);
        LayGround();
        SoundUtils.ChangeBGSound(MUSIC);
        battle = Battle.Start();
        Mgr.Timer.onUpdate += WatchKeys;
    }

    protected override void OnExit()
    {
        base.OnExit();
        Mgr.Timer.onUpdate -= WatchKeys;
        if (battle is { } running)
        {
            Mgr.Timer.onUpdate -= running.Update;
            battle = null;
        }
    }

    /// <summary>Leaves the battle for the main city.</summary>
    public void GoBack()
    {
        Close(true);
        SceneManager.LoadScene(HOME_SCENE);
        Mgr.viewManager.ShowView<MainCityView>();
    }

    /// <summary>Adds the button that leads from <paramref name="city"/> into this battle, once.</summary>
    public static GuiButton AddEntryButton(UIView city)
    {
        ArgumentNullException.ThrowIfNull(city);
        if (city.GetChild(ENTRY_BUTTON) is GuiButton existing)
        {
            return existing;
        }
        var button = (GuiButton)GuiPackage.CreateObject("Basic", "ButtonGrey");
        button.Name = ENTRY_BUTTON;
        button.Title = "物理战斗";
        button.SetXY((1080 - button.Width) / 2, 1280);
        button.OnClick.Add(() =>
        {
            city.Close(true);
            Mgr.viewManager.ShowView<PhysicsBattleView>();
        });
        city.AddChild(button);
        return button;
    }

    private void OnBack(GuiEventContext context) => GoBack();

    private void WatchKeys(float deltaTime)
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            GoBack();
        }
    }

    // A transparent full-screen layer: the scene shows through, the hint on top, the button below.
    private static GuiComponent BuildLayout()
    {
        var root = new GuiComponent { Name = "PhysicsBattleView" };
        root.SetSize(1080, 1920);
        var bar = new GuiGraph { Name = "hintBar" };
        bar.SetXY(0, 0);
        bar.SetSize(1080, 150);
        bar.DrawRect(0, Color.Clear, new Color(0.07f, 0.09f, 0.13f, 0.75f));
        root.AddChild(bar);
        var hint = new GuiTextField
        {
            Name = "textHint",
            Text = "方向键或 WASD 移动英雄，撞到的东西会消失",
            FontSize = 44,
            Color = Color.White,
            Align = GuiAlign.Center,
            VerticalAlign = GuiVerticalAlign.Middle,
            AutoSize = false,
        };
        hint.SetXY(0, 0);
        hint.SetSize(1080, 150);
        root.AddChild(hint);
        var back = (GuiButton)GuiPackage.CreateObject("Basic", "ButtonGrey");
        back.Name = "btnBack";
        back.Title = "返回王城";
        back.SetXY((1080 - back.Width) / 2, 1920 - back.Height - 90);
        root.AddChild(back);
        return root;
    }

    // A field of grass tiles with a worn ring in the middle, drawn once per entry.
    private static void LayGround()
    {
        var map = SceneObject.Find(Battle.MAP_OBJECT)
            ?? throw new InvalidOperationException("The scene " + SCENE + " has no object named \"" + Battle.MAP_OBJECT + "\".");
        int width = (int)(GroundUnitsWide * GroundPixelsPerUnit), height = (int)(GroundUnitsHigh * GroundPixelsPerUnit);
        var pixels = new Color32[width * height];
        const int Tile = GroundPixelsPerUnit / 2;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var dark = (x / Tile + y / Tile) % 2 == 0;
                float dx = (x - width / 2f) / GroundPixelsPerUnit, dy = (y - height / 2f) / GroundPixelsPerUnit;
                var ring = MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - 2.2f) < 0.18f;
                byte noise = (byte)((x * 7919 + y * 104729) % 9);
                pixels[y * width + x] = ring
                    ? new Color32((byte)(150 + noise), (byte)(122 + noise), 78, 255)
                    : dark ? new Color32((byte)(52 + noise), (byte)(104 + noise), 58, 255) : new Color32((byte)(62 + noise), (byte)(118 + noise), 66, 255);
            }
        }
        var texture = new Texture2D(width, height) { Name = "physics-battle-ground" };
        texture.SetPixels32(pixels);
        texture.Apply();
        var ground = new SceneObject("Ground");
        ground.Transform.SetParent(map.Transform, keepWorldPosition: false);
        var renderer = ground.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.Create(texture, GroundPixelsPerUnit);
        renderer.SortingOrder = -100;
    }
}
