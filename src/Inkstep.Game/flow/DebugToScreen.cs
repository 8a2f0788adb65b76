using Inkstep.Engine.Logging;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.UI;

namespace Inkstep.Game.Flow;

/// A development aid: while it is shown it collects every log message and prints the log in black at the
/// top-left corner of the screen, each line wrapped at the screen's width; when the log is taller than the
/// screen, the newest lines are the ones shown, down to the last. Entries stay when it is hidden; messages
/// logged meanwhile are missed.
public sealed class DebugToScreen : Behaviour
{
    /// The family the front end draws immediate-mode labels in.
    public const string Font = "Sans";

    public string myLog = "";
    public Queue<string> myLogQueue = new();

    private string shownFor = "";
    private (int Size, float Width, float Height) shownAt;
    private string shown = "";
    private float shownHeight;

    protected override void OnEnable() => Log.MessageReceived += HandleLog;

    protected override void OnDisable() => Log.MessageReceived -= HandleLog;

    public void HandleLog(string logString, string stackTrace, LogType type)
    {
        myLog = logString;
        myLogQueue.Enqueue("\n [" + type + "] : " + myLog);
        if (type == LogType.Exception) myLogQueue.Enqueue("\n" + stackTrace);
        // NOTE: the whole text is rebuilt on every message and never trimmed; fine for a tester's session.
        myLog = string.Concat(myLogQueue);
    }

    protected override void OnGUI(Gui gui)
    {
        var size = gui.FontSize;
        gui.FontSize = Math.Max(14, Engine.Screen.Height / 70);
        gui.ContentColor = new Color(0f, 0f, 0f, 1f);
        var top = gui.NextAutoPosition;
        var width = Math.Max(1f, Engine.Screen.Width - 2f * top.X);
        var height = Math.Max(1f, Engine.Screen.Height - top.Y - top.X);
        Fit(gui.FontSize, width, height);
        gui.Label(shown, width, shownHeight);
        gui.FontSize = size;
    }

    /// The newest lines of the log that fit the box when wrapped at its width (the newest alone when even it
    /// is taller); measured again only when the log or the box changes.
    private void Fit(int size, float width, float height)
    {
        if (ReferenceEquals(shownFor, myLog) && shownAt == (size, width, height)) return;
        shownFor = myLog;
        shownAt = (size, width, height);
        var measurer = Engine.Services.TryGet<ITextMeasurer>() ?? EstimatedTextMeasurer.Instance;
        var lines = myLog.Split('\n');
        var used = 0f;
        var first = lines.Length;
        while (first > 0)
        {
            var line = lines[first - 1];
            var h = measurer.Measure(line.Length == 0 ? " " : line, Font, size, false, width, 1f).Y;
            if (used + h > height && first < lines.Length) break;
            used += h;
            first--;
        }
        shown = first == 0 ? myLog : string.Join('\n', lines, first, lines.Length - first);
        shownHeight = used;
    }
}
