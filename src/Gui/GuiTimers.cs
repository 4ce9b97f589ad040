namespace Orvane.Gui;

/// <summary>
/// Callbacks run by the Gui frame: after a delay, every interval a number of times (0: until
/// removed), or every frame. A callback is known by the delegate it was added with; adding it
/// again replaces its timing. Callbacks that throw are logged and stay scheduled.
/// </summary>
public static class GuiTimers
{
    private static readonly List<Entry> s_entries = [];
    private static bool s_advancing;

    /// <summary>The number of scheduled callbacks.</summary>
    public static int Count => s_entries.Count(e => !e.Removed);

    /// <summary>Runs <paramref name="callback"/> every <paramref name="interval"/> seconds, <paramref name="repeat"/> times (0: until removed).</summary>
    public static void Add(float interval, int repeat, Action<object?> callback, object? parameter = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!(interval >= 0f) || repeat < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(interval), $"A Gui timer needs an interval of at least 0 and a repeat count of at least 0, got {interval} and {repeat}.");
        }
        Remove(callback);
        s_entries.Add(new Entry(callback, parameter, interval, repeat));
    }

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="delay"/> seconds (0: in the next Gui frame).</summary>
    public static void CallLater(Action<object?> callback, float delay = 0f, object? parameter = null) => Add(delay, 1, callback, parameter);

    /// <summary>Runs <paramref name="callback"/> every Gui frame until removed.</summary>
    public static void AddUpdate(Action<object?> callback, object? parameter = null) => Add(0f, 0, callback, parameter);

    public static bool Exists(Action<object?> callback) => s_entries.Exists(e => !e.Removed && e.Callback == callback);

    public static void Remove(Action<object?> callback)
    {
        for (var i = s_entries.Count - 1; i >= 0; i--)
        {
            if (s_entries[i].Callback == callback)
            {
                s_entries[i].Removed = true;
                if (!s_advancing)
                {
                    s_entries.RemoveAt(i);
                }
            }
        }
    }

    /// <summary>Forgets every callback.</summary>
    public static void Clear()
    {
        foreach (var e in s_entries)
        {
            e.Removed = true;
        }
        if (!s_advancing)
        {
            s_entries.Clear();
        }
    }

    internal static void Advance(float delta)
    {
        s_advancing = true;
        try
        {
            // Callbacks added while this runs wait for the next frame.
            var count = s_entries.Count;
            for (var i = 0; i < count; i++)
            {
                var e = s_entries[i];
                if (e.Removed)
                {
                    continue;
                }
                e.Elapsed += delta;
                if (e.Elapsed + 1e-6f < e.Interval)
                {
                    continue;
                }
                e.Elapsed = e.Interval > 0f ? e.Elapsed - e.Interval : 0f;
                if (e.Repeat > 0 && ++e.Done >= e.Repeat)
                {
                    e.Removed = true;
                }
                try
                {
                    e.Callback(e.Parameter);
                }
                catch (Exception ex)
                {
                    Orvane.Engine.EngineLog.Exception(ex);
                }
            }
        }
        finally
        {
            s_advancing = false;
            s_entries.RemoveAll(static e => e.Removed);
        }
    }

    private sealed class Entry(Action<object?> callback, object? parameter, float interval, int repeat)
    {
        public Action<object?> Callback { get; } = callback;
        public object? Parameter { get; } = parameter;
        public float Interval { get; } = interval;
        public int Repeat { get; } = repeat;
        public float Elapsed { get; set; }
        public int Done { get; set; }
        public bool Removed { get; set; }
    }
}
