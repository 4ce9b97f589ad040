/*
 * Holds one fired key of an event channel; the reader has already filled values the key omits from
 * the event definition, so Int, Float and String here are final and need no further fallback.
 */
namespace Orvane.Skeletal;

/// <summary>A user event fired by a clip's event channel at <see cref="Time"/> (clip seconds).</summary>
public sealed class SkeletonEvent
{
    public SkeletonEvent(EventDefinition definition, float time, int intValue, float floatValue, string? stringValue)
    {
        Definition = definition ?? throw new ArgumentNullException(nameof(definition));
        Time = time;
        Int = intValue;
        Float = floatValue;
        String = stringValue;
    }

    public EventDefinition Definition { get; }

    public string Name => Definition.Name;

    public float Time { get; }

    public int Int { get; }

    public float Float { get; }

    public string? String { get; }

    public override string ToString() => $"{Name} at {Time:0.###}s";
}
