namespace Orvane.Gui;

/// <summary>A linear change of one number over time, advanced by the root's frame step.</summary>
public sealed class GuiValueAnimation : IGuiAnimation
{
    private readonly Action<float> _apply;
    private readonly float _from, _to, _duration;
    private double _elapsed;
    private Action? _onComplete;

    internal GuiValueAnimation(GuiObject owner, float from, float to, float duration, Action<float> apply)
    {
        if (!(duration >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "Duration must be at least 0.");
        }
        Owner = owner;
        _from = from;
        _to = to;
        _duration = duration;
        _apply = apply;
    }

    public GuiObject? Owner { get; }

    public bool IgnoreTimeScale { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Sets the callback run when the animation reaches its end (not when it is killed).</summary>
    public GuiValueAnimation OnComplete(Action callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Stops where it is, without the completion callback.</summary>
    public void Kill()
    {
        GuiTicker.Instance.Remove(this);
        IsPlaying = false;
    }

    internal void Start()
    {
        IsPlaying = true;
        GuiTicker.Instance.Add(this);
    }

    bool IGuiAnimation.Advance(float delta)
    {
        _elapsed += delta;
        var arrived = _duration <= 0f || _elapsed + GuiTicker.TimeEpsilon >= _duration;
        _apply(arrived ? _to : _from + ((_to - _from) * (float)(_elapsed / _duration)));
        return arrived;
    }

    void IGuiAnimation.Complete()
    {
        IsPlaying = false;
        _onComplete?.Invoke();
    }

    void IGuiAnimation.Cancel() => IsPlaying = false;
}
