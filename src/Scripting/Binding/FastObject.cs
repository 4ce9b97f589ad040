/*
 * Adapts the engine's fast-proxy interface to a few named-member hooks that subclasses fill in.
 * The engine fetches the operations table from a proxy and gets the proxy itself, so each
 * operation forwards to GetMember, SetMember, HasMember or MemberNames on the same object. Indexed
 * access, deletion and enumeration are settled here: indexed reads find nothing, deletes are
 * refused, and indexed writes and enumerators throw.
 */
using Microsoft.ClearScript.V8.FastProxy;

namespace Orvane.Scripting.Binding;

/// <summary>
/// Base of the script-visible proxies: each proxy is its own operations table, so calls reach
/// the proxy without a lookup.
/// </summary>
internal abstract class FastObject : IV8FastHostObject, IV8FastHostObjectOperations
{
    IV8FastHostObjectOperations IV8FastHostObject.Operations => this;

    protected abstract string FriendlyName { get; }

    /// <summary>Reads a named member; leaves <paramref name="value"/> unset for an unknown name.</summary>
    protected abstract void GetMember(string name, in V8FastResult value, out bool isCacheable);

    /// <summary>
    /// Returns false when the name cannot be written, which SetProperty turns into an exception.
    /// Proxies are therefore read-only unless they override this.
    /// </summary>
    protected virtual bool SetMember(string name, in V8FastArg value) => false;

    protected abstract bool HasMember(string name);

    /// <summary>True for members whose value never changes (methods), which the engine may cache.</summary>
    protected virtual bool IsConstant(string name) => false;

    protected abstract IEnumerable<string> MemberNames { get; }

    /// <summary>
    /// The instance argument goes unused here and in the other operations, because the proxy is its
    /// own table and already holds the state.
    /// </summary>
    public string GetFriendlyName(IV8FastHostObject instance) => FriendlyName;

    public void GetProperty(IV8FastHostObject instance, string name, in V8FastResult value, out bool isCacheable)
        => GetMember(name, value, out isCacheable);

    public void SetProperty(IV8FastHostObject instance, string name, in V8FastArg value)
    {
        // Throwing makes a failed assignment visible to the script instead of dropping it.
        if (!SetMember(name, value))
        {
            throw new InvalidOperationException($"{FriendlyName} has no writable member '{name}'");
        }
    }

    /// <summary>
    /// Cacheable comes from IsConstant here, independently of the isCacheable value GetMember
    /// reports on a read; a subclass that sets one does not thereby set the other.
    /// </summary>
    public V8FastHostPropertyFlags QueryProperty(IV8FastHostObject instance, string name)
        => !HasMember(name)
            ? V8FastHostPropertyFlags.None
            : IsConstant(name)
                ? V8FastHostPropertyFlags.Available | V8FastHostPropertyFlags.Enumerable | V8FastHostPropertyFlags.Cacheable
                : V8FastHostPropertyFlags.Available | V8FastHostPropertyFlags.Enumerable;

    public bool DeleteProperty(IV8FastHostObject instance, string name) => false;

    public IEnumerable<string> GetPropertyNames(IV8FastHostObject instance) => MemberNames;

    /// <summary>
    /// The result is left unset, as GetMember does for an unknown name.
    /// </summary>
    public void GetProperty(IV8FastHostObject instance, int index, in V8FastResult value)
    {
    }

    public void SetProperty(IV8FastHostObject instance, int index, in V8FastArg value)
        => throw new InvalidOperationException($"{FriendlyName} has no indexed members");

    public V8FastHostPropertyFlags QueryProperty(IV8FastHostObject instance, int index) => V8FastHostPropertyFlags.None;

    public bool DeleteProperty(IV8FastHostObject instance, int index) => false;

    public IEnumerable<int> GetPropertyIndices(IV8FastHostObject instance) => Array.Empty<int>();

    public IV8FastEnumerator CreateEnumerator(IV8FastHostObject instance)
        => throw new NotSupportedException($"{FriendlyName} is not enumerable");

    public IV8FastAsyncEnumerator CreateAsyncEnumerator(IV8FastHostObject instance)
        => throw new NotSupportedException($"{FriendlyName} is not enumerable");
}
