using System.Numerics;
using Orvane.Engine;
using Orvane.Tweening;

namespace Orvane.Gui;

// Object tweens: started on the engine's default tween runner with this object as their target,
// so disposing the object kills them.
public partial class GuiObject
{
    private bool _tweened;

    /// <summary>Tweens the position to <paramref name="to"/>; refuses when no engine runs.</summary>
    public Vector2Tween TweenMove(Vector2 to, float duration) =>
        Start(new Vector2Tween(() => XY, v => XY = v, to, duration));

    public FloatTween TweenMoveX(float to, float duration) =>
        Start(new FloatTween(() => X, v => X = v, to, duration));

    public FloatTween TweenMoveY(float to, float duration) =>
        Start(new FloatTween(() => Y, v => Y = v, to, duration));

    /// <summary>Tweens the scale factors to <paramref name="to"/>.</summary>
    public Vector2Tween TweenScale(Vector2 to, float duration) =>
        Start(new Vector2Tween(() => Scale, v => Scale = v, to, duration));

    public Vector2Tween TweenResize(Vector2 to, float duration) =>
        Start(new Vector2Tween(() => Size, v => Size = Vector2.Max(v, Vector2.Zero), to, duration));

    public FloatTween TweenFade(float to, float duration) =>
        Start(new FloatTween(() => Alpha, v => Alpha = v, to, duration));

    /// <summary>Tweens the rotation (degrees) to <paramref name="to"/>.</summary>
    public FloatTween TweenRotate(float to, float duration) =>
        Start(new FloatTween(() => Rotation, v => Rotation = v, to, duration));

    /// <summary>Kills the tweens of this object; with <paramref name="complete"/> they jump to their end first. Returns how many.</summary>
    public int KillTweens(bool complete = false) =>
        !_tweened || EngineRuntime.Current is null ? 0 : TweenRunner.Default.KillTarget(this, complete);

    private T Start<T>(T tween) where T : Tween
    {
        if (IsDisposed)
        {
            throw new ObjectDisposedException(ToString(), $"{this} is disposed; it cannot be tweened.");
        }
        tween.Target = this;
        _tweened = true;
        TweenRunner.Default.Add(tween);
        return tween;
    }
}
