/*
 * Finds by reflection, once per cached type, which per-frame callbacks a behaviour overrides, so
 * Behaviour registers its instances only in those phase lists.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Orvane.Engine;

/// <summary>Which per-frame callbacks a behaviour type overrides; only those types join the phase lists.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> Cache = new();

    private BehaviourTypeInfo(Type type)
    {
        // These strings must match the method names in Behaviour; a mismatch yields false and the
        // callback is silently never run.
        HasFrame = Overrides(type, "OnFrame");
        HasLateFrame = Overrides(type, "OnLateFrame");
        HasFixedStep = Overrides(type, "OnFixedStep");
    }

    public bool HasFrame { get; }
    public bool HasLateFrame { get; }
    public bool HasFixedStep { get; }

    public static BehaviourTypeInfo Of(Type type) => Cache.GetOrAdd(type, static t => new BehaviourTypeInfo(t));

    private static bool Overrides(Type type, string name)
    {
        // NonPublic is needed because the callbacks are protected.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override inherited from an intermediate base class counts too.
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
