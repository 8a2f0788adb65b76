/*
 * Draws level cards with SkiaSharp and writes them as PNG files. Run builds the sheet of the whole
 * collection section by section, while DrawOne and DrawCards draw setups handed in by a caller.
 * All three end in DrawTile, which draws the card and its texts and leaves the grid and segments
 * to DrawFigure. The layout constants are pixels shared by every entry point, so changing one
 * moves all three kinds of picture. The canvas size is worked out before anything is drawn, with
 * the same sums that later place the cards.
 */
using System.Numerics;
using Inkstep.Engine.Assets;
using Inkstep.Game.Puzzle;
using SkiaSharp;

namespace Inkstep.LevelTools;

/// One picture of the whole collection: a small card per level with its grid points and figure, laid out
/// the way the board lays the grid out, with the file and the figure's name under it.
public static class ContactSheet
{
    private const int Columns = 10;
    /// <summary>
    /// The height holds the figure area, which ends at 14 + 176 = 190, and three text baselines at
    /// 208, 229 and 247.
    /// </summary>
    private const float TileW = 190f, TileH = 258f, Gap = 14f, Margin = 40f;
    /// <summary>
    /// Chosen together with FigureSide: five points a side at 1.15 units span 4 × 1.15 × 36 ≈ 166
    /// pixels, which still fits into 176.
    /// </summary>
    private const float PixelsPerUnit = 36f;
    /// <summary>
    /// These two only fix the figure's centre; nothing clips to the area, so a larger scale would
    /// run into the texts.
    /// </summary>
    private const float FigureTop = 14f, FigureSide = 176f;

    private static readonly SKColor Paper = SKColor.Parse("#FFF4E3");
    private static readonly SKColor Card = SKColor.Parse("#FFFDF8");
    private static readonly SKColor CardEdge = SKColor.Parse("#F3DDBA");
    private static readonly SKColor Ink = SKColor.Parse("#2A2F4F");
    private static readonly SKColor InkSoft = SKColor.Parse("#5A5F7D");
    private static readonly SKColor GridDot = SKColor.Parse("#BDB6AC");

    private sealed record Section(string Title, SKColor Color, IReadOnlyList<string> Paths);

