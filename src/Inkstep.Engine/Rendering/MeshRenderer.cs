/*
 * Carries a mesh, its material and a switch; it draws nothing itself.
 */
using Inkstep.Engine.Objects;

namespace Inkstep.Engine.Rendering;

public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Material Material { get; set; } = new();

    public bool Enabled { get; set; } = true;
}
