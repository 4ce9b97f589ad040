using System.Diagnostics;

namespace Orvane.Engine.Android;

/// <summary>
/// The toasts currently on screen, in the order they were shown. A toast stays visible for its
/// duration of real time (2 s short, 3.5 s long) from <see cref="Show"/>. Thread-safe; the
/// renderer reads <see cref="Visible"/> every frame.
/// </summary>
public sealed class ToastBoard
{
    private readonly List<(string Text, TimeSpan Until)> _toasts = [];
    private readonly Func<TimeSpan> _clock;
    private string[]? _snapshot;
    private int _count;

    /// <summary>Uses the process's real-time clock.</summary>
    public ToastBoard() : this(Stopwatch.StartNew()) { }

    private ToastBoard(Stopwatch watch) : this(() => watch.Elapsed) { }

    /// <summary>Uses the given clock (tests step it by hand).</summary>
    public ToastBoard(Func<TimeSpan> clock) => _clock = clock ?? throw new ArgumentNullException(nameof(clock));

    /// <summary>Raised (on the caller's thread) when a toast is shown.</summary>
    public event Action<string>? Shown;

    /// <summary>Puts a toast on screen for the duration.</summary>
    public void Show(string text, TimeSpan duration)
    {
        ArgumentNullException.ThrowIfNull(text);
        lock (_toasts)
        {
            _toasts.Add((text, _clock() + duration));
            _snapshot = null;
            Volatile.Write(ref _count, _toasts.Count);
        }
        Shown?.Invoke(text);
    }

    /// <summary>Texts of the toasts still within their duration, oldest first. Read every frame:
    /// with no toasts it takes no lock, and the list is built again only when it changed.</summary>
    public IReadOnlyList<string> Visible
    {
        get
        {
            if (Volatile.Read(ref _count) == 0)
            {
                return [];
            }
            var now = _clock();
            lock (_toasts)
            {
                var kept = 0;
                for (var i = 0; i < _toasts.Count; i++)
                {
                    if (_toasts[i].Until > now)
                    {
                        _toasts[kept++] = _toasts[i];
                    }
                }
                if (kept != _toasts.Count)
                {
                    _toasts.RemoveRange(kept, _toasts.Count - kept);
                    _snapshot = null;
                    Volatile.Write(ref _count, kept);
                }
                if (_snapshot is null)
                {
                    _snapshot = new string[_toasts.Count];
                    for (var i = 0; i < _snapshot.Length; i++)
                    {
                        _snapshot[i] = _toasts[i].Text;
                    }
                }
                return _snapshot;
            }
        }
    }

    /// <summary>Removes every toast.</summary>
    public void Clear()
    {
        lock (_toasts)
        {
            _toasts.Clear();
            _snapshot = null;
            Volatile.Write(ref _count, 0);
        }
    }
}
