namespace Inkstep.Engine.Objects;

/// Places a behaviour type in the frame's update order: lower numbers run first in every phase
/// (fixed, update, late). Types without it run at 0, in creation order.
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class UpdateOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
