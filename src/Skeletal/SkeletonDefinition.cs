namespace Orvane.Skeletal;

/// <summary>
/// The shared, read-only description of a skeleton: bones (parents first), slots in draw order,
/// skins, user events, clips and the atlases the attachments draw from. Read from our JSON
/// format by <see cref="Parse"/>.
/// </summary>
public sealed class SkeletonDefinition
{
    private readonly Dictionary<string, BoneDefinition> _bones = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SlotDefinition> _slots = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Skin> _skins = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EventDefinition> _events = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SkeletonClip> _clips = new(StringComparer.Ordinal);
    private readonly List<BoneDefinition> _boneList = [];
    private readonly List<SlotDefinition> _slotList = [];
    private readonly List<Skin> _skinList = [];
    private readonly List<SkeletonClip> _clipList = [];

    internal SkeletonDefinition(string name, IReadOnlyList<SkeletonAtlas> atlases)
    {
        Name = name;
        Atlases = atlases;
    }

    public string Name { get; }

    public IReadOnlyList<SkeletonAtlas> Atlases { get; }

    public IReadOnlyList<BoneDefinition> Bones => _boneList;

    public IReadOnlyList<SlotDefinition> Slots => _slotList;

    /// <summary>Every skin, the default one first when there is one.</summary>
    public IReadOnlyList<Skin> Skins => _skinList;

    /// <summary>The skin named "default", or null.</summary>
    public Skin? DefaultSkin => FindSkin(DefaultSkinName);

    public IReadOnlyCollection<EventDefinition> Events => _events.Values;

    public IReadOnlyList<SkeletonClip> Clips => _clipList;

    public const string DefaultSkinName = "default";

    public BoneDefinition? FindBone(string name) => name is not null ? _bones.GetValueOrDefault(name) : null;

    public SlotDefinition? FindSlot(string name) => name is not null ? _slots.GetValueOrDefault(name) : null;

    /// <summary>The slot's index, or -1 when there is none of that name.</summary>
    public int FindSlotIndex(string name) => FindSlot(name)?.Index ?? -1;

    public Skin? FindSkin(string name) => name is not null ? _skins.GetValueOrDefault(name) : null;

    public EventDefinition? FindEvent(string name) => name is not null ? _events.GetValueOrDefault(name) : null;

    public SkeletonClip? FindClip(string name) => name is not null ? _clips.GetValueOrDefault(name) : null;

    /// <summary>Reads a skeleton from our JSON format; attachments take their pictures from the atlases.</summary>
    /// <exception cref="InvalidDataException">Malformed data; the message names the skeleton and the bad element.</exception>
    public static SkeletonDefinition Parse(string json, IReadOnlyList<SkeletonAtlas> atlases, string name)
        => SkeletonReader.Read(json, atlases ?? throw new ArgumentNullException(nameof(atlases)), name ?? throw new ArgumentNullException(nameof(name)));

    internal void Add(BoneDefinition bone)
    {
        _bones.Add(bone.Name, bone);
        _boneList.Add(bone);
    }

    internal void Add(SlotDefinition slot)
    {
        _slots.Add(slot.Name, slot);
        _slotList.Add(slot);
    }

    internal void Add(Skin skin)
    {
        _skins.Add(skin.Name, skin);
        if (skin.Name == DefaultSkinName)
        {
            _skinList.Insert(0, skin);
        }
        else
        {
            _skinList.Add(skin);
        }
    }

    internal void Add(EventDefinition definition) => _events.Add(definition.Name, definition);

    internal void Add(SkeletonClip clip)
    {
        _clips.Add(clip.Name, clip);
        _clipList.Add(clip);
    }

    public override string ToString() => $"Skeleton '{Name}'";
}
