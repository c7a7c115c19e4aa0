/*
 * Reflects on a component type to find which lifecycle methods it overrides and caches the answer
 * as flags, which Lifecycle tests before it lists a component for per-frame calls or calls its
 * start or pause method.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tigerlands.Engine.Core;

/// <summary>Which per-frame methods a component type overrides, so that only those are called.</summary>
[Flags]
internal enum LifecycleHooks
{
    None = 0,
    Update = 1,
    PhysicsStep = 2,
    LateUpdate = 4,
    Start = 8,
    ApplicationPause = 16,

    /// <summary>
    /// Set in every resolved value, so a type that overrides nothing still differs from None.
    /// </summary>
    Resolved = 1 << 30,
}

internal static class LifecycleHookTable
{
    static readonly ConcurrentDictionary<Type, LifecycleHooks> cache = new();

    public static LifecycleHooks For(Type type) => cache.GetOrAdd(type, Resolve);

    static LifecycleHooks Resolve(Type type)
    {
        var hooks = LifecycleHooks.Resolved;
        if (Overrides(type, "OnUpdate")) hooks |= LifecycleHooks.Update;
        if (Overrides(type, "OnPhysicsStep")) hooks |= LifecycleHooks.PhysicsStep;
        if (Overrides(type, "OnLateUpdate")) hooks |= LifecycleHooks.LateUpdate;
        if (Overrides(type, "OnStart")) hooks |= LifecycleHooks.Start;
        if (Overrides(type, "OnApplicationPause")) hooks |= LifecycleHooks.ApplicationPause;
        return hooks;
    }

    /// <summary>
    /// An override's base definition lies in another type, even when the override is inherited from
    /// an intermediate class; a method merely inherited from its first declarer, or hidden with
    /// "new", gives false.
    /// </summary>
    static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null,
            method == "OnApplicationPause" ? [typeof(bool)] : Type.EmptyTypes, null);
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
