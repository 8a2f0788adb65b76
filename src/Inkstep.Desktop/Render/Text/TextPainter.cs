using System.Numerics;

namespace Inkstep.Desktop.Render.Text;

/// Draws a laid-out text from the glyph atlas: on the screen through a 2D transform (UI, immediate-mode
/// labels, overlays) or in the world through a 3D one (3D text).
internal sealed class TextPainter(FontLibrary fonts, GlyphAtlas atlas)
{
    public FontLibrary Fonts { get; } = fonts;

    /// Draws the layout on the screen. toWindow maps layout units (y down from the block's top-left) to window
    /// pixels; pixelsPerUnit is the scale the glyphs are rasterised for (without the element's own animated
    /// scale). Lines are placed by hAlign (0 left, 0.5 centre, 1 right) within boxWidth; lines from maxLines
    /// on are left out. When the transform is a plain scale by pixelsPerUnit every glyph lands on whole pixels
    /// at its rasterised size, which is what keeps small text sharp.
    public void Draw(TextLayout layout, in Matrix3x2 toWindow, float pixelsPerUnit, float boxWidth, float hAlign,
        int maxLines, Rgba color, Rgba outline)
    {
        if (layout.GlyphCount == 0 || maxLines <= 0) return;
        var aligned = IsPlainScale(toWindow, pixelsPerUnit);
        // An outline is each glyph grown by a few pixels, drawn under all the glyphs in one quad per glyph.
        if (!outline.IsInvisible)
        {
            var radius = (int)Math.Clamp(MathF.Round(layout.Size * pixelsPerUnit * 0.05f), 1f, GlyphAtlas.MaxOutline);
            DrawGlyphs(layout, toWindow, pixelsPerUnit, aligned, boxWidth, hAlign, maxLines, outline, radius);
        }
        DrawGlyphs(layout, toWindow, pixelsPerUnit, aligned, boxWidth, hAlign, maxLines, color, 0);
    }

    private void DrawGlyphs(TextLayout layout, in Matrix3x2 m, float ppu, bool aligned, float boxWidth, float hAlign,
        int maxLines, Rgba color, int outline)
    {
        var glyphs = layout.Glyphs;
        var lines = layout.Lines;
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            if (!g.Visible || g.Line >= maxLines) continue;
            var face = Fonts[g.Face];
            var faceUnits = layout.Size * face.SizePerEm;
            var px = faceUnits * ppu;
            var size = (int)MathF.Round(px);
            var glyph = g.ByGlyphId ? atlas.GetById(face, size, g.GlyphId, outline) : atlas.Get(face, size, g.Codepoint, outline);
            if (glyph.Width == 0) continue;
            var bx = (boxWidth - lines[g.Line].Width) * hAlign + g.X;
            var by = layout.FirstBaseline + g.Line * layout.LineHeight + g.Y;
            if (aligned && size == Math.Clamp(size, 1, GlyphAtlas.MaxPixelSize))
            {
                var p = Vector2.Transform(new Vector2(bx, by), m);
                var x0 = MathF.Round(p.X) + glyph.OffsetX;
                var y0 = MathF.Round(p.Y) + glyph.OffsetY;
                QuadWriter.Rect(glyph.Texture, color, x0, y0, x0 + glyph.Width, y0 + glyph.Height, glyph.U0, glyph.V0, glyph.U1, glyph.V1);
                continue;
            }
            var u = faceUnits / Math.Clamp(size, 1, GlyphAtlas.MaxPixelSize);
            var l = bx + glyph.OffsetX * u;
            var t = by + glyph.OffsetY * u;
            var r = l + glyph.Width * u;
            var b = t + glyph.Height * u;
            QuadWriter.Quad(glyph.Texture, color,
                Vector2.Transform(new Vector2(l, b), m), Vector2.Transform(new Vector2(l, t), m),
                Vector2.Transform(new Vector2(r, t), m), Vector2.Transform(new Vector2(r, b), m),
                new Vector2(glyph.U0, glyph.V1), new Vector2(glyph.U0, glyph.V0), new Vector2(glyph.U1, glyph.V0), new Vector2(glyph.U1, glyph.V1));
        }
    }

    /// Draws the layout in the world: toWorld maps layout units (y down) to Raylib's (mirrored) world.
    public void Draw3D(TextLayout layout, in Matrix4x4 toWorld, float pixelsPerUnit, float boxWidth, float hAlign, Rgba color)
    {
        var glyphs = layout.Glyphs;
        var lines = layout.Lines;
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            if (!g.Visible) continue;
            var face = Fonts[g.Face];
            var faceUnits = layout.Size * face.SizePerEm;
            var size = Math.Clamp((int)MathF.Round(faceUnits * pixelsPerUnit), 8, GlyphAtlas.MaxPixelSize);
            var glyph = g.ByGlyphId ? atlas.GetById(face, size, g.GlyphId) : atlas.Get(face, size, g.Codepoint);
            if (glyph.Width == 0) continue;
            var u = faceUnits / size;
            var l = (boxWidth - lines[g.Line].Width) * hAlign + g.X + glyph.OffsetX * u;
            var t = layout.FirstBaseline + g.Line * layout.LineHeight + g.Y + glyph.OffsetY * u;
            var r = l + glyph.Width * u;
            var b = t + glyph.Height * u;
            QuadWriter.Quad3(glyph.Texture, color,
                Vector3.Transform(new Vector3(l, b, 0f), toWorld), Vector3.Transform(new Vector3(l, t, 0f), toWorld),
                Vector3.Transform(new Vector3(r, t, 0f), toWorld), Vector3.Transform(new Vector3(r, b, 0f), toWorld),
                new Vector2(glyph.U0, glyph.V1), new Vector2(glyph.U0, glyph.V0), new Vector2(glyph.U1, glyph.V0), new Vector2(glyph.U1, glyph.V1));
        }
    }

    private static bool IsPlainScale(in Matrix3x2 m, float ppu)
    {
        var tolerance = ppu * 1e-3f;
        return MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f
            && MathF.Abs(m.M11 - ppu) < tolerance && MathF.Abs(m.M22 - ppu) < tolerance;
    }
}
