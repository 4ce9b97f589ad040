/*
 * Tests UIAnimation, the wrapper that puts a skeletal figure into the Gui, through a small
 * subclass that records what its hooks receive. Covered are placement and scale, clip changes with
 * the return to the default clip, notifications on and off stage, drawing, disposal and a wrapper
 * without a figure. xUnit creates the class anew for each test, so each has its own stage and hero
 * asset. Clips advance only through the stage's frames, and OnStage has to come before any check
 * of notifications.
 */
using System.Numerics;
using HotFix_Orvane;
using Orvane.Engine;
using Orvane.Gui;
using Orvane.Skeletal;

namespace Orvane.HotFix.Tests.UI;

public sealed class UIAnimationTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly UITestStage _stage = new();
    private readonly SkeletonAsset _asset;

    public UIAnimationTests() => _asset = _stage.LoadHero();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Counts the returns to the default clip and lists the notifications in the order they arrive,
    /// which makes the order itself testable.
    /// </summary>
    private sealed class Hero : UIAnimation
    {
        public int Defaults;
        public readonly List<string> Heard = [];

        /// <summary>
        /// Without an asset no loader is created, which gives the wrapper with no animation that
        /// the last test needs.
        /// </summary>
        public static Hero Create(GuiObject? obj, SkeletonAsset? asset)
        {
            var hero = new Hero();
            hero.InitWrapObject(obj);
            if (asset is not null)
            {
                hero.CreateAnimationLoader(asset);
            }
            return hero;
        }

        /// <summary>
        /// Creates the loader a second time on the same wrapper, to test the exchange of a figure
        /// while on stage.
        /// </summary>
        public void Recreate(SkeletonAsset asset) => CreateAnimationLoader(asset);

        public override void PlayDefaultAnimation()
        {
            Defaults++;
            Play("idle", true);
        }

        protected override void OnAnimationStart(PlaybackEntry trackEntry) => Heard.Add("start " + trackEntry.Clip.Name);

        protected override void OnAnimationEnd(PlaybackEntry trackEntry) => Heard.Add("end " + trackEntry.Clip.Name);

        protected override void OnAnimationCompleted(PlaybackEntry trackEntry) => Heard.Add("complete " + trackEntry.Clip.Name);

        protected override void OnAnimationDefinedEvent(PlaybackEntry trackEntry, SkeletonEvent e) => Heard.Add("event " + e.Definition.Name);
    }

    /// <summary>
    /// The frame after adding lets the wrapper enter the stage, since the notifications reach the
    /// hooks only from then on.
    /// </summary>
    private Hero OnStage()
    {
        var hero = Hero.Create(null, _asset);
        _stage.Stage.AddChild(hero.displayObject);
        _stage.Frames(1);
        return hero;
    }

    // Runs frames until the clip has run out (bounded by its length plus a margin).
    private void RunPast(string clip) =>
        _stage.Frames((int)MathF.Ceiling(_asset.Definition.FindClip(clip)!.Duration / Frame) + 5, Frame);

    [Fact]
    public void TheLoaderSitsCentredWithTheSkeletonsOriginAtTheBottomCentreAndScalesByAHundred()
    {
        var hero = Hero.Create(null, _asset);
        Assert.Equal("AnimationComponent", hero.name);
        Assert.Equal(new Vector2(UIAnimation.defaultWidth, UIAnimation.defaultHeight), hero.size);
        var loader = Assert.IsType<AnimationLoader>(Assert.Single(hero.children));
        Assert.Equal(new Vector2(100, 100), loader.Size);
        Assert.Equal(new Vector2(50, 50), loader.XY);
        Assert.Equal(new Vector2(50, 100), loader.Anchor);
        Assert.Same(_asset, hero.asset);
        // The skeleton is scaled by 100 times animationScale, so 0.5 gives 50; z stays 1.
        Assert.Equal(new Vector3(100, 100, 1), hero.animation!.Transform.LocalScale);

        hero.animationScale = 0.5f;
        Assert.Equal(0.5f, hero.animationScale);
        Assert.Equal(new Vector3(50, 50, 1), hero.animation.Transform.LocalScale);

        hero.SetSize(300, 200);
        // The loader stays centred when the wrapper changes size: half of 300 x 200 is (150, 100).
        Assert.Equal(new Vector2(150, 100), loader.XY);

        hero.SetSkin("weapon/sword");
        Assert.Equal("weapon/sword", hero.skinName);
        Assert.Equal("weapon/sword", hero.skin!.Name);
        Assert.Throws<ArgumentException>(() => hero.SetSkin("weapon/none"));
    }

    [Fact]
    public void PlayingTheCurrentClipDoesNotRestartItAndAOneShotReturnsToTheDefaultOnce()
    {
        var hero = OnStage();
        hero.Play("run", true);
        _stage.Frames(5, Frame);
        var player = hero.animation!.Player!;
        var running = player.CurrentOf(0)!;
        var time = running.PlayTime;
        hero.Play("run", true);
        // The same entry with the same play time shows that asking for the running clip again is
        // ignored and does not start it over.
        Assert.Same(running, player.CurrentOf(0));
        Assert.Equal(time, running.PlayTime);

        hero.Play("attack");
        Assert.Equal("attack", hero.animation.AnimationName);
        RunPast("attack");
        // The one-shot has run out, so the default was played once, and it loops.
        Assert.Equal(1, hero.Defaults);
        Assert.Equal("idle", hero.animation.AnimationName);
        Assert.True(player.CurrentOf(0)!.Loop);

        // The one-shot handler removed itself: another clip running out leaves the default alone.
        hero.animation.Loop = false;
        hero.animation.AnimationName = "attack";
        RunPast("attack");
        Assert.Equal(1, hero.Defaults);
    }

    [Fact]
    public void AOneShotReplacedBeforeItEndsDoesNotForceTheDefaultOverTheNewClip()
    {
        var hero = OnStage();
        hero.Play("attack");
        _stage.Frames(2, Frame);
        hero.Play("run", true);
        // Runs beyond the time at which attack would have ended, so a return to the default still
        // pending from it would show up here.
        RunPast("attack");
        Assert.Equal(0, hero.Defaults);
        Assert.Equal("run", hero.animation!.AnimationName);
    }

    [Fact]
    public void AnimationNotificationsReachTheHooksOnlyWhileOnStage()
    {
        var hero = OnStage();
        hero.Play("attack");
        RunPast("attack");
        // The finished clip reports complete and then end before the default clip starts.
        Assert.Equal(["start attack", "event hit", "complete attack", "end attack", "start idle"], hero.Heard);

        hero.RemoveFromParent();
        _stage.Frames(1);
        hero.Heard.Clear();
        hero.Play("attack");
        RunPast("attack");
        Assert.Empty(hero.Heard);
        // Off stage the clip still runs out and the default is played a second time; only the
        // hooks stay silent.
        Assert.Equal(2, hero.Defaults);

        // Back on stage with a new loader: only the new figure is heard, once per notification.
        _stage.Stage.AddChild(hero.displayObject);
        _stage.Frames(1);
        var old = hero.animation!;
        hero.Recreate(_asset);
        Assert.NotSame(old, hero.animation);
        hero.Play("attack");
        // The replaced figure can still change its clip, but its start must no longer reach the
        // wrapper's hooks.
        old.AnimationName = "run";
        Assert.Equal(["start attack"], hero.Heard);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void TheFigureIsDrawnInTheUiPassStandingOnTheBottomCentreAndGoesWithTheWrapper(float scale)
    {
        var hero = OnStage();
        hero.SetXY(400, 800);
        hero.animationScale = scale;
        _stage.Frames(1);
        var atlas = _asset.Atlases[0].Texture;
        // Vertices drawn with the figure's atlas texture, which separates it from everything else
        // on the stage.
        var points = _stage.Backend.Calls.Where(c => ReferenceEquals(c.Texture, atlas)).SelectMany(c => c.Vertices).Select(v => v.Position).ToList();
        Assert.NotEmpty(points);
        // The skeleton's origin (its feet) is at the wrapper's bottom centre, (450, 900) on screen; it stands upwards.
        Assert.InRange(points.Average(p => p.X), 450 - (30 * scale), 450 + (30 * scale));
        Assert.InRange(points.Max(p => p.Y), 900 - (30 * scale), 900 + (30 * scale));
        // The figure's height shrinks with the scale while its feet stay put: the top lies between
        // 640 and 750 at scale 1, and between 770 and 825 at 0.5.
        Assert.InRange(points.Min(p => p.Y), 900 - (260 * scale), 900 - (150 * scale));

        hero.visible = false;
        _stage.Frames(1);
        Assert.DoesNotContain(_stage.Backend.Calls, c => ReferenceEquals(c.Texture, atlas));

        var figure = hero.animation!;
        hero.Dispose();
        _stage.Frames(1);
        // Disposing the wrapper also destroys the figure's scene object, checked after a frame has
        // passed.
        Assert.True(figure.SceneObject.IsDestroyed);
    }

    [Fact]
    public void WithoutALoaderThereIsNoAnimationToPlay()
    {
        var hero = Hero.Create(null, null);
        Assert.Null(hero.animation);
        // With no figure, Play does nothing and the scale is just remembered, but SetSkin throws,
        // since there is no skeleton to look the skin up in.
        hero.Play("run", true);
        hero.animationScale = 2f;
        Assert.Equal(2f, hero.animationScale);
        Assert.Null(hero.skinName);
        Assert.Throws<InvalidOperationException>(() => hero.SetSkin("weapon/sword"));
    }
}
