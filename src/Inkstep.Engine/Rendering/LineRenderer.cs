using System.Numerics;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;

namespace Inkstep.Engine.Rendering;

/// A polyline in world space, or on the canvas when the object is a UI element.
public sealed class LineRenderer : Component
{
    public List<Vector3> Positions { get; set; } = new();

    public float Width { get; set; } = 0.1f;

    public Color Color { get; set; } = Color.White;

    public bool Enabled { get; set; } = true;

    /// When false, positions are in the object's own coordinates.
    public bool UseWorldSpace { get; set; } = true;
}
