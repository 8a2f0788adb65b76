using Inkstep.Engine.Objects;

namespace Inkstep.Engine.UI;

/// Fades a whole UI subtree and switches its clicks off together.
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;
}
