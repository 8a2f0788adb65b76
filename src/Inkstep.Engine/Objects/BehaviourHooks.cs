/*
 * Finds by reflection which frame hooks a behaviour type really overrides and caches the answer
 * per type, so the registry can leave a behaviour out of the phase lists it has no code for.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Inkstep.Engine.Objects;

/// Which per-frame hooks a behaviour type overrides, and its place in the update order; read once per type so
/// that the frame loop only walks behaviours that have something to do.
internal sealed class BehaviourHooks
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    public required int Order { get; init; }
    public required bool HasUpdate { get; init; }
    public required bool HasFixedUpdate { get; init; }
    public required bool HasLateUpdate { get; init; }
    public required bool HasGui { get; init; }

    /// <summary>
    /// The lookup comes first because the argument of GetOrAdd is evaluated even on a hit, which
    /// would repeat the reflection. Threads racing on a new type may each read it, but share one
    /// stored result.
    /// </summary>
    public static BehaviourHooks For([DynamicallyAccessedMembers(Component.Kept)] Type type) =>
        Cache.TryGetValue(type, out var hooks) ? hooks : Cache.GetOrAdd(type, Read(type));

    private static BehaviourHooks Read([DynamicallyAccessedMembers(Component.Kept)] Type type) => new()
    {
        Order = type.GetCustomAttribute<UpdateOrderAttribute>(true)?.Order ?? 0,
        HasUpdate = Overrides(type, "Update"),
        HasFixedUpdate = Overrides(type, "FixedUpdate"),
        HasLateUpdate = Overrides(type, "LateUpdate"),
        HasGui = Overrides(type, "OnGUI"),
    };

    private static bool Overrides([DynamicallyAccessedMembers(Component.Kept)] Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = ComponentTypes.BaseOf(t))
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // The base definition tells a true override from a method that merely reuses the name:
            // one declared with "new" has itself as base definition and is not counted.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
