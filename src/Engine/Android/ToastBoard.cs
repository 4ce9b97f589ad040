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
        }
        Shown?.Invoke(text);
    }

    /// <summary>Texts of the toasts still within their duration, oldest first.</summary>
    public IReadOnlyList<string> Visible
    {
        get
        {
            var now = _clock();
            lock (_toasts)
            {
                _toasts.RemoveAll(t => t.Until <= now);
                return _toasts.Select(t => t.Text).ToArray();
            }
        }
    }

    /// <summary>Removes every toast.</summary>
    public void Clear()
    {
        lock (_toasts)
        {
            _toasts.Clear();
        }
    }
}
