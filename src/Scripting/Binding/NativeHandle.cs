using Microsoft.ClearScript.V8.FastProxy;

namespace Orvane.Scripting.Binding;

/// <summary>
/// The script-side handle of a native object. Its members are the instance members of the
/// object's bound type (or the nearest bound base type); one handle exists per object.
/// </summary>
public sealed class NativeHandle : IV8FastHostObject
{
    private readonly HandleOperations _operations;

    internal NativeHandle(ScriptEnvironment environment, object target, BoundTypeRef type)
    {
        Target = target;
        _operations = new HandleOperations(environment, this, type);
    }

    /// <summary>The native object behind the handle.</summary>
    public object Target { get; }

    IV8FastHostObjectOperations IV8FastHostObject.Operations => _operations;

    private sealed class HandleOperations : FastObject
    {
        private readonly ScriptEnvironment _environment;
        private readonly NativeHandle _handle;
        private readonly BoundTypeRef _type;
        private Dictionary<string, MethodObject>? _methods;

        public HandleOperations(ScriptEnvironment environment, NativeHandle handle, BoundTypeRef type)
        {
            _environment = environment;
            _handle = handle;
            _type = type;
        }

        protected override string FriendlyName => _handle.Target.GetType().FullName ?? _handle.Target.GetType().Name;

        protected override IEnumerable<string> MemberNames => _type.Resolve()?.InstanceMemberNames ?? Array.Empty<string>();

        protected override void GetMember(string name, in V8FastResult value, out bool isCacheable)
        {
            isCacheable = false;
            switch (_type.Resolve()?.FindInstanceMember(name))
            {
                case BindingEntry entry:
                    _methods ??= new Dictionary<string, MethodObject>(StringComparer.Ordinal);
                    if (!_methods.TryGetValue(name, out var method))
                    {
                        method = new MethodObject(_environment, name, entry, _handle.Target);
                        _methods.Add(name, method);
                    }

                    isCacheable = true;
                    value.Set<IV8FastHostObject>(method);
                    break;
                case PropertyEntry property:
                    property.Getter(_environment, default, _handle.Target, 0, value);
                    break;
            }
        }

        protected override bool SetMember(string name, in V8FastArg value)
        {
            if (_type.Resolve()?.FindInstanceMember(name) is PropertyEntry { Setter: { } setter })
            {
                setter(_environment, new ScriptArguments(value), _handle.Target, 1, default);
                return true;
            }

            return false;
        }

        protected override bool HasMember(string name) => _type.Resolve()?.FindInstanceMember(name) is not null;

        protected override bool IsConstant(string name) => _type.Resolve()?.FindInstanceMember(name) is BindingEntry;
    }
}
