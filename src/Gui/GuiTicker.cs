namespace Orvane.Gui;

/// <summary>Advances running transitions and value animations once per frame (the root calls it in the Gui phase).</summary>
internal sealed class GuiTicker
{
    // Frame deltas summed in floats fall a hair short of the nominal end; this much counts as arrived.
    internal const double TimeEpsilon = 1e-4;

    private readonly List<IGuiAnimation> _running = [];

    public static GuiTicker Instance { get; } = new();

    public int Count => _running.Count;

    public void Add(IGuiAnimation animation)
    {
        if (!_running.Contains(animation))
        {
            _running.Add(animation);
        }
    }

    public void Remove(IGuiAnimation animation) => _running.Remove(animation);

    /// <summary>Stops the animations of a disposed object without completing them.</summary>
    public void CancelFor(GuiObject owner)
    {
        foreach (var animation in _running.ToArray())
        {
            if (ReferenceEquals(animation.Owner, owner))
            {
                animation.Cancel();
                _running.Remove(animation);
            }
        }
    }

    public void Advance(float scaledDelta, float unscaledDelta)
    {
        var count = _running.Count;
        if (count == 0)
        {
            return;
        }
        // A pooled snapshot: animations may start or stop others while the list is walked, and a
        // frame of running transitions allocates nothing.
        var snapshot = System.Buffers.ArrayPool<IGuiAnimation>.Shared.Rent(count);
        _running.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                Step(snapshot[i], scaledDelta, unscaledDelta);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            System.Buffers.ArrayPool<IGuiAnimation>.Shared.Return(snapshot);
        }
    }

    private void Step(IGuiAnimation animation, float scaledDelta, float unscaledDelta)
    {
        if (!_running.Contains(animation))
        {
            return;
        }
        bool finished;
        try
        {
            finished = animation.Advance(animation.IgnoreTimeScale ? unscaledDelta : scaledDelta);
        }
        catch (Exception e)
        {
            Engine.EngineLog.Exception(e);
            finished = true;
        }
        if (finished)
        {
            _running.Remove(animation);
            try
            {
                animation.Complete();
            }
            catch (Exception e)
            {
                Engine.EngineLog.Exception(e);
            }
        }
    }

    public void Clear() => _running.Clear();
}

/// <summary>Something the ticker advances until it reports it finished.</summary>
internal interface IGuiAnimation
{
    GuiObject? Owner { get; }

    bool IgnoreTimeScale { get; }

    /// <summary>Advances by <paramref name="delta"/> seconds; true when finished.</summary>
    bool Advance(float delta);

    /// <summary>Runs the completion callbacks after the animation finished.</summary>
    void Complete();

    /// <summary>Stops without completing.</summary>
    void Cancel();
}
