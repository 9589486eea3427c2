/*
 * Reflects once over a behaviour type to find which per-frame callbacks it overrides, then answers
 * later queries from a cache keyed by type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which per-frame callbacks a behaviour type overrides, so the loop skips empty ones.</summary>
[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
}

internal static class BehaviourCallbacksCache
{
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> cache = new();

    /// <summary>
    /// Threads racing on a new type may both run the factory; harmless, since the flags depend only
    /// on the type.
    /// </summary>
    internal static BehaviourCallbacks Get(Type type) => cache.GetOrAdd(type, static t =>
    {
        BehaviourCallbacks flags = BehaviourCallbacks.None;
        if (Overrides(t, "Update")) flags |= BehaviourCallbacks.Update;
        if (Overrides(t, "LateUpdate")) flags |= BehaviourCallbacks.LateUpdate;
        return flags;
    });

    private static bool Overrides(Type t, string method)
    {
        MethodInfo? m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An override's base definition stays in Behaviour; a same-named method declared with
        // "new" is its own base definition, so it doesn't count.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
