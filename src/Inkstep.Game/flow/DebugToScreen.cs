using Inkstep.Engine.Logging;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.UI;

namespace Inkstep.Game.Flow;

/// A development aid: while it is shown it collects every log message and prints the whole log in black at
/// the top-left corner of the screen. Entries stay when it is hidden; messages logged meanwhile are missed.
public sealed class DebugToScreen : Behaviour
{
    public string myLog = "";
    public Queue<string> myLogQueue = new();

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
        gui.Label(myLog);
        gui.FontSize = size;
    }
}
