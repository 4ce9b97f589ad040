using Microsoft.ClearScript.V8.FastProxy;

namespace Orvane.Scripting.Binding;

/// <summary>
/// One entry of a binding class: converts the script arguments, calls the bound member with
/// <paramref name="self"/> (the native object behind the script's <c>this</c>; null for static
/// members) and writes the converted result to <paramref name="result"/>.
/// </summary>
public delegate void BindingEntry(
    ScriptEnvironment environment, in ScriptArguments args, object? self, int argumentCount, in V8FastResult result);
