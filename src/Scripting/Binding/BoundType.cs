using Microsoft.ClearScript.V8.FastProxy;

namespace Orvane.Scripting.Binding;

/// <summary>
/// A bound type as scripts see it: a constructor function whose properties are the type's static
/// members. It also serves the instance members to the handles of the type's objects.
/// </summary>
internal sealed class BoundType : FastObject, IV8FastHostFunction, IV8FastHostFunctionOperations
{
    private readonly ScriptEnvironment _environment;
    private readonly TypeRegisterInfo _info;
    private readonly Dictionary<string, object> _staticMembers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _instanceMembers = new(StringComparer.Ordinal);

    public BoundType(ScriptEnvironment environment, Type type, TypeRegisterInfo info, BoundType? baseType)
    {
        _environment = environment;
        _info = info;
        Type = type;
        BaseType = baseType;
        foreach (var (key, entry) in info.Methods)
        {
            if (key.IsStatic)
            {
                _staticMembers[key.Name] = new MethodObject(environment, key.Name, entry, null);
            }
            else
            {
                _instanceMembers[key.Name] = entry;
            }
        }

        foreach (var (name, property) in info.Properties)
        {
            (property.IsStatic ? _staticMembers : _instanceMembers)[name] = property;
        }

        // Instance members of this type over those of its bound base types, looked up in one step.
        if (baseType is not null)
        {
            foreach (var (name, member) in baseType._instanceMembers)
            {
                _instanceMembers.TryAdd(name, member);
            }
        }
    }

    public Type Type { get; }

    public BoundType? BaseType { get; }

    IV8FastHostFunctionOperations IV8FastHostFunction.Operations => this;

    protected override string FriendlyName => Type.FullName ?? Type.Name;

    protected override IEnumerable<string> MemberNames => _staticMembers.Keys;

    public void Invoke(bool asConstructor, in V8FastArgs args, in V8FastResult result)
    {
        var arguments = new ScriptArguments(args);
        _info.Constructor(_environment, arguments, null, arguments.Count, result);
    }

    protected override void GetMember(string name, in V8FastResult value, out bool isCacheable)
    {
        isCacheable = false;
        if (!_staticMembers.TryGetValue(name, out var member))
        {
            return;
        }

        if (member is MethodObject method)
        {
            isCacheable = true;
            value.Set<IV8FastHostObject>(method);
        }
        else
        {
            ((PropertyEntry)member).Getter(_environment, default, null, 0, value);
        }
    }

    protected override bool SetMember(string name, in V8FastArg value)
    {
        if (_staticMembers.TryGetValue(name, out var member) && member is PropertyEntry { Setter: { } setter })
        {
            setter(_environment, new ScriptArguments(value), null, 1, default);
            return true;
        }

        return false;
    }

    protected override bool HasMember(string name) => _staticMembers.ContainsKey(name);

    /// <summary>The static members as "m:Name" (method), "p:Name" (read-only) or "w:Name" (writable), comma-separated.</summary>
    public string DescribeStaticMembers()
        => string.Join(',', _staticMembers.Select(pair => pair.Value switch
        {
            MethodObject => "m:" + pair.Key,
            PropertyEntry { Setter: not null } => "w:" + pair.Key,
            _ => "p:" + pair.Key,
        }));

    /// <summary>Finds an instance member here or on a bound base type: a method entry or a property.</summary>
    public object? FindInstanceMember(string name) => _instanceMembers.GetValueOrDefault(name);

    public IEnumerable<string> InstanceMemberNames => _instanceMembers.Keys;
}
