namespace Orvane.Skeletal;

/// <summary>Switches what a slot shows: each key names an attachment (null: none), held until the next key.</summary>
public sealed class SlotAttachmentChannel : ClipChannel
{
    private readonly string?[] _names;

    public SlotAttachmentChannel(int slotIndex, float[] times, string?[] names)
        : base(times, new float[times.Length], Enumerable.Repeat(KeyCurve.Stepped, times.Length).ToArray(), 1)
    {
        _names = names.Length == times.Length ? names : throw new ArgumentException($"{times.Length} keys but {names.Length} attachment names.", nameof(names));
        SlotIndex = slotIndex;
    }

    public int SlotIndex { get; }

    public IReadOnlyList<string?> Names => _names;

    /// <summary>Attachments switch only when the clip weighs at least half.</summary>
    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (alpha < 0.5f)
        {
            return;
        }
        var key = Math.Max(KeyAt(time), 0);
        var slot = skeleton.Slots[SlotIndex];
        slot.Attachment = _names[key] is { } name ? skeleton.GetAttachment(SlotIndex, name) : null;
    }
}
