namespace Orvane.Skeletal;

/// <summary>
/// A named table of attachments keyed by slot index and attachment name. Skins hold attachments
/// shared with other skins unless copied with <see cref="CopyFrom"/>.
/// </summary>
public sealed class Skin
{
    private readonly Dictionary<(int Slot, string Name), Attachment> _attachments = [];

    /// <exception cref="ArgumentException">An empty name.</exception>
    public Skin(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    public int Count => _attachments.Count;

    /// <summary>Puts an attachment at (slot, name), replacing what was there.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A negative slot index.</exception>
    public void SetAttachment(int slotIndex, string name, Attachment attachment)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slotIndex);
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(attachment);
        _attachments[(slotIndex, name)] = attachment;
    }

    /// <summary>The attachment at (slot, name), or null.</summary>
    public Attachment? GetAttachment(int slotIndex, string name)
        => name is not null && _attachments.TryGetValue((slotIndex, name), out var attachment) ? attachment : null;

    /// <summary>Removes the entry at (slot, name); false when there was none.</summary>
    public bool RemoveAttachment(int slotIndex, string name) => name is not null && _attachments.Remove((slotIndex, name));

    /// <summary>Every entry, ordered by slot then name.</summary>
    public IReadOnlyList<SkinEntry> GetAttachments()
    {
        var list = new List<SkinEntry>(_attachments.Count);
        foreach (var ((slot, name), attachment) in _attachments)
        {
            list.Add(new SkinEntry(slot, name, attachment));
        }
        list.Sort(static (a, b) => a.SlotIndex != b.SlotIndex ? a.SlotIndex.CompareTo(b.SlotIndex) : string.CompareOrdinal(a.Name, b.Name));
        return list;
    }

    /// <summary>The entries of one slot.</summary>
    public IEnumerable<SkinEntry> GetAttachments(int slotIndex)
    {
        foreach (var entry in GetAttachments())
        {
            if (entry.SlotIndex == slotIndex)
            {
                yield return entry;
            }
        }
    }

    /// <summary>Adds every entry of another skin (the same attachment objects), replacing entries of the same slot and name.</summary>
    public void AddFrom(Skin other)
    {
        ArgumentNullException.ThrowIfNull(other);
        foreach (var (key, attachment) in other._attachments)
        {
            _attachments[key] = attachment;
        }
    }

    /// <summary>Adds a copy of every attachment of another skin (meshes as linked copies sharing
    /// their geometry), replacing entries of the same slot and name.</summary>
    public void CopyFrom(Skin other)
    {
        ArgumentNullException.ThrowIfNull(other);
        foreach (var (key, attachment) in other._attachments)
        {
            _attachments[key] = attachment.Copy();
        }
    }

    /// <summary>Removes every entry.</summary>
    public void Clear() => _attachments.Clear();

    public override string ToString() => $"Skin '{Name}' ({Count} attachments)";
}
