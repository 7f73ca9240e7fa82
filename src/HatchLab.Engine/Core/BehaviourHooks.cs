/*
 * Finds by reflection which update, pause and quit hooks a behaviour type overrides, and caches
 * the answer by type; BehaviourCallLists reads these flags to decide which lists a behaviour
 * joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace HatchLab.Engine;

/// <summary>Which lifecycle hooks a behaviour type overrides, found once per type so the loop only visits those.</summary>
internal sealed class BehaviourHooks
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    public bool Update { get; private init; }
    public bool LateUpdate { get; private init; }
    public bool FixedUpdate { get; private init; }
    public bool Pause { get; private init; }
    public bool Quit { get; private init; }

    public static BehaviourHooks For(Type type) => Cache.GetOrAdd(type, static t => new BehaviourHooks
    {
        Update = Overrides(t, "Update"),
        LateUpdate = Overrides(t, "LateUpdate"),
        FixedUpdate = Overrides(t, "FixedUpdate"),
        Pause = Overrides(t, "OnApplicationPause"),
        Quit = Overrides(t, "OnApplicationQuit"),
    });

    private static bool Overrides(Type type, string name)
    {
        // Goes up through the base types but stops before Behaviour, so an override inherited from
        // a class in between counts, while the empty hooks of Behaviour do not.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // A method that hides the hook with "new" has a different base definition and is not
            // counted.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}

/// <summary>
/// Pause and Unpause both lead to OnApplicationPause, with true and false.
/// </summary>
internal enum LifecycleStep
{
    Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy, Pause, Unpause, Quit,
    TriggerEnter, TriggerStay, TriggerExit,
}
