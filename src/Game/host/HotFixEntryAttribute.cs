namespace Pellam;

/// <summary>Names the <see cref="IHotFixEntry"/> type of a hot-fix module assembly.</summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = false)]
public sealed class HotFixEntryAttribute(Type entryType) : Attribute
{
    /// <summary>A public class with an argument-less constructor that implements <see cref="IHotFixEntry"/>.</summary>
    public Type EntryType { get; } = entryType;
}
