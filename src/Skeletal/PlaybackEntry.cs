namespace Orvane.Skeletal;

/// <summary>
/// One clip played on a track of an <see cref="AnimationPlayer"/>: current, or queued after
/// another. Its notifications fire before the player's own of the same kind.
/// </summary>
public sealed class PlaybackEntry
{
    internal PlaybackEntry(AnimationPlayer player, int trackIndex, SkeletonClip clip, bool loop)
    {
        Player = player;
        TrackIndex = trackIndex;
        Clip = clip;
        Loop = loop;
    }

    public AnimationPlayer Player { get; }

    public int TrackIndex { get; }

    public SkeletonClip Clip { get; }

    public bool Loop { get; set; }

    /// <summary>Speed of this entry on top of the player's; 0 holds it.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds played (scaled), from 0 at the start.</summary>
    public float PlayTime { get; set; }

    /// <summary>The clip time shown now.</summary>
    public float ClipTime => Clip.ClipTime(PlayTime, Loop);

    /// <summary>For a queued entry: the play time of the entry before it at which it starts.</summary>
    public float Delay { get; internal set; }

    /// <summary>The entry queued after this one, if any.</summary>
    public PlaybackEntry? Next { get; internal set; }

    /// <summary>The entry this one cross-fades from, while the fade lasts.</summary>
    public PlaybackEntry? FadingFrom { get; internal set; }

    public float FadeDuration { get; set; }

    public float FadeTime { get; internal set; }

    /// <summary>How many times the clip has reached its end.</summary>
    public int CompletedCount { get; internal set; }

    public bool IsEnded { get; internal set; }

    public event Action<PlaybackEntry>? Started;

    public event Action<PlaybackEntry>? Ended;

    public event Action<PlaybackEntry>? Completed;

    public event Action<PlaybackEntry, SkeletonEvent>? EventFired;

    internal void RaiseStarted() => Started?.Invoke(this);

    internal void RaiseEnded() => Ended?.Invoke(this);

    internal void RaiseCompleted() => Completed?.Invoke(this);

    internal void RaiseEvent(SkeletonEvent e) => EventFired?.Invoke(this, e);

    public override string ToString() => $"{Clip.Name} on track {TrackIndex}";
}
