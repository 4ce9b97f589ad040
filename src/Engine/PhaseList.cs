namespace Orvane.Engine;

/// <summary>
/// The behaviours called in one phase. Removal clears the behaviour's slot and compaction happens
/// after a pass, so the list can change while it is walked: behaviours appended during a pass run
/// from the next pass, removed ones are never called again.
/// </summary>
internal sealed class PhaseList
{
    private readonly PhaseKind _kind;
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
    private bool _walking;

    public PhaseList(PhaseKind kind)
    {
        _kind = kind;
    }

    public int Count => _count - _holes;

    public void Add(Behaviour behaviour)
    {
        if (_count == _items.Length)
        {
            if (!_walking && _holes > 0)
            {
                Compact();
            }

            if (_count == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
            }
        }

        behaviour.SlotIn(_kind) = _count;
        _items[_count++] = behaviour;
    }

    public void Remove(Behaviour behaviour)
    {
        ref var slot = ref behaviour.SlotIn(_kind);
        if (slot < 0)
        {
            return;
        }

        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    public void Clear()
    {
        for (var i = 0; i < _count; i++)
        {
            if (_items[i] is { } b)
            {
                b.SlotIn(_kind) = -1;
            }
        }

        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }

    public void RunFrame() => Run<FrameCall>();

    public void RunLateFrame() => Run<LateFrameCall>();

    public void RunFixedStep() => Run<FixedStepCall>();

    private void Run<TCall>() where TCall : struct, ICall
    {
        var count = _count;
        var i = 0;
        _walking = true;
        try
        {
            // The try sits outside the tight loop; after a throw the walk resumes with the next entry.
            while (i < count)
            {
                try
                {
                    for (; i < count; i++)
                    {
                        var b = _items[i];
                        if (b is not null && (!default(TCall).NeedsStartCheck || b.HasStarted))
                        {
                            default(TCall).Invoke(b);
                        }
                    }
                }
                catch (Exception e)
                {
                    i++;
                    EngineLog.Exception(e);
                }
            }
        }
        finally
        {
            _walking = false;
        }

        if (_holes > 0)
        {
            Compact();
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var b = _items[read];
            if (b is not null)
            {
                b.SlotIn(_kind) = write;
                _items[write++] = b;
            }
        }

        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }

    private interface ICall
    {
        bool NeedsStartCheck { get; }

        void Invoke(Behaviour behaviour);
    }

    // Every behaviour in the frame list had its first-frame call: those run just before the pass and
    // behaviours enabled during it are appended past its end. The late and fixed passes can meet
    // behaviours enabled since then, so they check.
    private readonly struct FrameCall : ICall
    {
        public bool NeedsStartCheck => false;

        public void Invoke(Behaviour behaviour) => behaviour.InvokeFrame();
    }

    private readonly struct LateFrameCall : ICall
    {
        public bool NeedsStartCheck => true;

        public void Invoke(Behaviour behaviour) => behaviour.InvokeLateFrame();
    }

    private readonly struct FixedStepCall : ICall
    {
        public bool NeedsStartCheck => true;

        public void Invoke(Behaviour behaviour) => behaviour.InvokeFixedStep();
    }
}
