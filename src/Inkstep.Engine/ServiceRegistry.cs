/*
 * Keeps one service per type argument: registering under the same type again replaces the earlier
 * one, and for a missing type Get throws while TryGet returns null.
 */
namespace Inkstep.Engine;

/// Services registered once at start-up and found by their interface type.
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = new();

    public void Register<T>(T service) where T : class => services[typeof(T)] = service;

    public T Get<T>() where T : class =>
        services.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"No {typeof(T).Name} is registered.");

    public T? TryGet<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public bool Has<T>() where T : class => services.ContainsKey(typeof(T));
}
