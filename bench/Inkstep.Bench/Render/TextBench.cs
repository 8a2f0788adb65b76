using Inkstep.Desktop.Render.Text;
using Inkstep.Bench.Game;

namespace Inkstep.Bench.Render;

/// Text layout with the bundled fonts (no window needed): laying the same text out again, as every frame does
/// for a text that has not changed, allocates nothing.
public static class TextBench
{
    public static void Run(bool quick, Report report)
    {
        var fonts = FontLibrary.Load(GameRig.Assets);
        var measurer = new FontTextMeasurer(fonts);
        var layout = new TextLayout();
        const string text = "Level 12 关卡 ﺎﺒﺣﺮﻣ םולש สวัสดี, with a wrap";
        measurer.Layout(layout, text, "Sans", 40f, false, 260f, 1f);
        var times = quick ? 50 : 500;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < times; i++) measurer.Layout(layout, text, "Sans", 40f, false, 260f, 1f);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        report.Line("text.layout_again_alloc", bytes, "B", "0", bytes == 0 && layout.GlyphCount > 0);
    }
}
