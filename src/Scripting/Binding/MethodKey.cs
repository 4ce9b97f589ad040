namespace Orvane.Scripting.Binding;

/// <summary>Key of a method entry in a <see cref="TypeRegisterInfo"/>.</summary>
public readonly record struct MethodKey(string Name, bool IsStatic, bool IsExtension);
