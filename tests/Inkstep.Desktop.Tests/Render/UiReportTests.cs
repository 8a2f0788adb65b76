using System.Numerics;
using Inkstep.Desktop.Render;
using Inkstep.Desktop.Window;
using Inkstep.Engine;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.UI;
using UiText = Inkstep.Engine.UI.Text;
using Transform = Inkstep.Engine.Objects.Transform;

namespace Inkstep.Desktop.Tests.Render;

/// The screen report lists what the UI pass draws, where it lands in the window after masks and the view's
/// edge, and whether a click there would reach it.
public class UiReportTests
{
    // A 600 × 960 window: the 540 × 960 view sits 30 px from the left, half a window pixel per canvas unit.
    private static readonly ViewRect View = Letterbox.Fit(600, 960);

    [Fact]
    public void Every_drawn_element_is_listed_in_drawing_order_with_the_rectangle_it_covers_in_the_window()
    {
        using var engine = Fixture();
        var elements = UiReport.Walk(engine, View);
        var byPath = elements.ToDictionary(e => e.Path);

        // Canvases from the lowest sorting order up, each tree parent first.
        Assert.Equal(
            ["Back/Panel", "Back/Play", "Back/Play/Caption", "Back/Off", "Back/Faded/Ghost", "Back/Window", "Back/Window/Inside", "Back/Window/Outside",
             "Back/Wide", "Back/Fill", "Front/Shade", "Front/Shade/Close"],
            elements.Select(e => e.Path));

        // (path, kind, text, x, y, w, h, visible)
        var expected = new (string Path, string Kind, string? Text, float X, float Y, float W, float H, bool Visible)[]
        {
            ("Back/Panel", "image", null, 200f, 430f, 200f, 100f, true),
            // A button's caption is the text inside it.
            ("Back/Play", "button", "Play", 250f, 160f, 100f, 40f, true),
            ("Back/Play/Caption", "text", "Play", 255f, 165f, 90f, 30f, true),
            // Faded out by its canvas group: listed, but nothing of it is drawn.
            ("Back/Faded/Ghost", "image", null, 250f, 730f, 100f, 100f, false),
            // A child that reaches past its mask is cut at the mask's edge; one wholly outside keeps nothing.
            ("Back/Window", "image", null, 250f, 580f, 100f, 100f, true),
            ("Back/Window/Inside", "image", null, 315f, 610f, 35f, 40f, true),
            ("Back/Window/Outside", "image", null, 350f, 605f, 0f, 0f, false),
            // A 2:1 picture that keeps its aspect in a square box takes the middle band of it.
            ("Back/Wide", "image", null, 30f, 25f, 100f, 50f, true),
            // A quarter-filled bar draws its left quarter; the view's left edge cuts what hangs out of it.
            ("Back/Fill", "image", null, 30f, 900f, 10f, 20f, true),
        };
        foreach (var e in expected)
        {
            var got = byPath[e.Path];
            Assert.Equal((e.Kind, e.Text, e.Visible), (got.Kind, got.Text, got.Visible));
            Assert.True(Near(got.X, e.X) && Near(got.Y, e.Y) && Near(got.W, e.W) && Near(got.H, e.H),
                $"{e.Path}: ({got.X}, {got.Y}, {got.W}, {got.H}), expected ({e.X}, {e.Y}, {e.W}, {e.H})");
        }
        // Only what the view's edge cut counts as leaving it; what a mask cuts, or nothing shown, does not.
        Assert.Equal(["Back/Fill"], elements.Where(e => e.OutsideView).Select(e => e.Path));
    }

