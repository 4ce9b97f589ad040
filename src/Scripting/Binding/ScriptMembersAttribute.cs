namespace Orvane.Scripting.Binding;

/// <summary>
/// Declares a type whose handles show its own public members (and its base types') without taking
/// a position in the registration list: the binding generator writes its member table, scripts
/// reach its objects through handles, and no constructor function is named for it.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class ScriptMembersAttribute : Attribute
{
    public ScriptMembersAttribute(Type type) => Type = type;

    public Type Type { get; }

    /// <summary>Public members that scripts must not see.</summary>
    public string[]? Exclude { get; set; }
}
