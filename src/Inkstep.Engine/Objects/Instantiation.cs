using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Inkstep.Engine.Objects;

/// Deep copies of object trees. Fields that point at objects or components inside the copied tree point at
/// their copies afterwards; fields that point outside keep pointing there; arrays and lists are copied.
public static class Instantiation
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    /// The original-to-copy map of one Instantiate and its remapping delegate, reused from copy to copy. A copy
    /// made while another is under way (none is today, the copy comes to life after its map is given back)
    /// would simply take a second one.
    private sealed class CopyScope
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly Func<object?, object?> Remap;

        public CopyScope() => Remap = value => Remap2(value, Map);
    }

    [ThreadStatic] private static Stack<CopyScope>? freeScopes;

    public static GameObject Instantiate(GameObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var scopes = freeScopes ??= new Stack<CopyScope>();
        var scope = scopes.Count > 0 ? scopes.Pop() : new CopyScope();
        var map = scope.Map;
        GameObject copy;
        GameEngine engine;
        try
        {
            copy = CopyTree(original, map);
            foreach (var (from, to) in map)
                if (from is Component c && c is not Transform) CopyFields(c, (Component)to, map, scope.Remap);
            foreach (var (from, to) in map)
                if (from is Transform t) CopyTransformFields(t, (Transform)to);

            engine = parent?.GameObject.Engine ?? GameEngine.Current;
            copy.BindEngine(engine);
            foreach (var (_, value) in map)
                if (value is Component comp) comp.OnCopied();
        }
        finally
        {
            map.Clear();
            scopes.Push(scope);
        }

        // Place first, then bring it to life, so that Awake sees its final place.
        if (position.HasValue || rotation.HasValue)
        {
            copy.Transform.LocalPosition = position ?? original.Transform.LocalPosition;
            copy.Transform.LocalRotation = rotation ?? original.Transform.LocalRotation;
        }
        if (parent is not null)
        {
            var worldPos = copy.Transform.LocalPosition;
            var worldRot = copy.Transform.LocalRotation;
            copy.Transform.SetParentForCopy(parent);
            if (position.HasValue || rotation.HasValue)
            {
                copy.Transform.WorldRotation = worldRot;
                copy.Transform.Position = worldPos;
            }
        }
        else
        {
            engine.Scenes.ActiveScene.AddRoot(copy);
        }

        var scene = parent?.GameObject.Scene ?? engine.Scenes.ActiveScene;
        copy.SetScene(parent is null || parent.GameObject.Scene is not null ? scene : null, engine);
        if (copy.IsLive) GameObject.NotifyActivation(copy);
        return copy;
    }

    private static GameObject CopyTree(GameObject original, Dictionary<object, object> map)
    {
        var copy = new GameObject(original.Name, original.Transform is RectTransform)
        {
            Tag = original.Tag,
            Layer = original.Layer,
        };
        if (!original.ActiveSelf) copy.SetActive(false);
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        var components = original.Components;
        for (var c = 0; c < components.Count; c++)
        {
            var component = components[c];
            if (component is Transform || component.Destroyed) continue;
            var clone = (Component)Activator.CreateInstance(component.GetType())!;
            if (component is Behaviour b && clone is Behaviour cb) cb.Enabled = b.Enabled;
            copy.AddComponent(clone);
            map[component] = clone;
        }
        for (var i = 0; i < original.Transform.ChildCount; i++)
        {
            var child = original.Transform.GetChild(i).GameObject;
            if (child.Destroyed) continue;
            var childCopy = CopyTree(child, map);
            copy.Transform.AdoptCopiedChild(childCopy.Transform);
        }
        return copy;
    }

    private static void CopyTransformFields(Transform from, Transform to)
    {
        if (from is RectTransform rf && to is RectTransform rt)
        {
            rt.AnchorMin = rf.AnchorMin;
            rt.AnchorMax = rf.AnchorMax;
            rt.Pivot = rf.Pivot;
            rt.SizeDelta = rf.SizeDelta;
            rt.AnchoredPosition = rf.AnchoredPosition;
            rt.LocalRotation = rf.LocalRotation;
            rt.LocalScale = rf.LocalScale;
            return;
        }
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
    }

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map, Func<object?, object?> remap)
    {
        foreach (var field in FieldsOf(from.GetType()))
        {
            var value = field.GetValue(from);
            field.SetValue(to, CopyValue(value, map, remap, field.GetValue(to)));
        }
    }

    private static object? Remap2(object? value, Dictionary<object, object> map) =>
        value is not null && map.TryGetValue(value, out var mapped) ? mapped : value;

    /// The copy of a field's value; <paramref name="own"/> is what the copy's field holds already (from its
    /// initializer), which a list is copied into.
    private static object? CopyValue(object? value, Dictionary<object, object> map, Func<object?, object?> remap, object? own = null)
    {
        switch (value)
        {
            case null:
                return null;
            case GameObject or Component:
                return remap(value);
            case IDeepCopy deep:
                return deep.DeepCopy(remap);
            case Array array:
                var arrayCopy = (Array)array.Clone();
                var elementType = array.GetType().GetElementType()!;
                if (!elementType.IsValueType)
                    for (var i = 0; i < arrayCopy.Length; i++) arrayCopy.SetValue(CopyValue(arrayCopy.GetValue(i), map, remap), i);
                return arrayCopy;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var listCopy = own is IList mine && !ReferenceEquals(mine, list) && own.GetType() == value.GetType() ? mine : NewList(value.GetType());
                listCopy.Clear();
                foreach (var item in list) listCopy.Add(CopyValue(item, map, remap));
                return listCopy;
            default:
                return value;
        }
    }

    /// A new empty list of this type for a copy whose field starts without one. Lists of values go into the
    /// copy's own list only: a program compiled ahead of time cannot make a list of an element type it was
    /// not built with, and the answer must not depend on how the program was built.
    private static IList NewList(Type listType)
    {
        var element = listType.GetGenericArguments()[0];
        if (element.IsValueType)
            throw new InvalidOperationException($"A copied component's list of {element.Name} values is copied into the copy's own list: give the field an initializer.");
        var make = typeof(Instantiation).GetMethod(nameof(NewListOfClass), BindingFlags.NonPublic | BindingFlags.Static)!;
        return (IList)make.MakeGenericMethod(element).Invoke(null, null)!;
    }

    private static List<T> NewListOfClass<T>() where T : class => new();

    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Component.Kept)] Type type) =>
        FieldCache.TryGetValue(type, out var known) ? known : FieldCache.GetOrAdd(type, ReadFields(type));

    private static FieldInfo[] ReadFields([DynamicallyAccessedMembers(Component.Kept)] Type t)
    {
        var fields = new List<FieldInfo>();
        for (var c = t; c is not null && c != typeof(Behaviour) && c != typeof(Component); c = ComponentTypes.BaseOf(c))
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NotCopiedAttribute))) continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    }
}
