using System.Text.Encodings.Web;
using System.Text.Json;
using Inkstep.Desktop.Render;
using Inkstep.Desktop.Window;
using Inkstep.Engine;

namespace Inkstep.Desktop.Hosting;

/// --print-ui FILE: the screen of the run's last frame as data, one JSON object:
/// {"scene", "window": {w, h}, "view": {x, y, w, h}, "elements": [...]}, the elements as <see cref="UiReport"/>
/// lists them.
internal static class UiPrint
{
    public static bool CheckWritable(string path, out string error) =>
        OutputFile.CheckWritable("--print-ui", "the report's", path, out error);

    /// Writes the report of what the engine shows now (after its last frame) through a temporary file.
    public static bool Write(string path, GameEngine engine, int windowWidth, int windowHeight, ViewRect view, out string error)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var temp = full + $".{Environment.ProcessId}.tmp";
            using (var stream = File.Create(temp))
                WriteTo(stream, engine, windowWidth, windowHeight, view);
            File.Move(temp, full, overwrite: true);
            error = string.Empty;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"--print-ui: cannot write {path}: {e.Message}";
            return false;
        }
    }

    public static void WriteTo(Stream stream, GameEngine engine, int windowWidth, int windowHeight, ViewRect view)
    {
        // Texts as they are (the game has Chinese, Arabic and Hebrew ones), not as \u escapes.
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        json.WriteStartObject();
        json.WriteString("scene", engine.Scenes.ActiveScene.Name);
        json.WriteStartObject("window");
        json.WriteNumber("w", windowWidth);
        json.WriteNumber("h", windowHeight);
        json.WriteEndObject();
        json.WriteStartObject("view");
        json.WriteNumber("x", view.X);
        json.WriteNumber("y", view.Y);
        json.WriteNumber("w", view.Width);
        json.WriteNumber("h", view.Height);
        json.WriteEndObject();
        // Where the ad banner stands, or would stand once one is loaded.
        var strip = WorldReport.BannerStrip(engine, view);
        json.WriteStartObject("banner");
        Box(json, strip);
        json.WriteBoolean("shown", engine.Scenes.FindObjectOfType<Inkstep.Game.Ads.AdOverlay>() is { IsShowingBanner: true });
        json.WriteEndObject();
        // The puzzle's target picture and its card, drawn in the world rather than on a canvas.
        if (WorldReport.Target(engine, view) is { } target)
        {
            json.WriteStartObject("target");
            json.WriteStartObject("figure");
            Box(json, target.Figure);
            json.WriteEndObject();
            if (target.Card is { } card)
            {
                json.WriteStartObject("card");
                Box(json, card);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        else
        {
            json.WriteNull("target");
        }
        // The canvases drawn, lowest sorting order first, as the elements are.
        json.WriteStartArray("canvases");
        foreach (var canvas in engine.Ui.DrawOrder)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            json.WriteStartObject();
            json.WriteString("name", canvas.GameObject.Name);
            json.WriteNumber("order", canvas.SortingOrder);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteStartArray("elements");
        foreach (var e in UiReport.Walk(engine, view))
        {
            json.WriteStartObject();
            json.WriteString("name", e.Name);
            json.WriteString("path", e.Path);
            json.WriteString("canvas", e.Canvas);
            json.WriteString("kind", e.Kind);
            if (e.Text is null) json.WriteNull("text");
            else json.WriteString("text", e.Text);
            json.WriteNumber("x", Round(e.X));
            json.WriteNumber("y", Round(e.Y));
            json.WriteNumber("w", Round(e.W));
            json.WriteNumber("h", Round(e.H));
            json.WriteBoolean("visible", e.Visible);
            json.WriteBoolean("interactable", e.Interactable);
            json.WriteBoolean("clickable", e.Clickable);
            json.WriteBoolean("outsideView", e.OutsideView);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void Box(Utf8JsonWriter json, WindowBox box)
    {
        json.WriteNumber("x", Round(box.X));
        json.WriteNumber("y", Round(box.Y));
        json.WriteNumber("w", Round(box.W));
        json.WriteNumber("h", Round(box.H));
    }

    private static double Round(float v) => Math.Round(v, 2, MidpointRounding.AwayFromZero);
}
