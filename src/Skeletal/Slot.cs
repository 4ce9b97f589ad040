using Orvane.Engine;

namespace Orvane.Skeletal;

/// <summary>A posed slot: the attachment it shows now and its colour.</summary>
public sealed class Slot
{
    internal Slot(SlotDefinition definition, Skeleton skeleton, Bone bone)
    {
        Definition = definition;
        Skeleton = skeleton;
        Bone = bone;
        Color = definition.Color;
    }

    public SlotDefinition Definition { get; }

    public string Name => Definition.Name;

    public int Index => Definition.Index;

    public Skeleton Skeleton { get; }

    public Bone Bone { get; }

    public Color Color { get; set; }

    /// <summary>The attachment shown; null shows nothing.</summary>
    public Attachment? Attachment { get; set; }

    /// <summary>The set-up colour and the set-up attachment looked up in the skeleton's skins.</summary>
    public void ResetToSetup()
    {
        Color = Definition.Color;
        Attachment = Definition.AttachmentName is { } name ? Skeleton.GetAttachment(Index, name) : null;
    }

    public override string ToString() => $"Slot '{Name}'";
}
