/*
 * Pins which button receives a click and how canvas coordinates map to the screen and to nested
 * elements. The click tests lay out buttons in canvas units, convert points with CanvasToScreen
 * and feed them to the host as pointer input, then compare click counts. The canvas is 1080 by
 * 1920 units with y pointing up, so (540, 960) is its centre, and the buttons' positions are
 * offsets from there. The layout tests read the computed coordinates directly and need no input.
 */
using System.Numerics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.UI;

namespace Inkstep.Engine.Tests.UI;

public class UiRoutingTests
{
    /// <summary>
    /// The position is the button's centre relative to the parent's centre, as the default anchor
    /// and pivot are left alone. The Image gives the button an area that takes the pointer; the
    /// blocker below shows that an Image alone is enough for that.
    /// </summary>
    private static (GameObject Go, Button Button) MakeButton(Scenes.Scene s, Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var go = s.CreateUi(name, parent);
        go.RectTransform!.AnchoredPosition = pos;
        go.RectTransform.SizeDelta = size;
        go.AddComponent<Image>();
        return (go, go.AddComponent<Button>());
    }

    [Fact]
    public void A_click_goes_to_the_topmost_element_only_and_needs_press_and_release_on_it()
    {
        Button back = null!, front = null!, other = null!;
        Canvas overlay = null!;
        using var host = EngineFixture.Start(s =>
        {
            var canvas = s.CreateUi("Canvas");
            canvas.AddComponent<Canvas>();
            back = MakeButton(s, canvas.Transform, "back", Vector2.Zero, new(400, 400)).Button;
            // Created after "back" under the same parent, so it lies on top where the two overlap.
            front = MakeButton(s, canvas.Transform, "front", Vector2.Zero, new(200, 200)).Button;
            other = MakeButton(s, canvas.Transform, "other", new(0, 600), new(200, 200)).Button;
            var top = s.CreateUi("Overlay");
            overlay = top.AddComponent<Canvas>();
            // The higher order puts this whole canvas above the first one. Its blocker reaches 50
            // units from the centre of "other", which itself reaches 100.
            overlay.SortingOrder = 5;
            var blocker = s.CreateUi("blocker", top.Transform);
            blocker.RectTransform!.SizeDelta = new(100, 100);
            blocker.RectTransform.AnchoredPosition = new(0, 600);
            blocker.AddComponent<Image>();
        });
        int backClicks = 0, frontClicks = 0, otherClicks = 0;
        back.OnClick.AddListener(() => backClicks++);
        front.OnClick.AddListener(() => frontClicks++);
        other.OnClick.AddListener(() => otherClicks++);
        var screen = host.Engine.Screen;

        host.Tap(screen.CanvasToScreen(new(540, 960)));
        Assert.Equal((0, 1), (backClicks, frontClicks));

        // 150 units to the right is outside "front", which reaches 100, but inside "back", which
        // reaches 200.
        host.Tap(screen.CanvasToScreen(new(540 + 150, 960)));
        Assert.Equal((1, 1), (backClicks, frontClicks));

        // Pressed on one button, released on another: no click.
        host.PointerDown(screen.CanvasToScreen(new(540, 960)));
        // The release is 80 above the centre of "other", beyond the blocker, so it really lands on
        // that button and still must not click it.
        host.PointerUp(screen.CanvasToScreen(new(540, 960 + 600 + 80)));
        Assert.Equal((1, 1, 0), (backClicks, frontClicks, otherClicks));

        // The overlay canvas sits on top of "other" in its middle, but not at its edge.
        host.Tap(screen.CanvasToScreen(new(540, 1560)));
        Assert.Equal(0, otherClicks);
        host.Tap(screen.CanvasToScreen(new(540 + 80, 1560)));
        Assert.Equal(1, otherClicks);

        // A button that is not interactable still covers what lies below: the tap neither clicks
        // it nor falls through to "back".
        front.Interactable = false;
        host.Tap(screen.CanvasToScreen(new(540, 960)));
        Assert.Equal((1, 1), (backClicks, frontClicks));
    }

