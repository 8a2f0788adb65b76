using System.Numerics;
using Inkstep.Desktop.Render;
using Inkstep.Desktop.Window;

namespace Inkstep.Desktop.Tests.Window;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // exactly 9:16
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(700, 960, 80, 0, 540, 960)]    // wider: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]  // taller: bars above and below
    [InlineData(1920, 1080, 656, 0, 608, 1080)] // a landscape monitor
    [InlineData(271, 480, 0, 0, 270, 480)]     // one pixel too wide: the odd pixel goes to the bar
    [InlineData(301, 533, 0, 0, 300, 533)]
    public void The_view_is_the_largest_centred_9_by_16_rectangle(int w, int h, int x, int y, int vw, int vh)
    {
        Assert.Equal(new ViewRect(x, y, vw, vh), Letterbox.Fit(w, h));
    }

    [Fact]
    public void Every_window_size_gets_a_centred_view_inside_it_close_to_9_by_16()
    {
        for (var w = 270; w <= 1400; w += 37)
            for (var h = 480; h <= 2000; h += 53)
            {
                var v = Letterbox.Fit(w, h);
                Assert.True(v.X >= 0 && v.Y >= 0 && v.Right <= w && v.Bottom <= h, $"{w}x{h}: {v} leaves the window");
                Assert.True(v.Width == w || v.Height == h, $"{w}x{h}: {v} does not touch two sides");
                Assert.InRange(Math.Abs(v.Width * 16 - v.Height * 9), 0, 16);
                Assert.InRange(Math.Abs(v.X - (w - v.Right)), 0, 1);
                Assert.InRange(Math.Abs(v.Y - (h - v.Bottom)), 0, 1);
            }
    }

    [Fact]
    public void Window_pixels_game_screen_pixels_and_canvas_units_agree()
    {
        using var engine = TestEngines.Create();
        var view = Letterbox.Fit(700, 960);
        engine.Screen.Resize(view.Width, view.Height);

        // The view's top-left window pixel is the game screen's top-left (y up) and the canvas's (0, 1920).
        var topLeft = view.WindowToScreen(new Vector2(view.X, view.Y));
        Assert.Equal(new Vector2(0f, 960f), topLeft);
        Assert.Equal(new Vector2(0f, 1920f), engine.Screen.ScreenToCanvas(topLeft));
        var bottomRight = view.WindowToScreen(new Vector2(view.Right, view.Bottom));
        Assert.Equal(new Vector2(1080f, 0f), engine.Screen.ScreenToCanvas(bottomRight));

        // The UI pass maps canvas units to window pixels with the same numbers the engine routes clicks with.
        var canvasToWindow = UiPass.CanvasToWindowFor(engine.Screen, view);
        foreach (var canvas in new[] { new Vector2(540f, 960f), new Vector2(100f, 1800f), new Vector2(1000f, 40f) })
        {
            var window = Vector2.Transform(canvas, canvasToWindow);
            var back = engine.Screen.ScreenToCanvas(view.WindowToScreen(window));
            Assert.True(Vector2.Distance(canvas, back) < 1e-3f, $"{canvas} came back as {back}");
        }
    }
}
