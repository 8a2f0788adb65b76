using Inkstep.Engine.Objects;

namespace Inkstep.Engine.UI;

/// Clips the drawing (and the clicks) of its children to its own rectangle.
public sealed class Mask : Component
{
    public bool Enabled { get; set; } = true;
}
