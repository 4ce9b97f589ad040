using System.Reflection;

namespace Orvane.Scripting.Binding;

/// <summary>The registration record of one bound type, built by its binding's <c>GetRegisterInfo</c>.</summary>
public sealed class TypeRegisterInfo
{
    public bool BlittableCopy { get; init; }

    /// <summary>Creates an instance for a script's construction call.</summary>
    public required BindingEntry Constructor { get; init; }

    public Dictionary<MethodKey, BindingEntry> Methods { get; } = new();

    public Dictionary<string, PropertyEntry> Properties { get; } = new();

    /// <summary>Members bound on first use; not used by generated bindings.</summary>
    public List<MemberInfo> LazyMembers { get; } = new();
}
