namespace Inkstep.Desktop.Tests.Layout;

/// The overlap rules on a small made-up report: what they catch, and what the player cannot see and they leave.
public class LayoutFaultsTests
{
    private const string View = "\"view\": { \"x\": 0, \"y\": 0, \"w\": 540, \"h\": 960 }";

    private static string Element(string path, string kind, double x, double y, double w, double h, bool interactable = false, bool outside = false, string? text = "t") =>
        $$"""{ "name": "{{path.Split('/')[^1]}}", "path": "{{path}}", "canvas": "{{path.Split('/')[0]}}", "kind": "{{kind}}", "text": {{(text is null ? "null" : $"\"{text}\"")}}, "x": {{x}}, "y": {{y}}, "w": {{w}}, "h": {{h}}, "visible": true, "interactable": {{(interactable ? "true" : "false")}}, "clickable": false, "outsideView": {{(outside ? "true" : "false")}} }""";

    private static ScreenReport Report(string? target, params string[] elements) => ScreenReport.Parse($$"""
        { "scene": "GamePlay", "window": { "w": 540, "h": 960 }, {{View}},
          "banner": { "x": 0, "y": 885, "w": 540, "h": 75, "shown": false },
          "target": {{target ?? "null"}},
          "canvases": [ { "name": "HUD", "order": 0 }, { "name": "Modal", "order": 30 }, { "name": "AdBanner", "order": 1000 } ],
          "elements": [ {{string.Join(", ", elements)}} ] }
        """);

    [Fact]
    public void Each_rule_names_the_elements_it_catches()
    {
        var report = Report("""{ "figure": { "x": 200, "y": 170, "w": 120, "h": 80 } }""",
            Element("HUD/Play", "button", 100, 860, 200, 60, interactable: true, text: null),
            Element("HUD/Picture", "image", 300, 860, 100, 60, text: null),
            Element("HUD/Title", "text", 50, 400, 300, 60),
            Element("HUD/Subtitle", "text", 50, 450, 300, 60),
            Element("HUD/Wide", "image", -20, 600, 100, 40, outside: true, text: null),
            Element("HUD/CopyHint", "text", 170, 148, 200, 35),
            Element("AdBanner/Banner", "button", 0, 885, 540, 75, interactable: true, text: null));
        var faults = LayoutFaults.Find(report, bannerCanShow: true);
        Assert.Collection(faults,
            f => Assert.True(f.Contains("leaves the window") && f.Contains("HUD/Wide"), f),
            f => Assert.True(f.Contains("banner strip") && f.Contains("HUD/Play"), f),
            f => Assert.True(f.Contains("HUD/Title") && f.Contains("HUD/Subtitle"), f),
            f => Assert.True(f.Contains("caption over the target figure") && f.Contains("HUD/CopyHint"), f));
        // Where no banner can show, its strip holds nothing back.
        Assert.DoesNotContain(LayoutFaults.Find(report, bannerCanShow: false), f => f.Contains("banner strip"));
    }

    [Fact]
    public void What_a_later_full_window_shade_or_panel_hides_is_not_counted_but_what_lies_over_them_is()
    {
        var report = Report(null,
            Element("HUD/Level", "text", 50, 400, 300, 60),
            Element("HUD/Play", "button", 100, 860, 200, 60, interactable: true, text: null),
            Element("Modal/Shade", "button", 0, 0, 540, 960, interactable: true, text: null),
            Element("Modal/Hidden", "text", 100, 500, 200, 40),
            Element("Modal/Card", "image", 60, 300, 420, 400, text: null),
            Element("Modal/Card/Caption", "text", 100, 380, 300, 60),
            Element("Modal/Card/Under", "text", 100, 420, 300, 40));
        var faults = LayoutFaults.Find(report, bannerCanShow: true);
        // Behind the shade: the HUD's text and button; under the card: the text drawn before it. The shade itself
        // takes presses all over the window, so the strip leaves it pressable. The card's own caption and the text
        // after it overlap, and both are seen.
        var fault = Assert.Single(faults);
        Assert.True(fault.Contains("Modal/Card/Caption") && fault.Contains("Modal/Card/Under"), fault);
    }
}
