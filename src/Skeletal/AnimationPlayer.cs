namespace Orvane.Skeletal;

/// <summary>
/// Plays clips of one skeleton on numbered tracks (higher tracks apply over lower ones).
/// <see cref="Update"/> advances time and raises, in order, start, user events, complete and
/// end notifications; <see cref="Apply"/> poses a skeleton. A looping entry completes at the
/// end of every cycle; a non-looping entry completes once and, with nothing queued after it,
/// ends there and leaves the track empty, its last pose still applied until the track gets a
/// new entry (which cross-fades from it) or is cleared. Notifications are
/// raised after the player's state is updated, so handlers may set or queue clips.
/// </summary>
public sealed class AnimationPlayer
{
    private const int MaxCyclesPerUpdate = 1000;

    private readonly List<PlaybackEntry?> _tracks = [];
    private readonly List<PlaybackEntry?> _held = [];
    private readonly Queue<(int Kind, PlaybackEntry Entry, SkeletonEvent? Event)> _pending = new();
    private readonly List<SkeletonEvent> _fired = [];
    private bool _draining;

    public AnimationPlayer(CrossFadeTable fades) => Fades = fades ?? throw new ArgumentNullException(nameof(fades));

    public AnimationPlayer(SkeletonDefinition definition) : this(new CrossFadeTable(definition))
    {
    }

    public CrossFadeTable Fades { get; }

    public SkeletonDefinition Definition => Fades.Definition;

