namespace Inkstep.Reliability;

/// How the kill test runs.
public sealed class KillOptions
{
    public required VictimCommand Command { get; init; }

    public int Kills { get; init; } = 60;

    public int Seed { get; init; } = 1;

    /// The data folder to run on; null: a fresh temporary folder, removed again when all went well.
    public string? DataFolder { get; init; }

    /// Share of kills that land during start-up, at a random moment in the first EarlyKillMaxMilliseconds.
    public double EarlyShare { get; init; } = 0.25;

    public int EarlyKillMaxMilliseconds { get; init; } = 400;

    /// Share of kills aimed right behind the n-th write of "CurLevel" (n up to TargetedMaxLevels), the first
    /// write of the next button's pair.
    public double TargetedShare { get; init; } = 0.25;

    public int TargetedMaxLevels { get; init; } = 30;

    /// The other kills land at a random moment up to this long after the first write came through.
    public int PlayKillMaxMilliseconds { get; init; } = 1500;

    public TimeSpan Patience { get; init; } = TimeSpan.FromSeconds(60);

    public int ReportEvery { get; init; } = 10;

    public int MaxProblems { get; init; } = 20;

    public bool Verbose { get; init; }
}
