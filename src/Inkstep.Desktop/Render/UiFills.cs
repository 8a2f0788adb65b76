/*
 * Draws the visible part of a partly filled image, cutting shape and texture coordinates by the
 * same share so a picture is uncovered rather than squeezed. Draw clamps the amount, sends
 * horizontal and vertical fills to UiImages.LocalRect as one quad, and leaves the remaining
 * methods to Radial. Radial fans triangles round the centre into QuadWriter, with Edge giving
 * their outer points and Uv the matching texture coordinates. A solid fill puts the same
 * coordinate on every vertex.
 */
using System.Numerics;
using Inkstep.Engine.UI;
using EngineImage = Inkstep.Engine.UI.Image;

namespace Inkstep.Desktop.Render;

/// Filled images: the part the fill amount shows, grown from the fill origin across, up or round.
internal static class UiFills
{
    /// A filled image in the rectangle (its own units, y up); solidUv for a plain fill, null for a picture.
    public static void Draw(EngineImage image, in TexRegion texId, Rgba color, in Matrix3x2 m, float x0, float y0, float x1, float y1, Vector2? solidUv)
    {
        var fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0f) return;
        var solid = solidUv is not null;
        var uv = solidUv.GetValueOrDefault();
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
            {
                // Origin 1 anchors the strip at x1, other values at x0. At fill 0.25 the picture
                // shows u 0 to 0.25 from the left, or 0.75 to 1 from the right.
                var w = (x1 - x0) * fill;
                if (solid) { if (image.FillOrigin == 1) UiImages.LocalRect(texId, color, m, x1 - w, y0, x1, y1, uv.X, uv.X, uv.Y, uv.Y); else UiImages.LocalRect(texId, color, m, x0, y0, x0 + w, y1, uv.X, uv.X, uv.Y, uv.Y); }
                else if (image.FillOrigin == 1) UiImages.LocalRect(texId, color, m, x1 - w, y0, x1, y1, 1f - fill, 1f, 1f, 0f);
                else UiImages.LocalRect(texId, color, m, x0, y0, x0 + w, y1, 0f, fill, 1f, 0f);
                break;
            }
            case FillMethod.Vertical:
            {
                // Texture rows run downwards while y runs up: at fill 0.25 growth from y0 shows v
                // 1 to 0.75, and origin 1, hanging from y1, shows 0.25 to 0.
                var h = (y1 - y0) * fill;
                if (solid) { if (image.FillOrigin == 1) UiImages.LocalRect(texId, color, m, x0, y1 - h, x1, y1, uv.X, uv.X, uv.Y, uv.Y); else UiImages.LocalRect(texId, color, m, x0, y0, x1, y0 + h, uv.X, uv.X, uv.Y, uv.Y); }
                else if (image.FillOrigin == 1) UiImages.LocalRect(texId, color, m, x0, y1 - h, x1, y1, 0f, 1f, fill, 0f);
                else UiImages.LocalRect(texId, color, m, x0, y0, x1, y0 + h, 0f, 1f, 1f, 1f - fill);
                break;
            }
            default:
                Radial(texId, color, m, x0, y0, x1, y1, fill, image.FillOrigin, solidUv);
                break;
        }
    }

    /// A radial fill: clockwise from the origin (0 top, 1 right, 2 bottom, 3 left) through fill × 360°.
    /// The swept outline follows the rectangle's edges exactly, corner to corner.
    private static void Radial(in TexRegion texture, Rgba color, in Matrix3x2 m, float x0, float y0, float x1, float y1, float fill, int origin, Vector2? solidUv)
    {
        var cx = (x0 + x1) * 0.5f;
        var cy = (y0 + y1) * 0.5f;
        var hw = (x1 - x0) * 0.5f;
        var hh = (y1 - y0) * 0.5f;
        if (hw <= 0f || hh <= 0f) return;
        var start = (origin & 3) * MathF.PI * 0.5f;
        var end = start + fill * MathF.Tau;
        // Angle from straight up to the top right corner, 45° for a square; symmetry gives the
        // other three.
        var corner = MathF.Atan2(hw, hh);
        Span<float> corners = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];
        var centre = Vector2.Transform(new Vector2(cx, cy), m);
        var centreUv = solidUv ?? new Vector2(0.5f, 0.5f);
        var a = start;
        var pa = Edge(a, cx, cy, hw, hh);
        // Each triangle stops at a corner, since a chord across one would cut it off. A square
        // half filled from the top takes three: 0 to 45°, to 135°, to 180°.
        while (a < end - 1e-5f)
        {
            // The next corner after a (angles repeat every turn), or the end.
            var next = end;
            // A sweep can pass 360° (origin 3 at full fill runs from 270° to 630°), so corners are
            // also tried whole turns later.
            for (var turn = 0f; turn <= MathF.Tau * 2f; turn += MathF.Tau)
                foreach (var c in corners)
                {
                    var candidate = c + turn;
                    // The margin stops rounding from picking the corner just reached again, so a
                    // moves forward on each pass.
                    if (candidate > a + 1e-5f && candidate < next) next = candidate;
                }
            var pb = Edge(next, cx, cy, hw, hh);
            QuadWriter.Triangle(texture, color, centre, Vector2.Transform(pa, m), Vector2.Transform(pb, m),
                centreUv, solidUv ?? Uv(pa, x0, y0, x1, y1), solidUv ?? Uv(pb, x0, y0, x1, y1));
            a = next;
            pa = pb;
        }
    }

    private static Vector2 Edge(float angle, float cx, float cy, float hw, float hh)
    {
        var (sin, cos) = MathF.SinCos(angle);
        // The ray leaves through whichever side it meets first; one parallel to a pair of sides
        // gets a huge distance, which loses the Min.
        var tx = MathF.Abs(sin) < 1e-6f ? float.MaxValue : hw / MathF.Abs(sin);
        var ty = MathF.Abs(cos) < 1e-6f ? float.MaxValue : hh / MathF.Abs(cos);
        var t = MathF.Min(tx, ty);
        return new Vector2(cx + sin * t, cy + cos * t);
    }

    private static Vector2 Uv(Vector2 p, float x0, float y0, float x1, float y1) =>
        new((p.X - x0) / (x1 - x0), 1f - (p.Y - y0) / (y1 - y0));
}
