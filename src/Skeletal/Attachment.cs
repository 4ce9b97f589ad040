namespace Orvane.Skeletal;

/// <summary>Something a slot can show: a picture quad, a mesh, or a marker that draws nothing.</summary>
public abstract class Attachment
{
    protected Attachment(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>An independent copy (meshes copy as linked meshes sharing their geometry).</summary>
    public abstract Attachment Copy();

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
