using Orvane.Engine;

namespace Orvane.Skeletal;

/// <summary>A slot of a skeleton definition: the bone it sits on, its set-up colour and
/// attachment name. Slots draw in the order of their <see cref="Index"/>.</summary>
public sealed class SlotDefinition
{
    internal SlotDefinition(int index, string name, BoneDefinition bone)
    {
        Index = index;
        Name = name;
        Bone = bone;
    }

    public int Index { get; }

    public string Name { get; }

    public BoneDefinition Bone { get; }

    public Color Color { get; internal set; } = Color.White;

    /// <summary>The attachment shown in the set-up pose; null shows nothing.</summary>
    public string? AttachmentName { get; internal set; }

    public override string ToString() => $"Slot '{Name}'";
}
