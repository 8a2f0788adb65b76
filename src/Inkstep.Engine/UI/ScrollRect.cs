using System.Numerics;
using Inkstep.Engine.Objects;

namespace Inkstep.Engine.UI;

/// Scrolls its content vertically when dragged or with the mouse wheel; pair it with a <see cref="Mask"/>.
public sealed class ScrollRect : Behaviour, IDragHandler
{
    public RectTransform? Content { get; set; }

    /// Canvas units per wheel notch.
    public float WheelStep { get; set; } = 60f;

    public void OnBeginDrag(Vector2 canvasPosition) { }

    public void OnDrag(Vector2 canvasPosition, Vector2 canvasDelta) => ScrollBy(canvasDelta.Y);

    public void OnEndDrag(Vector2 canvasPosition) { }

    protected override void Update()
    {
        var wheel = Engine.Input.ScrollDelta;
        if (wheel != 0f && Content is not null && Engine.Ui.IsPointerOver(GameObject.RectTransform!)) ScrollBy(-wheel * WheelStep);
    }

    /// Moves the content up by the amount (down for negative), kept inside its range.
    public void ScrollBy(float amount)
    {
        if (Content is null || GameObject.RectTransform is not { } view) return;
        var max = MathF.Max(0f, Content.Size.Y - view.Size.Y);
        var y = Math.Clamp(Content.AnchoredPosition.Y + amount, 0f, max);
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, y);
    }
}
