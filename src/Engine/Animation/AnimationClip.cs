using Orvane.Engine.Rendering;

namespace Orvane.Engine.Animation;

/// <summary>A named run of sprite frames shown evenly over <see cref="Length"/> seconds.</summary>
public sealed class AnimationClip
{
    /// <exception cref="ArgumentOutOfRangeException">A length that is not positive.</exception>
    public AnimationClip(string name, IReadOnlyList<Sprite> frames, float length, bool loop = true)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(frames);
        if (!(length > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(length), $"Clip '{name}' needs a positive length, got {length}.");
        }
        Name = name;
        Frames = frames;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<Sprite> Frames { get; }

    /// <summary>The frame shown at a time since the clip started (held on the last frame when not looping).</summary>
    public Sprite? FrameAt(float time)
    {
        if (Frames.Count == 0)
        {
            return null;
        }
        var t = Loop ? time % Length : Math.Min(time, Length);
        var index = (int)(t / Length * Frames.Count);
        return Frames[Math.Clamp(index, 0, Frames.Count - 1)];
    }

    public override string ToString() => $"AnimationClip '{Name}' {Length} s";
}
