using System.Numerics;
using Inkstep.Engine.Objects;

namespace Inkstep.Engine.UI;

/// Lays its shown children side by side, centred on itself and a fixed space apart; a hidden child takes no
/// room, so a row that loses a button closes up around the middle instead of keeping a hole. Only the x of
/// each child is set (from its box width, not its scale, so a press that squeezes one does not move the
/// others); the children keep their own heights. Runs after the frame's Update, before drawing.
public sealed class CentredRow : Behaviour
{
    /// Canvas units between neighbouring children.
    public float Spacing { get; set; }

    protected override void LateUpdate() => Arrange();

    /// Places the children now.
    public void Arrange()
    {
        var t = Transform;
        var width = 0f;
        var shown = 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i) is not RectTransform rt || !rt.GameObject.ActiveSelf) continue;
            width += rt.SizeDelta.X;
            shown++;
        }
        if (shown == 0) return;
        var x = -(width + Spacing * (shown - 1)) / 2f;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i) is not RectTransform rt || !rt.GameObject.ActiveSelf) continue;
            var w = rt.SizeDelta.X;
            // The child's pivot decides where its x is measured from.
            rt.AnchoredPosition = new Vector2(x + w * rt.Pivot.X, rt.AnchoredPosition.Y);
            x += w + Spacing;
        }
    }
}
