// Sample screen built by a script: a panel from the UI runtime with a button from the "Basic"
// package and the hero skeleton playing inside it; the panel slides in with a tween and the
// button makes the hero attack. Type-checked against types/native.d.ts.

const E = native.Orvane.Engine;
const G = native.Orvane.Gui;
const { Tweens, Easing } = native.Orvane.Tweening;
const { Game, Log } = native.Pellam;

const HERO = 'role/hero-pro/hero-pro_SkeletonData';
const PANEL_WIDTH = 600;
const PANEL_HEIGHT = 700;

/**
 * Builds the screen on the UI root and returns its parts once the hero is loaded.
 * @param {(screen: { panel: native.Orvane.Gui.GuiComponent, button: native.Orvane.Gui.GuiObject, hero: native.Orvane.Skeletal.AnimatedSkeleton }) => void} [ready]
 */
export function showSampleScreen(ready) {
    const root = G.GuiRoot.Instance;
    const panel = new G.GuiComponent();
    panel.Name = 'SampleScreen';
    panel.SetSize(PANEL_WIDTH, PANEL_HEIGHT);
    // Above the views the hot-fix module opens.
    panel.SortingOrder = 100;

    const background = new G.GuiGraph();
    background.SetSize(PANEL_WIDTH, PANEL_HEIGHT);
    background.DrawRect(4, new E.Color(1, 0.85, 0.4, 1), new E.Color(0.1, 0.12, 0.2, 0.9));
    panel.AddChild(background);

    G.Packages.GuiPackage.AddPackage('fui/Basic');
    const button = /** @type {native.Orvane.Gui.GuiButton} */ (G.Packages.GuiPackage.CreateObject('Basic', 'Button'));
    button.Title = 'Attack';
    button.SetXY((PANEL_WIDTH - button.Width) / 2, PANEL_HEIGHT - button.Height - 40);
    panel.AddChild(button);

    const stage = new G.GuiGraph();
    stage.Name = 'HeroStage';
    stage.SetXY(PANEL_WIDTH / 2, 380);
    panel.AddChild(stage);

    // Off screen to the left, then slid to the middle.
    panel.SetXY(-PANEL_WIDTH, (root.Height - PANEL_HEIGHT) / 2);
    root.AddChild(panel);
    const slide = panel.TweenMoveX((root.Width - PANEL_WIDTH) / 2, 0.6);
    slide.Easing = Easing.BackOut;
    slide.add_Completed(() => Log.Debug('sample screen: in place'));

    Game.Instance.LoadSkeletonAsset(HERO, (asset) => {
        if (asset === null) {
            Log.Error('sample screen: no skeleton at', HERO);
            return;
        }
        const holder = new E.SceneObject('SampleHero');
        const hero = /** @type {native.Orvane.Skeletal.AnimatedSkeleton} */ (holder.AddComponent(native.Orvane.Skeletal.AnimatedSkeleton));
        hero.PixelsPerUnit = 1;
        hero.Initialize(asset);
        stage.SetNativeObject(holder);
        const player = /** @type {native.Orvane.Skeletal.AnimationPlayer} */ (hero.Player);
        player.SetAnimation(0, 'run', true);
        button.AddEventListener(G.Events.GuiEvents.Click, () => {
            player.SetAnimation(0, 'attack', false);
            player.AddAnimation(0, 'run', true, 0);
            // A small hop of the whole panel with each attack.
            const hop = Tweens.FloatTo(() => panel.Y, (y) => { panel.Y = y; }, panel.Y - 30, 0.15);
            hop.Yoyo = true;
            hop.Repeat = 1;
        });
        ready?.({ panel, button, hero });
    });
    return panel;
}
