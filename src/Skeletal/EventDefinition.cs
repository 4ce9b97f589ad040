namespace Orvane.Skeletal;

/// <summary>A named user event of a skeleton definition with its default values.</summary>
public sealed class EventDefinition
{
    internal EventDefinition(string name) => Name = name;

    public string Name { get; }

    public int Int { get; internal set; }

    public float Float { get; internal set; }

    public string? String { get; internal set; }

    public override string ToString() => $"Event '{Name}'";
}
