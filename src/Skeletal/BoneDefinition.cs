namespace Orvane.Skeletal;

/// <summary>A bone of a skeleton definition: its parent, length and set-up local transform
/// (position in skeleton pixels, rotation in degrees counter-clockwise, scale).</summary>
public sealed class BoneDefinition
{
    internal BoneDefinition(int index, string name, BoneDefinition? parent)
    {
        Index = index;
        Name = name;
        Parent = parent;
    }

    public int Index { get; }

    public string Name { get; }

    /// <summary>The parent bone; null for a root.</summary>
    public BoneDefinition? Parent { get; }

    public float Length { get; internal set; }

    public float X { get; internal set; }

    public float Y { get; internal set; }

    public float Rotation { get; internal set; }

    public float ScaleX { get; internal set; } = 1f;

    public float ScaleY { get; internal set; } = 1f;

    public override string ToString() => $"Bone '{Name}'";
}
