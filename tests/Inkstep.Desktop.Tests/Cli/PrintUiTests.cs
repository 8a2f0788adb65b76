using System.Text.Json;

namespace Inkstep.Desktop.Tests.Cli;

/// --print-ui through the program's own entry: a headless run reports the screen of its last frame.
[Collection(InProcessGameCollection.Name)]
public class PrintUiTests
{
    private static readonly string[] Answered = ["--store-set", "ClearData4=int:1", "--store-set", "cons=int:1"];

    [Theory]
    // (size argument or "", window width, height, view left)
    [InlineData("600x960", 600, 960, 30)]
    [InlineData("", 540, 960, 0)]
    public void A_headless_run_reports_every_element_of_its_last_frame_inside_the_window_it_stands_for(string size, int width, int height, int viewX)
    {
        using var temp = new TempFolder();
        var report = Path.Combine(temp.Path, "ui.json");
        // Ads that always fill, ready soon: the banner strip is up by the last frame.
        string[] sized = size.Length > 0 ? ["--size", size] : [];
        var run = ProgramRun.Execute([.. Answered, .. sized, "--data-dir", temp.Path, "--headless", "--frames", "300", "--scene", "GamePlay",
            "--set", "ads.fillRate=1", "--set", "ads.initSeconds=0.1", "--print-ui", report]);
        Assert.True(run.ExitCode == 0, run.Error);

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal("GamePlay", root.GetProperty("scene").GetString());
        Assert.Equal((width, height), (root.GetProperty("window").GetProperty("w").GetInt32(), root.GetProperty("window").GetProperty("h").GetInt32()));
        var elements = root.GetProperty("elements").EnumerateArray().Select(Element.From).ToList();
        var viewRight = width - viewX;

        // Whatever is listed lies in the game's view, however far it reaches out of it.
        foreach (var e in elements)
            Assert.True(e.X >= viewX && e.X + e.W <= viewRight && e.Y >= 0 && e.Y + e.H <= height, $"{e.Path} at ({e.X}, {e.Y}, {e.W}, {e.H})");

        var settings = Assert.Single(elements, e => e.Path == "HUD/SettingsButton");
        Assert.Equal(("button", true, true), (settings.Kind, settings.Visible, settings.Interactable));
        Assert.True(settings.W > 20 && settings.X < width / 2, $"the settings button at ({settings.X}, {settings.Y}, {settings.W}, {settings.H})");
        var level = Assert.Single(elements, e => e.Name == "LevelText");
        Assert.Equal("text", level.Kind);
        Assert.Matches(@"^\S.* 1$|^1 \S", level.Text);

        // The banner strip is drawn last, across the bottom of the view.
        var banner = Assert.Single(elements, e => e.Path == "AdBanner/Banner");
        Assert.True(elements.IndexOf(banner) > elements.IndexOf(settings));
        Assert.True(banner.Visible && banner.Interactable);
        Assert.Equal((viewX, width - 2 * viewX, height), ((int)banner.X, (int)banner.W, (int)(banner.Y + banner.H)));
    }

    private sealed record Element(string Name, string Path, string Kind, string? Text, double X, double Y, double W, double H, bool Visible, bool Interactable)
    {
        public static Element From(JsonElement e) => new(
            e.GetProperty("name").GetString()!, e.GetProperty("path").GetString()!, e.GetProperty("kind").GetString()!,
            e.GetProperty("text").GetString(), e.GetProperty("x").GetDouble(), e.GetProperty("y").GetDouble(),
            e.GetProperty("w").GetDouble(), e.GetProperty("h").GetDouble(), e.GetProperty("visible").GetBoolean(),
            e.GetProperty("interactable").GetBoolean());
    }
}