    /// <summary>Speed of every track; 0 freezes the player. Refuses a negative value.</summary>
    public float TimeScale
    {
        get;
        set => field = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), $"A time scale cannot be negative ({value}).");
    } = 1f;

    /// <summary>The current entry of each track (null for an empty track).</summary>
    public IReadOnlyList<PlaybackEntry?> Tracks => _tracks;

    public event Action<PlaybackEntry>? Started;

    public event Action<PlaybackEntry>? Ended;

    public event Action<PlaybackEntry>? Completed;

    public event Action<PlaybackEntry, SkeletonEvent>? EventFired;

    /// <summary>The current entry of a track, or null.</summary>
    public PlaybackEntry? CurrentOf(int trackIndex) => trackIndex >= 0 && trackIndex < _tracks.Count ? _tracks[trackIndex] : null;

    /// <summary>Plays the named clip on the track now, ending what played there (and dropping what was queued).</summary>
    /// <exception cref="ArgumentException">The skeleton has no clip of that name; the message names it.</exception>
    public PlaybackEntry SetAnimation(int trackIndex, string clipName, bool loop) => SetAnimation(trackIndex, FindClip(clipName), loop);

    /// <inheritdoc cref="SetAnimation(int, string, bool)"/>
    public PlaybackEntry SetAnimation(int trackIndex, SkeletonClip clip, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        ArgumentNullException.ThrowIfNull(clip);
        var entry = new PlaybackEntry(this, trackIndex, clip, loop);
        Replace(trackIndex, entry);
        Drain();
        return entry;
    }

    /// <summary>
    /// Queues the named clip after the last entry of the track. It starts <paramref name="delay"/>
    /// seconds after that entry started; a delay of 0 or less counts from that entry's clip end
    /// (0: right at its end, -0.2: 0.2 s before it). On an empty track it plays now.
    /// </summary>
    /// <exception cref="ArgumentException">The skeleton has no clip of that name.</exception>
    public PlaybackEntry AddAnimation(int trackIndex, string clipName, bool loop, float delay = 0f)
        => AddAnimation(trackIndex, FindClip(clipName), loop, delay);

    /// <inheritdoc cref="AddAnimation(int, string, bool, float)"/>
    public PlaybackEntry AddAnimation(int trackIndex, SkeletonClip clip, bool loop, float delay = 0f)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        ArgumentNullException.ThrowIfNull(clip);
        if (CurrentOf(trackIndex) is not { } last)
        {
            return SetAnimation(trackIndex, clip, loop);
        }
        while (last.Next is { } next)
        {
            last = next;
        }
        var entry = new PlaybackEntry(this, trackIndex, clip, loop)
        {
            Delay = Math.Max(0f, delay <= 0f ? last.Clip.Duration + delay : delay),
        };
        last.Next = entry;
        return entry;
    }

    /// <summary>Ends the track's entry (and drops its queue); the track no longer poses the skeleton.</summary>
    public void ClearTrack(int trackIndex)
    {
        if (trackIndex >= 0 && trackIndex < _held.Count)
        {
            _held[trackIndex] = null;
        }
        if (CurrentOf(trackIndex) is not { } current)
        {
            return;
        }
        _tracks[trackIndex] = null;
        current.Next = null;
        current.FadingFrom = null;
        End(current);
        Drain();
    }

    public void ClearTracks()
    {
        for (var i = 0; i < _tracks.Count; i++)
        {
            ClearTrack(i);
        }
    }

    /// <summary>Advances every track by <paramref name="deltaSeconds"/> × <see cref="TimeScale"/> × the entry's time scale.</summary>
    public void Update(float deltaSeconds)
    {
        if (deltaSeconds < 0f || !float.IsFinite(deltaSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(deltaSeconds), $"A frame cannot last {deltaSeconds} s.");
        }
        var delta = deltaSeconds * TimeScale;
        for (var i = 0; i < _tracks.Count; i++)
        {
            if (_tracks[i] is not { } entry)
            {
                continue;
            }
            if (entry.FadingFrom is { } from)
            {
                from.PlayTime += delta * from.TimeScale;
                entry.FadeTime += delta;
                if (entry.FadeTime >= entry.FadeDuration)
                {
                    entry.FadingFrom = null;
                }
            }
            Advance(i, entry, delta * entry.TimeScale);
        }
        Drain();
    }

    /// <summary>Poses the skeleton with every track's entry (cross-fading where a fade is under way).</summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        for (var i = 0; i < _tracks.Count; i++)
        {
            if ((_tracks[i] ?? _held[i]) is not { } entry)
            {
                continue;
            }
            if (entry.FadingFrom is { } from && entry.FadeDuration > 0f)
            {
                from.Clip.Apply(skeleton, from.PlayTime, from.Loop);
                entry.Clip.Apply(skeleton, entry.PlayTime, entry.Loop, Math.Clamp(entry.FadeTime / entry.FadeDuration, 0f, 1f));
            }
            else
            {
                entry.Clip.Apply(skeleton, entry.PlayTime, entry.Loop);
            }
        }
    }

    private SkeletonClip FindClip(string clipName)
    {
        ArgumentNullException.ThrowIfNull(clipName);
        return Definition.FindClip(clipName) ?? throw new ArgumentException($"Skeleton '{Definition.Name}' has no animation '{clipName}'.", nameof(clipName));
    }

    private void Replace(int trackIndex, PlaybackEntry entry)
    {
        while (_tracks.Count <= trackIndex)
        {
            _tracks.Add(null);
            _held.Add(null);
        }
        var held = _held[trackIndex];
        _held[trackIndex] = null;
        if ((_tracks[trackIndex] ?? held) is { } current)
        {
            current.Next = null;
            current.FadingFrom = null;
            var fade = Fades.GetFade(current.Clip, entry.Clip);
            if (fade > 0f)
            {
                entry.FadingFrom = current;
                entry.FadeDuration = fade;
            }
            End(current);
        }
        _tracks[trackIndex] = entry;
        _pending.Enqueue((0, entry, null));
    }

    private void End(PlaybackEntry entry)
    {
        if (!entry.IsEnded)
        {
            entry.IsEnded = true;
            _pending.Enqueue((3, entry, null));
        }
    }

    private void Advance(int trackIndex, PlaybackEntry entry, float step)
    {
        while (true)
        {
            var from = entry.PlayTime;
            var to = from + step;
            if (entry.Next is { } next && to >= next.Delay)
            {
                Collect(entry, from, Math.Max(from, next.Delay));
                entry.PlayTime = Math.Max(from, next.Delay);
                var overflow = to - entry.PlayTime;
                Replace(trackIndex, next);
                entry = next;
                step = overflow * next.TimeScale;
                continue;
            }
            Collect(entry, from, to);
            entry.PlayTime = to;
            if (!entry.Loop && entry.Next is null && entry.CompletedCount > 0)
            {
                _tracks[trackIndex] = null;
                _held[trackIndex] = entry;
                entry.FadingFrom = null;
                End(entry);
            }
            return;
        }
    }

    // Queues the user events and completions of play times [from, to).
    private void Collect(PlaybackEntry entry, float from, float to)
    {
        var clip = entry.Clip;
        var duration = clip.Duration;
        if (duration <= 0f)
        {
            if (entry.CompletedCount == 0 || entry.Loop && to > from)
            {
                if (entry.CompletedCount == 0)
                {
                    Fire(entry, 0f, 0f, includeEnd: true);
                }
                Complete(entry);
            }
            return;
        }
        if (!entry.Loop)
        {
            if (from < duration || from == 0f && entry.CompletedCount == 0)
            {
                var reachesEnd = to >= duration;
                Fire(entry, from, Math.Min(to, duration), reachesEnd);
                if (reachesEnd)
                {
                    Complete(entry);
                }
            }
            return;
        }
        var cycleStart = MathF.Floor(from / duration) * duration;
        for (var cycles = 0; from < to && cycles < MaxCyclesPerUpdate; cycles++)
        {
            var cycleEnd = cycleStart + duration;
            var crosses = to >= cycleEnd;
            Fire(entry, from - cycleStart, Math.Min(to, cycleEnd) - cycleStart, crosses);
            if (crosses)
            {
                Complete(entry);
            }
            cycleStart = cycleEnd;
            from = cycleEnd;
        }
    }

    private void Fire(PlaybackEntry entry, float from, float to, bool includeEnd)
    {
        if (entry.Clip.Events is not { } events)
        {
            return;
        }
        _fired.Clear();
        events.Collect(from, to, includeEnd, _fired);
        foreach (var e in _fired)
        {
            _pending.Enqueue((1, entry, e));
        }
    }

    private void Complete(PlaybackEntry entry)
    {
        entry.CompletedCount++;
        _pending.Enqueue((2, entry, null));
    }

    private void Drain()
    {
        if (_draining)
        {
            return;
        }
        _draining = true;
        try
        {
            while (_pending.TryDequeue(out var item))
            {
                switch (item.Kind)
                {
                    case 0:
                        item.Entry.RaiseStarted();
                        Started?.Invoke(item.Entry);
                        break;
                    case 1:
                        item.Entry.RaiseEvent(item.Event!);
                        EventFired?.Invoke(item.Entry, item.Event!);
                        break;
                    case 2:
                        item.Entry.RaiseCompleted();
                        Completed?.Invoke(item.Entry);
                        break;
                    default:
                        item.Entry.RaiseEnded();
                        Ended?.Invoke(item.Entry);
                        break;
                }
            }
        }
        finally
        {
            _draining = false;
        }
    }
}
