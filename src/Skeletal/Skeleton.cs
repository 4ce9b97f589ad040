using System.Numerics;
using Orvane.Engine;

namespace Orvane.Skeletal;

/// <summary>
/// A posable instance of a <see cref="SkeletonDefinition"/>: bones (parents before children),
/// slots in draw order, the current skin, a colour, a position and a scale (a negative
/// <see cref="ScaleX"/> mirrors it). Attachments are looked up in the current skin, then in
/// the definition's default skin.
/// </summary>
public sealed class Skeleton
{
    private readonly Bone[] _bones;
    private readonly Slot[] _slots;
    private readonly Dictionary<string, Bone> _bonesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Slot> _slotsByName = new(StringComparer.Ordinal);

    public Skeleton(SkeletonDefinition definition)
    {
        Definition = definition ?? throw new ArgumentNullException(nameof(definition));
        _bones = new Bone[definition.Bones.Count];
        foreach (var bone in definition.Bones)
        {
            _bones[bone.Index] = new Bone(bone, this, bone.Parent is { } parent ? _bones[parent.Index] : null);
            _bonesByName[bone.Name] = _bones[bone.Index];
        }
        _slots = new Slot[definition.Slots.Count];
        foreach (var slot in definition.Slots)
        {
            _slots[slot.Index] = new Slot(slot, this, _bones[slot.Bone.Index]);
            _slotsByName[slot.Name] = _slots[slot.Index];
        }
        ResetSlotsToSetup();
        ComputeWorldTransforms();
    }

    public SkeletonDefinition Definition { get; }

    public IReadOnlyList<Bone> Bones => _bones;

    /// <summary>Slots in draw order (first drawn first).</summary>
    public IReadOnlyList<Slot> Slots => _slots;

    public Bone? RootBone => _bones.Length > 0 ? _bones[0] : null;

    /// <summary>The current skin; null uses only the default skin.</summary>
    public Skin? Skin { get; private set; }

    public Color Color { get; set; } = Color.White;

    public float X { get; set; }

    public float Y { get; set; }

    public float ScaleX { get; set; } = 1f;

    public float ScaleY { get; set; } = 1f;

    public Bone? FindBone(string name) => name is not null && _bonesByName.TryGetValue(name, out var bone) ? bone : null;

    public Slot? FindSlot(string name) => name is not null && _slotsByName.TryGetValue(name, out var slot) ? slot : null;

    /// <summary>The slot's index, or -1.</summary>
    public int FindSlotIndex(string name) => FindSlot(name)?.Index ?? -1;

    /// <summary>World transforms of every bone, parents first.</summary>
    public void ComputeWorldTransforms()
    {
        foreach (var bone in _bones)
        {
            bone.ComputeWorldTransforms();
        }
    }

    public void ResetToSetup()
    {
        ResetBonesToSetup();
        ResetSlotsToSetup();
    }

    public void ResetBonesToSetup()
    {
        foreach (var bone in _bones)
        {
            bone.ResetToSetup();
        }
    }

    /// <summary>Set-up colour and attachment of every slot, the attachments taken from the current skins.</summary>
    public void ResetSlotsToSetup()
    {
        foreach (var slot in _slots)
        {
            slot.ResetToSetup();
        }
    }

    /// <summary>Makes the definition's skin of that name current.</summary>
    /// <exception cref="ArgumentException">The definition has no skin of that name; the message names it.</exception>
    public void SetSkin(string skinName)
    {
        ArgumentNullException.ThrowIfNull(skinName);
        SetSkin(Definition.FindSkin(skinName) ?? throw new ArgumentException($"Skeleton '{Definition.Name}' has no skin '{skinName}'.", nameof(skinName)));
    }

    /// <summary>Makes a skin current (null: none). Slots showing an attachment by name switch to
    /// the new skin's attachment of that name, when it has one; with no skin before, slots take
    /// their set-up attachments from the new skin.</summary>
    public void SetSkin(Skin? skin)
    {
        if (ReferenceEquals(skin, Skin))
        {
            return;
        }
        if (skin is not null)
        {
            if (Skin is null)
            {
                foreach (var slot in _slots)
                {
                    if (slot.Definition.AttachmentName is { } name && skin.GetAttachment(slot.Index, name) is { } attachment)
                    {
                        slot.Attachment = attachment;
                    }
                }
            }
            else
            {
                foreach (var slot in _slots)
                {
                    if (slot.Attachment is { } current && skin.GetAttachment(slot.Index, current.Name) is { } attachment)
                    {
                        slot.Attachment = attachment;
                    }
                }
            }
        }
        Skin = skin;
    }

    /// <summary>The attachment (slot, name) of the current skin, else of the default skin, or null.</summary>
    public Attachment? GetAttachment(int slotIndex, string attachmentName)
    {
        ArgumentNullException.ThrowIfNull(attachmentName);
        return Skin?.GetAttachment(slotIndex, attachmentName) ?? Definition.DefaultSkin?.GetAttachment(slotIndex, attachmentName);
    }

    /// <summary>Shows the named attachment in the named slot (null attachment name: nothing).</summary>
    /// <exception cref="ArgumentException">No such slot, or no such attachment for it; the message names both.</exception>
    public void SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName) ?? throw new ArgumentException($"Skeleton '{Definition.Name}' has no slot '{slotName}'.", nameof(slotName));
        if (attachmentName is null)
        {
            slot.Attachment = null;
            return;
        }
        slot.Attachment = GetAttachment(slot.Index, attachmentName)
                          ?? throw new ArgumentException($"Skeleton '{Definition.Name}': slot '{slotName}' has no attachment '{attachmentName}' in skin '{Skin?.Name ?? "default"}' or the default skin.", nameof(attachmentName));
    }

    /// <summary>Bounds of every drawn attachment in skeleton space (after <see cref="ComputeWorldTransforms"/>); empty when nothing draws.</summary>
    public (Vector2 Min, Vector2 Max)? GetBounds()
    {
        Span<Vector2> buffer = stackalloc Vector2[4];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var any = false;
        foreach (var slot in _slots)
        {
            if (slot.Attachment is not TexturedAttachment textured)
            {
                continue;
            }
            var vertices = textured.VertexCount <= 4 ? buffer : new Vector2[textured.VertexCount];
            textured.ComputeSkeletonVertices(slot, vertices);
            foreach (var v in vertices[..textured.VertexCount])
            {
                min = Vector2.Min(min, v);
                max = Vector2.Max(max, v);
                any = true;
            }
        }
        return any ? (min, max) : null;
    }

    public override string ToString() => $"Skeleton '{Definition.Name}'";
}
