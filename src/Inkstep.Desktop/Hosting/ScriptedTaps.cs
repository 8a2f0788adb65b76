using System.Numerics;
using Inkstep.Desktop.Cli;
using Inkstep.Desktop.Render;
using Inkstep.Desktop.Window;
using Inkstep.Engine;

namespace Inkstep.Desktop.Hosting;

/// --tap PATH: taps UI elements through the pointer, in the order given, so a scripted run (a screenshot, a
/// --print-ui report) can reach screens that open from a button, such as the settings or the rating screen.
/// Each tap waits until a click at the centre of the element with that path would reach it (as --print-ui's
/// `clickable` says), presses there for one frame and lets go in the next; PATH@N waits for frame N (counted from
/// 0) as well, for a button whose offer needs time (a video that is still loading). While taps are left it owns
/// the pointer, as the bot does.
internal sealed class ScriptedTaps
{
    private readonly GameEngine engine;
    private readonly Queue<(string Path, long Frame)> paths;
    private bool releasing;
    private long frame = -1;
    private Vector2 at;

    private ScriptedTaps(GameEngine engine, IEnumerable<string> paths)
    {
        this.engine = engine;
        this.paths = new Queue<(string, long)>(paths.Select(Parse));
    }

    /// PATH or PATH@N.
    public static (string Path, long Frame) Parse(string tap)
    {
        var at = tap.LastIndexOf('@');
        return at > 0 && long.TryParse(tap.AsSpan(at + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
            ? (tap[..at], n)
            : (tap, 0);
    }

    public static ScriptedTaps? For(GameEngine engine, DesktopOptions options) =>
        options.Taps.Count > 0 ? new ScriptedTaps(engine, options.Taps) : null;

    /// Taps are left to make (or a press to let go of).
    public bool Pending => releasing || paths.Count > 0;

    /// Writes this frame's pointer into the engine's input. Call before every tick.
    public void BeforeFrame(ViewRect view)
    {
        frame++;
        if (releasing)
        {
            engine.Input.SetPointerButton(0, false, at);
            releasing = false;
            return;
        }
        if (paths.Count == 0 || frame < paths.Peek().Frame) return;
        var path = paths.Peek().Path;
        foreach (var e in UiReport.Walk(engine, view))
        {
            if (e.Path != path || !e.Clickable) continue;
            at = view.WindowToScreen(new Vector2(e.X + e.W * 0.5f, e.Y + e.H * 0.5f));
            engine.Input.SetPointerButton(0, true, at);
            paths.Dequeue();
            releasing = true;
            return;
        }
    }
}
