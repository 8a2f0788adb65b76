using System.Numerics;
using Inkstep.Engine.Objects;
using EngineColor = Inkstep.Engine.Mathematics.Color;

namespace Inkstep.Desktop.Render;

/// The keyboard's choice: a gold ring with an ink edge round the chosen button (the shape of <see cref="FocusRing"/>).
internal sealed class UiFocusRing(DrawContext ctx, CanvasFrame frame)
{
    private static readonly Rgba RingColor = Rgba.From(EngineColor.FromHex("#FFC233"));
    private static readonly Rgba RingEdgeColor = Rgba.From(EngineColor.FromHex("#2A2F4F"), 0.6f);
    private readonly Vector2[] ringInner = new Vector2[FocusRing.PointCount];
    private readonly Vector2[] ringOuter = new Vector2[FocusRing.PointCount];
    private readonly Vector2[] ringEdge = new Vector2[FocusRing.PointCount];
    private readonly Vector2[] ringEdgeOuter = new Vector2[FocusRing.PointCount];

    public void Draw(RectTransform rt, float alpha)
    {
        var m = rt.LocalToCanvas * frame.CanvasToWindow;
        var r = rt.LocalRect;
        // A soft pulse, so the ring reads as the focus and not as part of the art.
        var pulse = 0.8f + 0.2f * MathF.Sin(ctx.Engine.Time.UnscaledTime * 5f);
        // An ink edge just outside the gold band keeps it visible on gold and cream alike.
        FocusRing.Outline(r, ringEdge, ringEdgeOuter, FocusRing.Gap + FocusRing.Width, 3f);
        FocusRing.Outline(r, ringInner, ringOuter);
        Band(ringEdge, ringEdgeOuter, m, RingEdgeColor.Fade(alpha * pulse));
        Band(ringInner, ringOuter, m, RingColor.Fade(alpha * pulse));
    }

    private void Band(Vector2[] inner, Vector2[] outer, in Matrix3x2 m, Rgba color)
    {
        var uv = ctx.SolidUv;
        var n = inner.Length;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            QuadWriter.Quad(ctx.SolidTexture, color,
                Vector2.Transform(inner[i], m), Vector2.Transform(outer[i], m),
                Vector2.Transform(outer[j], m), Vector2.Transform(inner[j], m),
                uv, uv, uv, uv);
        }
    }
}
