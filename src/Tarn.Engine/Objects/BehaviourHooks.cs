/*
 * Finds by reflection which scheduled callbacks a behaviour type overrides, so that the loop lists
 * or broadcasts to just those behaviours. For caches the flags per type, and a behaviour fetches
 * them when it is attached. Awake, OnEnable, OnDisable and OnDestroy have no flag, as the loop
 * calls them without asking.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Tarn.Engine;

/// <summary>Which per-frame callbacks a behaviour type overrides; computed once per type.</summary>
[Flags]
internal enum BehaviourHooks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Start = 8,
    Pause = 16,
    Quit = 32,
}

internal static class BehaviourHookTable
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> s_cache = new();

    /// <summary>
    /// Threads racing on a new type may both compute, but they get the same flags.
    /// </summary>
    public static BehaviourHooks For(Type type) => s_cache.GetOrAdd(type, Compute);

    private static BehaviourHooks Compute(Type type)
    {
        var hooks = BehaviourHooks.None;
        if (Overrides(type, "Update")) hooks |= BehaviourHooks.Update;
        if (Overrides(type, "LateUpdate")) hooks |= BehaviourHooks.LateUpdate;
        if (Overrides(type, "FixedUpdate")) hooks |= BehaviourHooks.FixedUpdate;
        if (Overrides(type, "Start")) hooks |= BehaviourHooks.Start;
        if (Overrides(type, "OnApplicationPause")) hooks |= BehaviourHooks.Pause;
        if (Overrides(type, "OnApplicationQuit")) hooks |= BehaviourHooks.Quit;
        return hooks;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = NativeBuild.KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = NativeBuild.KeptWhole)]
    private static bool Overrides(Type type, string name)
    {
        // Climbs level by level, so an override inherited from an intermediate class counts.
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            // The base definition must belong to Behaviour, so an unrelated method that merely
            // hides Update with "new" is not counted.
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
