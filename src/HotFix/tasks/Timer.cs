using Orvane.Engine;

namespace HotFix_Orvane;

/// <summary>An interval or per-frame timer advanced by its <see cref="Manager.TimerMgr"/>.</summary>
public sealed class Timer
{
    private static readonly object obj = new();
    private static int _identityUID;

    public float m_interval;
    public Action? m_action;
    public Action<float>? m_actionUpdate;
    public int m_num;
    public int UID;
    public bool isStart;
    public bool isUpdateInterval;
    public float m_TimeTotal;
    public bool m_ignoreTimeScale;

    // In its manager's run list: set when registered, cleared when the manager stops it. The
    // manager's id map may still hold an ended timer's id for a while; this tells it apart.
    internal bool listed;

    // This object's number among the timers its manager made (its cache queues numbers).
    internal int cacheNumber;

    // Its registration number in its manager's run list while listed.
    internal int listOrder;

    /// <summary>Starts an interval timer under a new id; a negative <paramref name="num"/> repeats without end.</summary>
    public void Start(float interval, Action action, int num = -1, bool ignoreTimeScale = false)
    {
        UID = NextId();
        m_action = action;
        m_interval = interval;
        m_num = num;
        isStart = true;
        isUpdateInterval = false;
        m_ignoreTimeScale = ignoreTimeScale;
    }

    /// <summary>Starts a per-frame timer under a new id.</summary>
    public void StartUpdate(Action<float> action, bool ignoreTimeScale = false)
    {
        UID = NextId();
        m_actionUpdate = action;
        isStart = true;
        isUpdateInterval = true;
        m_ignoreTimeScale = ignoreTimeScale;
    }

    public void Stop()
    {
        isStart = false;
        m_TimeTotal = 0;
    }

    /// <summary>Advances the timer by one pass; an interval timer fires at most once per pass.</summary>
    public void Update(float deltaTime)
    {
        if (!isStart)
        {
            return;
        }
        if (m_ignoreTimeScale)
        {
            var scale = Time.TimeScale;
            if (scale != 0)
            {
                deltaTime /= scale;
            }
        }
        if (isUpdateInterval)
        {
            m_actionUpdate?.Invoke(deltaTime);
            return;
        }
        m_TimeTotal += deltaTime;
        if (!(m_TimeTotal > m_interval))
        {
            return;
        }
        m_TimeTotal -= m_interval;
        var firingId = UID;
        m_action?.Invoke();
        // An action that stopped this timer and started a new one on the same object must not
        // use up the new timer's count.
        if (UID == firingId && m_num > 0)
        {
            m_num--;
        }
    }

    private static int NextId()
    {
        lock (obj)
        {
            _identityUID++;
            return _identityUID;
        }
    }
}
