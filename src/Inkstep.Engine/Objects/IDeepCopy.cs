namespace Inkstep.Engine.Objects;

/// A value held by a component that each copy of the object needs for itself (a material, an event list).
/// <see cref="Instantiation"/> calls <see cref="DeepCopy"/> with a function that remaps references to objects
/// and components of the copied tree.
public interface IDeepCopy
{
    object DeepCopy(Func<object?, object?> remap);
}
