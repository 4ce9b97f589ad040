namespace Orvane.Skeletal;

/// <summary>A named animation of a skeleton: channels that pose bones and slots, and user events.</summary>
public sealed class SkeletonClip
{
    public SkeletonClip(string name, IReadOnlyList<ClipChannel> channels, EventChannel? events, float duration)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Channels = channels ?? throw new ArgumentNullException(nameof(channels));
        Events = events;
        Duration = duration >= 0f ? duration : throw new ArgumentOutOfRangeException(nameof(duration), $"Clip '{name}': negative duration {duration}.");
    }

    public string Name { get; }

    public IReadOnlyList<ClipChannel> Channels { get; }

    public EventChannel? Events { get; }

    /// <summary>Seconds; the end of the last key unless the data gives more.</summary>
    public float Duration { get; }

    /// <summary>The clip time for a play time: wrapped when looping, held at the end otherwise.</summary>
    public float ClipTime(float playTime, bool loop)
    {
        if (Duration <= 0f)
        {
            return 0f;
        }
        if (!loop)
        {
            return Math.Min(playTime, Duration);
        }
        var t = playTime % Duration;
        // The last moment of a loop shows the end pose, not the start.
        return t == 0f && playTime > 0f ? Duration : t;
    }

    /// <summary>Poses the skeleton at a play time, blended from the current pose by <paramref name="alpha"/>.</summary>
    public void Apply(Skeleton skeleton, float playTime, bool loop, float alpha = 1f)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        var time = ClipTime(playTime, loop);
        var channels = Channels;
        for (var i = 0; i < channels.Count; i++)
        {
            channels[i].Apply(skeleton, time, alpha);
        }
    }

    public override string ToString() => $"Clip '{Name}' ({Duration:0.###}s)";
}
