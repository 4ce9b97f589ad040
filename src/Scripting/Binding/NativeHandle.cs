using Microsoft.ClearScript.V8.FastProxy;

namespace Orvane.Scripting.Binding;

/// <summary>
/// The script-side handle of a native object. Its members are the instance members of the
/// object's bound type (or the nearest bound base type); one handle exists per object (a value
/// type's box gets a new handle each time it crosses, as values have no identity).
/// </summary>
public sealed class NativeHandle : IV8FastHostObject
{
    private readonly HandleOperations _operations;
    private Dictionary<string, MethodObject>? _methods;
    private Dictionary<string, NativeHandle>? _values;

    internal NativeHandle(object target, HandleOperations operations)
    {
        Target = target;
        _operations = operations;
    }

    /// <summary>The native object behind the handle.</summary>
    public object Target { get; }

    IV8FastHostObjectOperations IV8FastHostObject.Operations => _operations;

    /// <summary>The handles of the struct values last read through this handle, by member.</summary>
    internal Dictionary<string, NativeHandle> ValueHandles => _values ??= new Dictionary<string, NativeHandle>(StringComparer.Ordinal);

    /// <summary>
    /// The member table of one runtime type, shared by all handles of objects of that type: a
    /// handle costs one small object.
    /// </summary>
    internal sealed class HandleOperations : IV8FastHostObjectOperations
    {
        private readonly ScriptEnvironment _environment;
        private readonly BoundTypeRef _type;
        private readonly string _friendlyName;

        // The members last looked up, by name instance: the script engine passes the same string
        // object for a name every time, so a hit costs a few reference compares instead of a hash.
        private readonly string?[] _recentNames = new string?[RecentCount];
        private readonly object?[] _recentMembers = new object?[RecentCount];
        private int _nextRecent;
        private const int RecentCount = 4;

        public HandleOperations(ScriptEnvironment environment, Type runtimeType)
        {
            _environment = environment;
            _type = new BoundTypeRef(environment, runtimeType);
            _friendlyName = runtimeType.FullName ?? runtimeType.Name;
        }

        public string GetFriendlyName(IV8FastHostObject instance) => _friendlyName;

        private object? Find(string name)
        {
            var names = _recentNames;
            for (var i = 0; i < names.Length; i++)
            {
                if (ReferenceEquals(names[i], name))
                {
                    return _recentMembers[i];
                }
            }

            var member = _type.Resolve()?.FindInstanceMember(name);
            var slot = _nextRecent;
            _nextRecent = (slot + 1) % RecentCount;
            _recentMembers[slot] = member;
            names[slot] = name;
            return member;
        }

        public void GetProperty(IV8FastHostObject instance, string name, in V8FastResult value, out bool isCacheable)
        {
            isCacheable = false;
            var handle = (NativeHandle)instance;
            switch (Find(name))
            {
                case BindingEntry entry:
                    handle._methods ??= new Dictionary<string, MethodObject>(StringComparer.Ordinal);
                    if (!handle._methods.TryGetValue(name, out var method))
                    {
                        method = new MethodObject(_environment, name, entry, handle.Target);
                        handle._methods.Add(name, method);
                    }

                    isCacheable = true;
                    value.Set<IV8FastHostObject>(method);
                    break;
                case PropertyEntry property:
                    property.Getter(_environment, default, handle.Target, 0, value);
                    break;
            }
        }

        public void SetProperty(IV8FastHostObject instance, string name, in V8FastArg value)
        {
            if (Find(name) is PropertyEntry { Setter: { } setter })
            {
                setter(_environment, new ScriptArguments(value), ((NativeHandle)instance).Target, 1, default);
                return;
            }

            throw new InvalidOperationException($"{_friendlyName} has no writable member '{name}'");
        }

        public V8FastHostPropertyFlags QueryProperty(IV8FastHostObject instance, string name)
            => _type.Resolve()?.FindInstanceMember(name) switch
            {
                null => V8FastHostPropertyFlags.None,
                BindingEntry => V8FastHostPropertyFlags.Available | V8FastHostPropertyFlags.Enumerable | V8FastHostPropertyFlags.Cacheable,
                _ => V8FastHostPropertyFlags.Available | V8FastHostPropertyFlags.Enumerable,
            };

        public bool DeleteProperty(IV8FastHostObject instance, string name) => false;

        public IEnumerable<string> GetPropertyNames(IV8FastHostObject instance) => _type.Resolve()?.InstanceMemberNames ?? Array.Empty<string>();

        // A one-dimensional array's handle reads and writes its elements by index, as script arrays do.
        public void GetProperty(IV8FastHostObject instance, int index, in V8FastResult value)
        {
            if (((NativeHandle)instance).Target is Array { Rank: 1 } array && (uint)index < (uint)array.Length)
            {
                ResultConverter.SetObject(_environment, value, array.GetValue(index));
            }
        }

        public void SetProperty(IV8FastHostObject instance, int index, in V8FastArg value)
        {
            if (((NativeHandle)instance).Target is not Array { Rank: 1 } array)
            {
                throw new InvalidOperationException($"{_friendlyName} has no indexed members");
            }

            if ((uint)index >= (uint)array.Length)
            {
                throw new IndexOutOfRangeException($"index {index} is outside {_friendlyName} of length {array.Length}");
            }

            array.SetValue(_environment.ToNative(new ScriptArguments(value).GetRaw(0), array.GetType().GetElementType()!), index);
        }

        public V8FastHostPropertyFlags QueryProperty(IV8FastHostObject instance, int index)
            => ((NativeHandle)instance).Target is Array { Rank: 1 } array && (uint)index < (uint)array.Length
                ? V8FastHostPropertyFlags.Available | V8FastHostPropertyFlags.Enumerable | V8FastHostPropertyFlags.Writable
                : V8FastHostPropertyFlags.None;

        public bool DeleteProperty(IV8FastHostObject instance, int index) => false;

        public IEnumerable<int> GetPropertyIndices(IV8FastHostObject instance)
            => ((NativeHandle)instance).Target is Array { Rank: 1 } array ? Enumerable.Range(0, array.Length) : Array.Empty<int>();

        public IV8FastEnumerator CreateEnumerator(IV8FastHostObject instance)
            => throw new NotSupportedException($"{_friendlyName} is not enumerable");

        public IV8FastAsyncEnumerator CreateAsyncEnumerator(IV8FastHostObject instance)
            => throw new NotSupportedException($"{_friendlyName} is not enumerable");
    }
}
