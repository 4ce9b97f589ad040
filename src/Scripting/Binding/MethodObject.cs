/*
 * Pairs a binding entry with the object it runs on, so a script can call it like a function.
 * Invoke wraps the engine's arguments and hands them to the entry, which does the conversion, the
 * call and the writing of the result. It exposes no members of its own.
 */
using Microsoft.ClearScript.V8.FastProxy;

namespace Orvane.Scripting.Binding;

/// <summary>A bound method as a script function: an entry with the native object it runs on.</summary>
internal sealed class MethodObject : FastObject, IV8FastHostMethod, IV8FastHostMethodOperations
{
    private readonly ScriptEnvironment _environment;
    private readonly BindingEntry _entry;
    /// <summary>
    /// Fixed at construction, so the call does not depend on the script's receiver; null for static
    /// methods.
    /// </summary>
    private readonly object? _self;
    private readonly string _name;

    public MethodObject(ScriptEnvironment environment, string name, BindingEntry entry, object? self)
    {
        _environment = environment;
        _name = name;
        _entry = entry;
        _self = self;
    }

    IV8FastHostMethodOperations IV8FastHostMethod.Operations => this;

    protected override string FriendlyName => _name;

    protected override IEnumerable<string> MemberNames => Array.Empty<string>();

    public void Invoke(in V8FastArgs args, in V8FastResult result)
    {
        var arguments = new ScriptArguments(args);
        _entry(_environment, arguments, _self, arguments.Count, result);
    }

    protected override void GetMember(string name, in V8FastResult value, out bool isCacheable) => isCacheable = false;

    protected override bool HasMember(string name) => false;
}
