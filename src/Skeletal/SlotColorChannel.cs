/*
 * Samples a four-float colour from the key data at a given time and writes it to one slot of a
 * skeleton, blended by alpha.
 */
using Orvane.Engine;

namespace Orvane.Skeletal;

/// <summary>Colours a slot: values are r, g, b, a in 0..1.</summary>
public sealed class SlotColorChannel : ClipChannel
{
    public SlotColorChannel(int slotIndex, float[] times, float[] rgba, KeyCurve[] curves) : base(times, rgba, curves, 4)
        => SlotIndex = slotIndex;

    public int SlotIndex { get; }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var slot = skeleton.Slots[SlotIndex];
        Span<float> v = stackalloc float[4];
        Sample(time, v);
        // Below 1, alpha moves the slot's present colour part way, so the order of applying
        // channels matters.
        slot.Color = alpha >= 1f ? new Color(v[0], v[1], v[2], v[3]) : Color.Lerp(slot.Color, new Color(v[0], v[1], v[2], v[3]), alpha);
    }
}
