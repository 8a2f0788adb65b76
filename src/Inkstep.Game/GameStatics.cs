namespace Inkstep.Game;

/// The game's process-wide state (shared flags and single instances) registers how to clear itself, so a
/// fresh game in the same process (tests, the bot) starts as a new process would.
public static class GameStatics
{
    private static readonly List<Action> Resets = new();

    public static void OnReset(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] all;
        lock (Resets) all = Resets.ToArray();
        foreach (var r in all) r();
    }
}
