namespace Orvane.Skeletal;

/// <summary>Cross-fade durations between clips of one skeleton: per pair, else <see cref="DefaultFade"/>.</summary>
public sealed class CrossFadeTable
{
    private readonly Dictionary<(string From, string To), float> _fades = [];
    private float _defaultFade;

    public CrossFadeTable(SkeletonDefinition definition) => Definition = definition ?? throw new ArgumentNullException(nameof(definition));

    public SkeletonDefinition Definition { get; }

    /// <summary>Seconds of cross-fade for pairs without their own; 0 switches at once. Refuses a negative value.</summary>
    public float DefaultFade
    {
        get => _defaultFade;
        set => _defaultFade = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), $"A cross-fade cannot be negative ({value}).");
    }

    /// <exception cref="ArgumentException">A clip the skeleton lacks, or a negative duration.</exception>
    public void SetFade(string fromClip, string toClip, float seconds)
    {
        if (Definition.FindClip(fromClip) is null || Definition.FindClip(toClip) is null)
        {
            throw new ArgumentException($"Skeleton '{Definition.Name}' has no clip '{(Definition.FindClip(fromClip) is null ? fromClip : toClip)}'.");
        }
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        _fades[(fromClip, toClip)] = seconds;
    }

    public float GetFade(SkeletonClip from, SkeletonClip to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        return _fades.TryGetValue((from.Name, to.Name), out var seconds) ? seconds : _defaultFade;
    }
}
