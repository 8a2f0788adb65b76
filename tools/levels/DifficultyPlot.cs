/*
 * Draws the difficulty curves into an off-screen bitmap and saves it as a PNG. Run takes the
 * measured curves from DifficultyCurve, derives the two axis ranges from their largest level and
 * score, and maps values to pixels through the local functions X and Y. Grid, labels, curves and
 * legend go onto the same canvas in that order, so later drawing covers earlier drawing. The
 * picture is encoded once the drawing is done.
 */
using System.Globalization;
using Inkstep.Game.Puzzle;
using SkiaSharp;

namespace Inkstep.LevelTools;

/// The difficulty of every level against its level number, each folder as its own line, up to the level that
/// has played every file once: the curve a player walks.
public static class DifficultyPlot
{
    private const int Width = 2000, Height = 900;
    private const float Left = 110f, Right = 40f, Top = 110f, Bottom = 90f;

    private static readonly SKColor Paper = SKColor.Parse("#FFF4E3");
    private static readonly SKColor Ink = SKColor.Parse("#2A2F4F");
    private static readonly SKColor InkSoft = SKColor.Parse("#5A5F7D");
    private static readonly SKColor Rule = SKColor.Parse("#EADBC4");
    private static readonly SKColor EasyColor = SKColor.Parse("#2F7FE6");
    private static readonly SKColor MediumColor = SKColor.Parse("#F26B1D");

    public static int Run(string[] args)
    {
        var output = Path.GetFullPath(Repo.Option(args, "--out", Path.Combine(Repo.Root, "docs", "levels-difficulty.png")));
        var curves = DifficultyCurve.Measure(Repo.Assets);
        var lastLevel = curves.Values.SelectMany(c => c).Max(p => p.Level);
        // Rounds the highest score up to a multiple of 5 so the top grid line lies at or above the
        // highest dot: 12.3 / 5 = 2.46, rounded up to 3, gives 15.
        var top = Math.Ceiling(curves.Values.SelectMany(c => c).Max(p => p.Difficulty.Score) / 5.0) * 5.0;

        using var surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(Paper);
        using var bold = Font("NotoSans-Bold.ttf");
        using var regular = Font("NotoSans-Regular.ttf");

        // Level 1 lands on x = 110 and the last level on x = 1960. The inner Math.Max keeps the
        // divisor at 1 when level 1 is the last level, which would otherwise divide by zero.
        float X(double level) => Left + (float)((level - 1) / Math.Max(1, lastLevel - 1)) * (Width - Left - Right);
        // Canvas y grows downwards, so the score is subtracted from the bottom edge: score 0 lies
        // at y = 810 and the top score at y = 110.
        float Y(double d) => Height - Bottom - (float)(d / top) * (Height - Top - Bottom);

        Text(canvas, "Inkstep levels: difficulty by level number", Left, 52f, bold, 36f, Ink);
        Text(canvas, "Each folder in the order the level numbers first play its files; the score counts segments, forks and the wrong turns on offer.", Left, 88f, regular, 20f, InkSoft);

        using var rule = new SKPaint { IsAntialias = true, Color = Rule, StrokeWidth = 1.5f };
        for (var d = 0.0; d <= top + 1e-9; d += 5.0)
        {
            canvas.DrawLine(Left, Y(d), Width - Right, Y(d), rule);
            // The y given to Text is the baseline, so 7 pixels are added to centre the label on
            // its grid line.
            Text(canvas, d.ToString("0", CultureInfo.InvariantCulture), Left - 16f, Y(d) + 7f, regular, 18f, InkSoft, SKTextAlign.Right);
        }
        // The loop counts from 0 to keep the ticks on round numbers, and Math.Max turns the 0 into
        // 1 because levels start there: 1, 50, 100 and so on.
        for (var level = 0; level <= lastLevel; level += 50)
        {
            var x = X(Math.Max(level, 1));
            canvas.DrawLine(x, Height - Bottom, x, Height - Bottom + 8f, rule);
            Text(canvas, Math.Max(level, 1).ToString(CultureInfo.InvariantCulture), x, Height - Bottom + 32f, regular, 18f, InkSoft, SKTextAlign.Center);
        }
        Text(canvas, "level number", (Left + Width - Right) / 2f, Height - 20f, regular, 20f, InkSoft, SKTextAlign.Center);

        var legendX = Width - Right - 420f;
        foreach (var (group, curve) in curves)
        {
            var color = group == "Easy" ? EasyColor : MediumColor;
            using var line = new SKPaint { IsAntialias = true, Color = color.WithAlpha(150), Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f };
            using var dot = new SKPaint { IsAntialias = true, Color = color };
            // Starts at 1 because each step joins a point to the one before it; a curve with one
            // point gets a dot and no line.
            for (var i = 1; i < curve.Count; i++)
                canvas.DrawLine(X(curve[i - 1].Level), Y(curve[i - 1].Difficulty.Score), X(curve[i].Level), Y(curve[i].Difficulty.Score), line);
            foreach (var p in curve) canvas.DrawCircle(X(p.Level), Y(p.Difficulty.Score), 4.5f, dot);
            canvas.DrawCircle(legendX, 44f, 8f, dot);
            Text(canvas, $"{group} ({curve.Count} files)", legendX + 18f, 51f, bold, 20f, Ink);
            legendX += 210f;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(output)!);
        // The block closes the file before the path is reported as written.
        using (var image = surface.Snapshot())
        using (var data = image.Encode(SKEncodedImageFormat.Png, 100))
        using (var file = File.Create(output))
            data.SaveTo(file);
        Console.WriteLine($"{output}: levels 1 to {lastLevel}");
        return 0;
    }

    private static SKTypeface Font(string file) =>
        SKTypeface.FromFile(Path.Combine(Repo.Root, "assets", "fonts", file)) ?? SKTypeface.Default;

    private static void Text(SKCanvas canvas, string text, float x, float y, SKTypeface face, float size, SKColor color, SKTextAlign align = SKTextAlign.Left)
    {
        using var font = new SKFont(face, size);
        using var paint = new SKPaint { IsAntialias = true, Color = color };
        canvas.DrawText(text, x, y, align, font, paint);
    }
}