    /// <summary>
    /// A level that cannot be loaded still gets a card, so one bad file does not stop the sheet.
    /// </summary>
    public static int Run(string[] args)
    {
        var output = Path.GetFullPath(Repo.Option(args, "--out", Path.Combine(Repo.Root, "docs", "levels-contact-sheet.png")));
        var assets = Repo.Assets;
        var names = FigureNames.Load();
        var paths = LevelEditorFigures.CollectionPaths(assets).ToList();
        // The path decides the section: no slash means the first level, otherwise the folder
        // prefix counts. A further folder needs its own entry here, because the title counts all
        // paths but only paths in a section get a card.
        Section[] sections =
        [
            new("The first level", SKColor.Parse("#22A447"), paths.Where(p => !p.Contains('/')).ToList()),
            new("Easy", SKColor.Parse("#2F7FE6"), paths.Where(p => p.StartsWith("Easy/", StringComparison.Ordinal)).ToList()),
            new("Medium", SKColor.Parse("#F26B1D"), paths.Where(p => p.StartsWith("Medium/", StringComparison.Ordinal)).ToList()),
        ];

        const float titleH = 120f, headerH = 64f;
        var width = (int)(Margin * 2 + Columns * TileW + (Columns - 1) * Gap);
        var height = Margin + titleH;
        // Mirrors how y advances in the drawing loop below, so the two must change together or
        // cards fall off the canvas. Twelve levels take two rows: 64 + 2 × 272 = 608 pixels.
        foreach (var s in sections) height += headerH + Rows(s.Paths.Count) * (TileH + Gap);
        height += Margin;

        using var surface = SKSurface.Create(new SKImageInfo(width, (int)height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(Paper);
        using var bold = Font("NotoSans-Bold.ttf");
        using var regular = Font("NotoSans-Regular.ttf");

        var y = Margin;
        DrawText(canvas, $"Inkstep levels: {paths.Count} figures", Margin, y + 46f, bold, 46f, Ink);
        DrawText(canvas, "Each card shows the grid's points as the board spaces them and the figure's segments; the ring marks where the pen starts (a of the first segment).",
            Margin, y + 90f, regular, 22f, InkSoft);
        y += titleH;

        foreach (var section in sections)
        {
            DrawText(canvas, $"{section.Title}  ·  {section.Paths.Count} {(section.Paths.Count == 1 ? "level" : "levels")}", Margin, y + 42f, bold, 32f, section.Color);
            y += headerH;
            for (var i = 0; i < section.Paths.Count; i++)
            {
                // The remainder gives the column and the whole quotient the row: card 23 lands in
                // column 3, row 2, so x is 40 + 3 × 204 = 652 and the top is 544 below y.
                var x = Margin + i % Columns * (TileW + Gap);
                var top = y + i / Columns * (TileH + Gap);
                var path = section.Paths[i];
                var setup = LoadOrNull(assets, path);
                DrawTile(canvas, x, top, names.GetValueOrDefault(path, "(no name in docs/levels.md)"), path, Caption(setup), setup, section.Color, bold, regular);
            }
            y += Rows(section.Paths.Count) * (TileH + Gap);
        }

        Directory.CreateDirectory(Path.GetDirectoryName(output)!);
        // The stacked usings end with this statement, so the file is closed before its path is
        // reported.
        using (var image = surface.Snapshot())
        using (var data = image.Encode(SKEncodedImageFormat.Png, 100))
        using (var file = File.Create(output))
            data.SaveTo(file);
        Console.WriteLine($"{output}: {paths.Count} levels, {width} × {(int)height} pixels");
        return 0;
    }

    /// The texts of one card: the figure's name, then two lines under it.
    public sealed record CardText(string Name, string Line2, string Line3, LevelSetup Setup);

    /// Draws one level as a single large card (the figure proposer's preview).
    public static void DrawOne(string output, string title, string caption, LevelSetup setup)
    {
        // One card with a gap on each side: 218 × 286 pixels.
        using var surface = SKSurface.Create(new SKImageInfo((int)(TileW + 2 * Gap), (int)(TileH + 2 * Gap), SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(Paper);
        using var bold = Font("NotoSans-Bold.ttf");
        using var regular = Font("NotoSans-Regular.ttf");
        DrawTile(surface.Canvas, Gap, Gap, title, caption, Caption(setup), setup, SKColor.Parse("#F26B1D"), bold, regular);
        Save(surface, output);
    }

    /// Draws a set of cards, ten to a row, under a title (the sketch batch's sheet).
    public static void DrawCards(string output, string title, IReadOnlyList<CardText> cards)
    {
        const float titleH = 80f;
        var width = (int)(Margin * 2 + Columns * TileW + (Columns - 1) * Gap);
        // With no cards the row count is 0 and only the title strip and margins remain.
        var height = (int)(Margin * 2 + titleH + Rows(cards.Count) * (TileH + Gap));
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(Paper);
        using var bold = Font("NotoSans-Bold.ttf");
        using var regular = Font("NotoSans-Regular.ttf");
        DrawText(surface.Canvas, title, Margin, Margin + 40f, bold, 36f, Ink);
        for (var i = 0; i < cards.Count; i++)
        {
            var c = cards[i];
            DrawTile(surface.Canvas, Margin + i % Columns * (TileW + Gap), Margin + titleH + i / Columns * (TileH + Gap), c.Name, c.Line2, c.Line3, c.Setup, SKColor.Parse("#F26B1D"), bold, regular);
        }
        Save(surface, output);
    }

    private static void Save(SKSurface surface, string output)
    {
        // The full path is taken first because a bare file name has an empty directory part, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(output);
        data.SaveTo(file);
    }

    /// "4 × 3 · 8 seg · difficulty 2.5": the grid, the length and the measured difficulty.
    private static string Caption(LevelSetup? setup)
    {
        if (setup is null) return "?";
        var count = setup.pointsConnections.Count;
        string difficulty;
        // A level whose difficulty cannot be measured shows a dash and keeps its card; only
        // InvalidOperationException is treated so.
        try { difficulty = LevelDifficulty.Of(setup).Score.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture); }
        catch (InvalidOperationException) { difficulty = "—"; }
        return $"{setup.LevelSize.X} × {setup.LevelSize.Y}  ·  {count} seg  ·  difficulty {difficulty}";
    }

    /// <summary>
    /// Rounds up in whole numbers: 0 cards need 0 rows, 10 need 1 and 11 need 2.
    /// </summary>
    private static int Rows(int count) => (count + Columns - 1) / Columns;

    /// <summary>
    /// Null stands for a level the asset code refuses, and both Caption and DrawTile accept it.
    /// Other exceptions pass through and end the run.
    /// </summary>
    private static LevelSetup? LoadOrNull(AssetStore assets, string path)
    {
        try { return LevelAssets.Load(assets, path).Setup; }
        catch (AssetException) { return null; }
    }

    /// <summary>
    /// Here x and y are the card's top left corner, and the texts are placed upwards from its
    /// bottom edge. Only the name is shortened, so the caller must keep the other two lines short
    /// enough for the card.
    /// </summary>
    private static void DrawTile(SKCanvas canvas, float x, float y, string name, string line2, string line3, LevelSetup? setup, SKColor color, SKTypeface bold, SKTypeface regular)
    {
        using var fill = new SKPaint { IsAntialias = true, Color = Card };
        using var edge = new SKPaint { IsAntialias = true, Color = CardEdge, Style = SKPaintStyle.Stroke, StrokeWidth = 2f };
        var rect = new SKRoundRect(new SKRect(x, y, x + TileW, y + TileH), 16f);
        canvas.DrawRoundRect(rect, fill);
        canvas.DrawRoundRect(rect, edge);

        // The figure's middle lies 95 pixels right of and 14 + 88 = 102 below the card's corner.
        var centre = new Vector2(x + TileW / 2f, y + FigureTop + FigureSide / 2f);
        if (setup is null)
        {
            DrawText(canvas, "cannot be read", x + 12f, centre.Y, regular, 18f, SKColors.Firebrick);
        }
        else
        {
            DrawFigure(canvas, setup, centre, color);
        }

        DrawText(canvas, Fit(name, 19), x + 12f, y + TileH - 50f, bold, 18f, Ink);
        DrawText(canvas, line2, x + 12f, y + TileH - 29f, regular, 14.5f, InkSoft);
        DrawText(canvas, line3, x + 12f, y + TileH - 11f, regular, 14.5f, InkSoft);
    }

    /// <summary>
    /// Paints in layers, each covering the last: grid dots, segments, then the start ring.
    /// </summary>
    private static void DrawFigure(SKCanvas canvas, LevelSetup setup, Vector2 centre, SKColor color)
    {
        var size = setup.LevelSize;
        // The board's own spacing: 2 units between points on grids up to 3 a side, 1.33 on 4, 1.15 on 5.
        SKPoint At(Vector2 p)
        {
            var w = BoardMapping.ConvertPointToPos(size, p);
            // Board position zero falls on the centre; y is subtracted because the canvas counts
            // downwards.
            return new SKPoint(centre.X + w.X * PixelsPerUnit, centre.Y - w.Y * PixelsPerUnit);
        }

        var step = BoardMapping.Spacing(size) * PixelsPerUnit;
        using var dot = new SKPaint { IsAntialias = true, Color = GridDot };
        for (var gx = 0; gx < (int)size.X; gx++)
            for (var gy = 0; gy < (int)size.Y; gy++)
                canvas.DrawCircle(At(new Vector2(gx, gy)), 3.2f, dot);

        // Follows the spacing within limits: a spacing of 2 units gives 72 × 0.16 = 11.5, cut to
        // 9, while 1.15 gives about 6.6.
        var thickness = Math.Clamp(step * 0.16f, 4f, 9f);
        using var line = new SKPaint { IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = thickness, StrokeCap = SKStrokeCap.Round };
        // Segments are separate strokes, so the round caps are what closes the corners where they
        // meet.
        foreach (var c in setup.pointsConnections) canvas.DrawLine(At(c.a), At(c.b), line);

        // Without segments there is no starting point to index, so the card keeps its bare grid.
        if (setup.pointsConnections.Count == 0) return;
        using var ring = new SKPaint { IsAntialias = true, Color = Ink, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f };
        using var hole = new SKPaint { IsAntialias = true, Color = Card };
        var start = At(setup.pointsConnections[0].a);
        // The disc in the card's colour blanks the line ends first, so the ring drawn over it
        // looks hollow.
        canvas.DrawCircle(start, thickness * 0.9f + 2f, hole);
        canvas.DrawCircle(start, thickness * 0.9f + 2f, ring);
    }

    /// <summary>
    /// The ellipsis counts towards the limit: with 19 allowed, a text of 20 keeps its first 18
    /// characters.
    /// </summary>
    private static string Fit(string text, int chars) => text.Length <= chars ? text : text[..(chars - 1)] + "…";

    /// <summary>
    /// FromFile gives null for a font it cannot open; the default typeface then keeps the sheet
    /// readable.
    /// </summary>
    private static SKTypeface Font(string file) =>
        SKTypeface.FromFile(Path.Combine(Repo.Root, "assets", "fonts", file)) ?? SKTypeface.Default;

    /// <summary>
    /// The y given is the text's baseline, not its top, which is why callers add an offset to the
    /// line's upper edge. The typeface stays the caller's to dispose.
    /// </summary>
    private static void DrawText(SKCanvas canvas, string text, float x, float y, SKTypeface face, float size, SKColor color)
    {
        using var font = new SKFont(face, size);
        using var paint = new SKPaint { IsAntialias = true, Color = color };
        canvas.DrawText(text, x, y, SKTextAlign.Left, font, paint);
    }
}
