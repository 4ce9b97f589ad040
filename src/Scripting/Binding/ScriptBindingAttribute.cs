namespace Orvane.Scripting.Binding;

/// <summary>
/// Declares a type that scripts may use. The binding generator writes one binding class for it
/// from its public members and registers it at <see cref="Position"/> of the registration list.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class ScriptBindingAttribute : Attribute
{
    public ScriptBindingAttribute(Type type, int position)
    {
        Type = type;
        Position = position;
    }

    public Type Type { get; }

    /// <summary>Position in the registration list, from 1; types register in ascending order.</summary>
    public int Position { get; }

    /// <summary>Public members that scripts must not see.</summary>
    public string[]? Exclude { get; set; }
}
