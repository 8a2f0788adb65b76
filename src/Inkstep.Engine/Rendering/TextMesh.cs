using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.UI;

namespace Inkstep.Engine.Rendering;

/// Text placed in the world, facing along the object's axes.
public sealed class TextMesh : Component
{
    public string Text { get; set; } = string.Empty;

    /// Height of a line in world units.
    public float CharacterSize { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;

    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    public bool Bold { get; set; }

    public bool Enabled { get; set; } = true;
}
