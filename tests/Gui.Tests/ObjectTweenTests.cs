/*
 * Runs a pulse and a move side by side on one object, counted in frames of 1/60 s, and checks that
 * ending the move disposes the object and its other tween.
 */
using System.Numerics;

namespace Orvane.Gui.Tests;

public sealed class ObjectTweenTests
{
    [Fact]
    public void AYoyoScalePulseAndAMoveWithCompletionRunOnTheEngineFrame()
    {
        using var stage = new GuiTestStage();
        var label = new GuiObject();
        label.SetSize(40, 20);
        label.SetXY(100, 300);
        stage.Stage.AddChild(label);

        var pulse = label.TweenScale(new Vector2(1.5f, 1.5f), 0.2f);
        pulse.Repeat = 1;
        pulse.Yoyo = true;
        var rise = label.TweenMoveY(label.Y - 80, 0.3f);
        rise.Completed += () => label.RemoveFromParent(true);

        // 0.2 s is 12 frames, so the pulse is at its peak here.
        stage.Frames(12);
        Assert.Equal(1.5f, label.ScaleX, 3);
        Assert.Equal(1.5f, label.ScaleY, 3);
        stage.Frames(5);
        // The move takes 18 frames; after 17 the label has risen 80 * 17 / 18, about 75.56. Frame
        // 18 completes it.
        Assert.Equal(300f - (80f * 17f / 18f), label.Y, 2);
        Assert.False(label.IsDisposed);
        stage.Frames(1);
        Assert.Equal(220f, label.Y, 2);
        Assert.True(label.IsDisposed);
        Assert.Null(label.Parent);
        // Disposing killed the pulse half-way back.
        stage.Frames(10);
        Assert.True(pulse.IsKilled);
        Assert.Throws<ObjectDisposedException>(() => label.TweenFade(0, 1));
    }
}
