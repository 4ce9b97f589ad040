namespace Orvane.Scripting.Binding;

/// <summary>Getter and optional setter entries of a bound property or field.</summary>
public sealed record PropertyEntry(bool IsStatic, BindingEntry Getter, BindingEntry? Setter);
