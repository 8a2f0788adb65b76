using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;

namespace Inkstep.Engine.UI;

/// Something drawn on the canvas. With <see cref="RaycastTarget"/> it also catches clicks.
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    public bool Enabled { get; set; } = true;

    public RectTransform RectTransform => GameObject.RectTransform
        ?? throw new InvalidOperationException($"{GameObject.Name} is not a UI object.");

    /// The colour with every enclosing canvas group's alpha applied.
    public float EffectiveAlpha
    {
        get
        {
            var alpha = Color.A;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<CanvasGroup>() is { } g) alpha *= g.Alpha;
            return alpha;
        }
    }
}
