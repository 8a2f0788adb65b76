using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Inkstep.Engine.Objects;

/// Finds the parameterless methods that routines, delayed calls and animation events name as text.
internal static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo> Methods = new();

    public static Action Action(object target, string name)
    {
        var method = Find(target.GetType(), name);
        return (Action)method.CreateDelegate(typeof(Action), target);
    }

    public static IEnumerator Routine(object target, string name)
    {
        var method = Find(target.GetType(), name);
        if (!typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
            throw new InvalidOperationException($"{target.GetType().Name}.{name} does not return IEnumerator.");
        return (IEnumerator)method.Invoke(target, null)!;
    }

    public static bool Has(Type type, string name) => TryFind(type, name) is not null;

    private static MethodInfo Find(Type type, string name) =>
        TryFind(type, name) ?? throw new MissingMethodException($"{type.Name} has no parameterless method '{name}'.");

    private static MethodInfo? TryFind(Type type, string name)
    {
        if (Methods.TryGetValue((type, name), out var cached)) return cached;
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is null) continue;
            Methods[(type, name)] = m;
            return m;
        }
        return null;
    }
}
