namespace Orvane.Engine;

/// <summary>
/// The behaviours called in one phase. Removal only marks an entry stale (its registration token no
/// longer matches) and compaction happens after a pass, so the list can change while it is walked:
/// entries appended during a pass run from the next pass, stale entries are never called again.
/// </summary>
internal sealed class PhaseList
{
    private Entry[] _items = new Entry[64];
    private int _count;
    private int _stale;
    private bool _walking;

    public int Count => _count - _stale;

    public void Add(Behaviour behaviour)
    {
        if (_count == _items.Length)
        {
            if (!_walking && _stale > 0)
            {
                Compact();
            }

            if (_count == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
            }
        }

        _items[_count++] = new Entry(behaviour, behaviour.RegistrationToken);
    }

    public void MarkRemoved() => _stale++;

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _stale = 0;
    }

    public void RunFrame() => Run(Phase.Frame);

    public void RunLateFrame() => Run(Phase.LateFrame);

    public void RunFixedStep() => Run(Phase.FixedStep);

    private void Run(Phase phase)
    {
        var count = _count;
        _walking = true;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var entry = _items[i];
                var b = entry.Behaviour;
                if (entry.Token != b.RegistrationToken || !b.HasStarted)
                {
                    continue;
                }

                try
                {
                    switch (phase)
                    {
                        case Phase.Frame:
                            b.InvokeFrame();
                            break;
                        case Phase.LateFrame:
                            b.InvokeLateFrame();
                            break;
                        default:
                            b.InvokeFixedStep();
                            break;
                    }
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e);
                }
            }
        }
        finally
        {
            _walking = false;
        }

        if (_stale > 0)
        {
            Compact();
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var entry = _items[read];
            if (entry.Token == entry.Behaviour.RegistrationToken)
            {
                _items[write++] = entry;
            }
        }

        Array.Clear(_items, write, _count - write);
        _count = write;
        _stale = 0;
    }

    private enum Phase
    {
        Frame,
        LateFrame,
        FixedStep,
    }

    private readonly struct Entry(Behaviour behaviour, int token)
    {
        public readonly Behaviour Behaviour = behaviour;
        public readonly int Token = token;
    }
}
