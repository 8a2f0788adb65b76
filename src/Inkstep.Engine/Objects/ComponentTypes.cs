using System.Diagnostics.CodeAnalysis;

namespace Inkstep.Engine.Objects;

/// Walking up a component type's bases without losing what <see cref="Component.Kept"/> keeps of each.
internal static class ComponentTypes
{
    /// The next type up from a component type, while it is still one (null above <see cref="Component"/>).
    [UnconditionalSuppressMessage("Trimming", "IL2073",
        Justification = "A base type of a component type, up to Component itself, is a component type: Kept holds for it through the attribute on Component.")]
    [return: DynamicallyAccessedMembers(Component.Kept)]
    public static Type? BaseOf([DynamicallyAccessedMembers(Component.Kept)] Type type) =>
        type == typeof(Component) ? null : type.BaseType;
}
