using System.Numerics;
using Inkstep.Desktop.Render.Text;

namespace Inkstep.Desktop.Render;

/// The immediate-mode labels the game's OnGUI handlers asked for this frame, above the canvases, in screen
/// pixels from the top-left corner of the game's screen.
internal sealed class GuiPass(DrawContext ctx)
{
    private readonly TextLayout layout = new();

    public void Draw()
    {
        var commands = ctx.Engine.Gui.Commands;
        if (commands.Count == 0) return;
        var view = ctx.View;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (string.IsNullOrEmpty(c.Text)) continue;
            var wrap = float.IsInfinity(c.Rect.Width) ? float.PositiveInfinity : c.Rect.Width;
            ctx.Measurer.Layout(layout, c.Text, FontLibrary.DefaultFamily, c.FontSize, false, wrap, 1f);
            var m = Matrix3x2.CreateTranslation(view.X + c.Rect.X, view.Y + c.Rect.Y);
            var box = float.IsInfinity(c.Rect.Width) ? layout.Width : c.Rect.Width;
            ctx.Painter.Draw(layout, m, 1f, box, 0f, int.MaxValue, Rgba.From(c.Color), Rgba.Transparent);
        }
    }
}
