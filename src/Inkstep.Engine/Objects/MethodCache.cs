using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Inkstep.Engine.Objects;

/// Finds the parameterless methods that routines, delayed calls and animation events name as text.
internal static class MethodCache
{
    // Misses are kept too (as null), so asking a type again for a method it lacks costs no reflection.
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    private static readonly ConcurrentDictionary<(Type, string), Action<object>> Invokers = new();

    /// Calls the parameterless method of this name on the target. The call is bound once per type and name,
    /// so calling it on every new copy of a template (animation events) allocates nothing.
    public static void Call(Component target, string name) => Caller(target.GetType(), name)(target);

    /// The call of the parameterless method of this name on a target of exactly this type; throws when the type
    /// has no such method.
    public static Action<object> Caller([DynamicallyAccessedMembers(Component.Kept)] Type type, string name)
    {
        var key = (type, name);
        if (!Invokers.TryGetValue(key, out var invoke))
        {
            var bind = typeof(MethodCache).GetMethod(nameof(OpenCall), BindingFlags.NonPublic | BindingFlags.Static)!;
            invoke = (Action<object>)bind.MakeGenericMethod(type).Invoke(null, BindingFlags.DoNotWrapExceptions, null, [Find(type, name)], null)!;
            Invokers[key] = invoke;
        }
        return invoke;
    }

    private static Action<object> OpenCall<T>(MethodInfo method) where T : class
    {
        var call = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), null, method);
        return target => call((T)target);
    }

    public static IEnumerator Routine(Component target, string name)
    {
        var method = Find(target.GetType(), name);
        if (!typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
            throw new InvalidOperationException($"{target.GetType().Name}.{name} does not return IEnumerator.");
        return (IEnumerator)method.Invoke(target, null)!;
    }

    public static bool Has([DynamicallyAccessedMembers(Component.Kept)] Type type, string name) => TryFind(type, name) is not null;

    private static MethodInfo Find([DynamicallyAccessedMembers(Component.Kept)] Type type, string name) =>
        TryFind(type, name) ?? throw new MissingMethodException($"{type.Name} has no parameterless method '{name}'.");

    private static MethodInfo? TryFind([DynamicallyAccessedMembers(Component.Kept)] Type type, string name)
    {
        if (Methods.TryGetValue((type, name), out var cached)) return cached;
        for (var t = type; t is not null; t = ComponentTypes.BaseOf(t))
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is null) continue;
            Methods[(type, name)] = m;
            return m;
        }
        Methods[(type, name)] = null;
        return null;
    }
}
