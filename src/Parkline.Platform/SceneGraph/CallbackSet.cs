/*
 * Finds by reflection which engine calls a behaviour class overrides, and keeps the answer per
 * type as bit flags. Scene reads them to fill its update lists and to skip trigger and collision
 * reports no behaviour takes.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Parkline.Platform.SceneGraph;

/// <summary>Which of the engine's calls a behaviour class overrides.</summary>
[Flags]
internal enum CallbackSet
{
    None = 0,
    /// <summary>
    /// One bit per call, because Scene ORs the sets of an object's behaviours together.
    /// </summary>
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    TriggerEnter = 8,
    TriggerStay = 16,
    TriggerExit = 32,
    CollisionEnter = 64,
}

internal static class CallbackScan
{
    static readonly ConcurrentDictionary<Type, CallbackSet> Cache = new();

    /// <summary>
    /// Threads racing on a new type may both scan it; they get equal sets and one is kept.
    /// </summary>
    public static CallbackSet For(Type t) => Cache.GetOrAdd(t, Scan);

    static CallbackSet Scan(Type t)
    {
        // Overriding Update and OnTriggerEnter gives 1 | 8 = 9.
        var set = CallbackSet.None;
        if (Overrides(t, nameof(Behaviour.Update))) set |= CallbackSet.Update;
        if (Overrides(t, nameof(Behaviour.FixedUpdate))) set |= CallbackSet.FixedUpdate;
        if (Overrides(t, nameof(Behaviour.LateUpdate))) set |= CallbackSet.LateUpdate;
        if (Overrides(t, nameof(Behaviour.OnTriggerEnter), typeof(Collider))) set |= CallbackSet.TriggerEnter;
        if (Overrides(t, nameof(Behaviour.OnTriggerStay), typeof(Collider))) set |= CallbackSet.TriggerStay;
        if (Overrides(t, nameof(Behaviour.OnTriggerExit), typeof(Collider))) set |= CallbackSet.TriggerExit;
        if (Overrides(t, nameof(Behaviour.OnCollisionEnter), typeof(Collision))) set |= CallbackSet.CollisionEnter;
        return set;
    }

    static bool Overrides(Type t, string method, params Type[] parameters)
    {
        var m = t.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, parameters);
        // An override inherited from a class between t and Behaviour counts too.
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
