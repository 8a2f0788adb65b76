namespace Inkstep.Engine.Objects;

/// Marks a component field that a copy made by Instantiate starts without (runtime state, caches).
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;