    /// <summary>
    /// A click needs a press and its release on the same button. In "a+ b- b+ b-" the first pair is
    /// split and gives nothing, the second gives b one click. In the last case the press on nothing
    /// is wasted, a gets one click, and b's press counts although its release comes a frame later.
    /// </summary>
    [Theory]
    // One frame's presses (+) and releases (-) over button a, button b or nothing (0), in order; "|" ends a frame.
    [InlineData("a+ a- a+ a- a+ a-", 3, 0)]
    [InlineData("a+ a- b+ b-", 1, 1)]
    [InlineData("a+ b- b+ b-", 0, 1)]
    [InlineData("a+ a- a+ | a-", 2, 0)]
    [InlineData("0+ a- a+ a- | b+ | b-", 1, 1)]
    public void Every_press_and_release_inside_a_frame_counts_in_order(string script, int aClicks, int bClicks)
    {
        Button a = null!, b = null!;
        using var host = EngineFixture.Start(s =>
        {
            var canvas = s.CreateUi("Canvas");
            canvas.AddComponent<Canvas>();
            a = MakeButton(s, canvas.Transform, "a", new(-300, 0), new(200, 200)).Button;
            b = MakeButton(s, canvas.Transform, "b", new(300, 0), new(200, 200)).Button;
        });
        int aCount = 0, bCount = 0;
        a.OnClick.AddListener(() => aCount++);
        b.OnClick.AddListener(() => bCount++);
        var screen = host.Engine.Screen;
        foreach (var step in script.Split(' '))
        {
            if (step == "|")
            {
                host.Step();
                continue;
            }
            // The buttons are centred 300 units either side of 540 and reach 100 each way, so 540
            // falls in the gap between them.
            var x = step[0] switch { 'a' => 240f, 'b' => 840f, _ => 540f };
            // The position is set before the button state, so the press or release happens at the
            // new place.
            host.Input.SetPointerPosition(screen.CanvasToScreen(new(x, 960)));
            host.Input.SetPointerButton(0, step[1] == '+');
        }
        // Handles the input queued since the last "|", or the whole script when it has none.
        host.Step();
        Assert.Equal((aClicks, bClicks), (aCount, bCount));
    }

    [Theory]
    [InlineData(1080, 1920, 540f, 960f)]
    [InlineData(540, 960, 270f, 480f)]
    [InlineData(1000, 960, 500f, 480f)]   // wider than 9:16: canvas centred with bars left and right
    public void Canvas_and_screen_map_onto_each_other_with_the_canvas_centred(int w, int h, float cx, float cy)
    {
        // The smaller of the two ratios sets the scale. For 1000 by 960 it is 960/1920 = 0.5, so
        // the canvas is 540 pixels wide with bars of 230, and its centre is at 230 + 270 = 500.
        var screen = new ScreenInfo(w, h);
        Assert.Equal(new Vector2(cx, cy), screen.CanvasToScreen(new(540, 960)));
        var back = screen.ScreenToCanvas(screen.CanvasToScreen(new(100, 1800)));
        // Scaling there and back may round, hence the small tolerance.
        Assert.True(Vector2.Distance(new(100, 1800), back) < 0.01f);
    }

    [Fact]
    public void Anchors_pivot_and_size_place_an_element_in_its_parent()
    {
        using var host = EngineFixture.Start(_ => { });
        var s = host.Engine.Scenes.ActiveScene;
        var canvas = s.CreateUi("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = s.CreateUi("panel", canvas.Transform).RectTransform!;
        panel.Anchor = new Vector2(0f, 1f);           // top-left corner
        panel.Pivot = new Vector2(0f, 1f);
        panel.SizeDelta = new Vector2(300f, 200f);
        panel.AnchoredPosition = new Vector2(20f, -30f);
        // The rectangle starts at its lower edge: the top is at 1920 - 30 = 1890, and the height
        // of 200 puts the bottom at 1690. No frame is stepped, so CanvasRect has to be current
        // when read.
        Assert.Equal(new Rect(20f, 1920f - 30f - 200f, 300f, 200f), panel.CanvasRect);

        var fill = s.CreateUi("fill", panel).RectTransform!;
        fill.Stretch();
        Assert.Equal(panel.CanvasRect, fill.CanvasRect);

        // Scaling works around the pivot, so the top-left corner stays at (20, 1890) while the
        // size doubles to 600 by 400 and the bottom moves to 1490. The stretched child follows its
        // parent's scale.
        panel.LocalScale = new System.Numerics.Vector3(2f, 2f, 1f);
        Assert.Equal(new Rect(20f, 1890f - 400f, 600f, 400f), fill.CanvasRect);
    }
}
