/*
 * Turns line renderers and particle bursts on a canvas into textured quads in window pixels. Both
 * methods map positions through the frame's canvas-to-window matrix and scale sizes by its scale,
 * then leave the shapes to Ribbon and ParticleLook. Line drawing reuses two scratch arrays between
 * calls, so it is not reentrant.
 */
using System.Numerics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;

namespace Inkstep.Desktop.Render;

/// Lines and particles on the canvas, in window pixels.
internal sealed class UiStrokes(DrawContext ctx, CanvasFrame frame)
{
    private Vector2[] points = new Vector2[64];
    private Vector2[] sides = new Vector2[64];

    public void DrawLine(LineRenderer line, RectTransform rt, float alpha)
    {
        var positions = line.Positions;
        var n = positions.Count;
        // Both arrays grow together, so one length check serves for both: 100 points give 128
        // slots, 200 give 200. Old contents can go, as each call refills the first n.
        if (points.Length < n)
        {
            points = new Vector2[Math.Max(n, points.Length * 2)];
            sides = new Vector2[points.Length];
        }
        var m = line.UseWorldSpace ? frame.CanvasToWindow : rt.LocalToCanvas * frame.CanvasToWindow;
        // All points are transformed before any side is computed, since a joint also reads the
        // point after it.
        for (var i = 0; i < n; i++) points[i] = Vector2.Transform(new Vector2(positions[i].X, positions[i].Y), m);
        // The rect's own scale moves the points but does not thicken the line.
        var half = line.Width * frame.Scale * 0.5f;
        for (var i = 0; i < n; i++)
        {
            var p = points[i];
            var sideIn = Ribbon.Side(i > 0 ? p - points[i - 1] : Vector2.Zero);
            var sideOut = Ribbon.Side(i < n - 1 ? points[i + 1] - p : Vector2.Zero);
            sides[i] = Ribbon.Mitre(i, n, sideIn, sideOut, half);
        }
        var color = Rgba.From(line.Color, alpha);
        var uv = ctx.SolidUv;
        // With fewer than two points nothing is drawn.
        for (var i = 0; i < n - 1; i++)
            Ribbon.Segment(ctx.SolidTexture, color, points[i], sides[i], points[i + 1], sides[i + 1], uv);
    }

    public void DrawParticles(ParticleBurst burst, float alpha)
    {
        var particles = burst.Particles;
        var texture = burst.Sprite is { } sprite ? ctx.Textures.GetRegion(sprite, burst.MaxSize * frame.Scale) : ctx.Textures.SoftDot.Id;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var life = ParticleLook.Life(p);
            var centre = Vector2.Transform(new Vector2(p.Position.X, p.Position.Y), frame.CanvasToWindow);
            var half = ParticleLook.Half(p, life, frame.Scale);
            var (sin, cos) = ParticleLook.Turn(p);
            // Window pixels run downwards: the particle's up is the window's -y.
            ParticleLook.Quad(texture, Rgba.From(p.Color, alpha * ParticleLook.Alpha(life)), centre,
                new Vector2(cos, -sin) * half, new Vector2(-sin, -cos) * half);
        }
    }
}
