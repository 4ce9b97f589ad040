/*
 * Forms a tree of namespaces that scripts walk by property access. GetOrAddNamespace and AddType
 * build the tree, while GetMember resolves one name per step to a bound type or a child namespace.
 * Types are stored as plain Type values and turned into their script form only when read.
 */
using Microsoft.ClearScript.V8.FastProxy;

namespace Orvane.Scripting.Binding;

/// <summary>A namespace of bound types as a script object: its properties are sub-namespaces and types.</summary>
internal sealed class NamespaceObject : FastObject
{
    private readonly ScriptEnvironment _environment;
    private readonly Dictionary<string, NamespaceObject> _namespaces = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);

    public NamespaceObject(ScriptEnvironment environment, string name)
    {
        _environment = environment;
        Name = name;
    }

    public string Name { get; }

    /// <summary>
    /// The root has an empty name and shows as "native"; a child "A.B" shows as "native.A.B".
    /// </summary>
    protected override string FriendlyName => Name.Length == 0 ? "native" : "native." + Name;

    protected override IEnumerable<string> MemberNames => _namespaces.Keys.Concat(_types.Keys);

    public NamespaceObject GetOrAddNamespace(string segment)
    {
        if (!_namespaces.TryGetValue(segment, out var child))
        {
            // The root adds no leading dot: segment "A" under it is named "A", and "B" under that
            // is "A.B".
            child = new NamespaceObject(_environment, Name.Length == 0 ? segment : Name + "." + segment);
            _namespaces.Add(segment, child);
        }

        return child;
    }

    /// <summary>
    /// Adding the same name again replaces the earlier type.
    /// </summary>
    public void AddType(string name, Type type) => _types[name] = type;

    protected override void GetMember(string name, in V8FastResult value, out bool isCacheable)
    {
        isCacheable = false;
        if (_types.TryGetValue(name, out var type))
        {
            // A type shadows a namespace of the same name; its record is built here, on first use.
            var bound = _environment.FindBoundType(type);
            // When no bound type is found, the lookup falls through to a namespace of the same
            // name.
            if (bound is not null)
            {
                isCacheable = true;
                value.Set<IV8FastHostObject>(bound);
                return;
            }
        }

        if (_namespaces.TryGetValue(name, out var child))
        {
            isCacheable = true;
            value.Set<IV8FastHostObject>(child);
        }
    }

    /// <summary>
    /// Answers from the names alone, so asking whether a member exists does not build the type's
    /// record.
    /// </summary>
    protected override bool HasMember(string name) => _types.ContainsKey(name) || _namespaces.ContainsKey(name);
}
