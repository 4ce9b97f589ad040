namespace Orvane.Skeletal;

/// <summary>Cross-fade durations between clips of one skeleton: per pair, else <see cref="DefaultMix"/>.</summary>
public sealed class MixTable
{
    private readonly Dictionary<(string From, string To), float> _mixes = [];
    private float _defaultMix;

    public MixTable(SkeletonDefinition definition) => Definition = definition ?? throw new ArgumentNullException(nameof(definition));

    public SkeletonDefinition Definition { get; }

    /// <summary>Seconds of cross-fade for pairs without their own; 0 switches at once. Refuses a negative value.</summary>
    public float DefaultMix
    {
        get => _defaultMix;
        set => _defaultMix = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), $"A mix duration cannot be negative ({value}).");
    }

    /// <exception cref="ArgumentException">A clip the skeleton lacks, or a negative duration.</exception>
    public void SetMix(string fromClip, string toClip, float seconds)
    {
        if (Definition.FindClip(fromClip) is null || Definition.FindClip(toClip) is null)
        {
            throw new ArgumentException($"Skeleton '{Definition.Name}' has no clip '{(Definition.FindClip(fromClip) is null ? fromClip : toClip)}'.");
        }
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        _mixes[(fromClip, toClip)] = seconds;
    }

    public float GetMix(SkeletonClip from, SkeletonClip to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        return _mixes.TryGetValue((from.Name, to.Name), out var seconds) ? seconds : _defaultMix;
    }
}