    [Fact]
    public void A_button_is_interactable_by_its_own_state_and_clickable_only_where_nothing_covers_it()
    {
        using var engine = Fixture();
        var byPath = UiReport.Walk(engine, View).ToDictionary(e => e.Path);

        // (path, interactable, clickable)
        var expected = new (string Path, bool Interactable, bool Clickable)[]
        {
            // The front canvas's shade lies over the top half of the back canvas: the play button is live but
            // cannot be reached there; the close button on the shade can.
            ("Back/Play", true, false),
            ("Front/Shade/Close", true, true),
            ("Back/Off", false, false),
            ("Back/Panel", false, false),
            ("Front/Shade", false, false),
        };
        foreach (var e in expected)
            Assert.True((e.Interactable, e.Clickable) == (byPath[e.Path].Interactable, byPath[e.Path].Clickable),
                $"{e.Path}: interactable {byPath[e.Path].Interactable}, clickable {byPath[e.Path].Clickable}");

        // With the shade gone the play button can be clicked at the centre of what the report gives.
        engine.Scenes.Find("Shade")!.SetActive(false);
        var play = UiReport.Walk(engine, View).Single(e => e.Path == "Back/Play");
        Assert.True(play.Clickable);
        var centre = engine.Screen.ScreenToCanvas(View.WindowToScreen(new Vector2(play.X + play.W / 2f, play.Y + play.H / 2f)));
        Assert.Equal("Play", engine.Ui.Raycast(centre)?.Name);
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) < 0.01f;

    /// Canvas units: the canvas is 1080 × 1920 with (0, 0) at its centre, y up; the window shows it at half size.
    private static GameEngine Fixture()
    {
        var engine = TestEngines.Create(View.Width, View.Height);
        engine.Scenes.AddToBuild("Fixture", scene =>
        {
            var back = TestEngines.Canvas(scene, "Back", 0);
            Node(scene, back, "Panel", Vector2.Zero, new Vector2(400f, 200f)).AddComponent<Image>();

            var play = Node(scene, back, "Play", new Vector2(0f, 600f), new Vector2(200f, 80f));
            play.AddComponent<Image>();
            play.AddComponent<Button>();
            var caption = Node(scene, play.Transform, "Caption", Vector2.Zero, new Vector2(180f, 60f)).AddComponent<UiText>();
            caption.Value = "Play";

            var off = Node(scene, back, "Off", new Vector2(0f, 450f), new Vector2(200f, 80f));
            off.AddComponent<Image>();
            off.AddComponent<Button>().Interactable = false;

            var faded = Node(scene, back, "Faded", new Vector2(0f, -600f), new Vector2(200f, 200f));
            faded.AddComponent<CanvasGroup>().Alpha = 0f;
            Node(scene, faded.Transform, "Ghost", Vector2.Zero, new Vector2(200f, 200f)).AddComponent<Image>();

            var window = Node(scene, back, "Window", new Vector2(0f, -300f), new Vector2(200f, 200f));
            window.AddComponent<Image>();
            window.AddComponent<Mask>();
            Node(scene, window.Transform, "Inside", new Vector2(80f, 0f), new Vector2(100f, 80f)).AddComponent<Image>();
            Node(scene, window.Transform, "Outside", new Vector2(400f, 0f), new Vector2(100f, 100f)).AddComponent<Image>();

            // Top-left corner of the canvas.
            var wide = Node(scene, back, "Wide", new Vector2(-440f, 860f), new Vector2(200f, 200f)).AddComponent<Image>();
            wide.Sprite = new Sprite("wide.svg", 200f, 100f);
            wide.PreserveAspect = true;

            // Hangs 80 units past the canvas's left edge.
            var fill = Node(scene, back, "Fill", new Vector2(-420f, -860f), new Vector2(400f, 40f)).AddComponent<Image>();
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillAmount = 0.25f;

            var front = TestEngines.Canvas(scene, "Front", 5);
            var shade = Node(scene, front, "Shade", new Vector2(0f, 480f), new Vector2(1080f, 960f));
            shade.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.5f);
            var close = Node(scene, shade.Transform, "Close", new Vector2(400f, 400f), new Vector2(100f, 100f));
            close.AddComponent<Image>();
            close.AddComponent<Button>();
        });
        engine.LoadFirstScene(0);
        engine.Tick(1f / 60f);
        return engine;
    }

    private static GameObject Node(Engine.Scenes.Scene scene, Transform parent, string name, Vector2 position, Vector2 size)
    {
        var go = scene.CreateUi(name, parent);
        var rt = go.RectTransform!;
        rt.Anchor = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return go;
    }
}
