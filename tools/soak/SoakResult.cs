/*
 * Collects what one soak run measured, for SoakRun to fill, judge and print. SoakRun adds to the
 * lists while the bot plays and while it reads the event log, then compares them with the stored
 * progress, so the figures are complete only after that.
 */
namespace Inkstep.Reliability;

/// What a soak found, with its figures.
public sealed class SoakResult
{
    /// More calls and timers than this waiting at once means retries pile up.
    public const int PendingBound = 64;

    public string Profile { get; set; } = "";
    public string DataFolder { get; set; } = "";
    public int LevelsFinished { get; set; }
    public long Frames { get; set; }
    public int CurLevel { get; set; }
    public int Gems { get; set; }
    public int RemoteFetchFailures { get; set; }
    public TimeSpan Elapsed { get; set; }
    public List<SoakSample> Samples { get; } = new();
    /// <summary>
    /// One entry is enough to fail the run and to keep its data folder for inspection.
    /// </summary>
    public List<string> Problems { get; } = new();
    /// <summary>
    /// Logged errors are counted in the summary but do not fail the run; exceptions go to Problems.
    /// </summary>
    public List<string> Errors { get; } = new();
    public Dictionary<int, int> LoadFailures { get; } = new();
    /// <summary>
    /// Keyed by service and event name with a space between, such as "ad-network load".
    /// </summary>
    public Dictionary<string, int> EventCounts { get; } = new(StringComparer.Ordinal);
    public List<int> LevelEnds { get; } = new();
    public List<int> ProgressionCompletes { get; } = new();
    public List<int> Skips { get; } = new();

    /// <summary>
    /// An event that was never logged counts as 0.
    /// </summary>
    public int Count(string serviceAndEvent) => EventCounts.GetValueOrDefault(serviceAndEvent);

    public string Summary() =>
        $"soak \"{Profile}\": {LevelsFinished} levels in {Frames} frames ({Elapsed.TotalSeconds:0.0} s); store: CurLevel {CurLevel}, Gems {Gems}; "
        + $"ad loads {Count("ad-network load")}, failed {Count("ad-network load-failed")} ("
        + string.Join(", ", LoadFailures.OrderBy(p => p.Key).Select(p => $"{p.Key}: {p.Value}")) + $"), shows {Count("ad-network show")}, "
        + $"displays failed {Count("ad-network display-failed")}, rewards {Count("ad-network reward")}; remote fetches failed {RemoteFetchFailures}; "
        + $"level ends logged {LevelEnds.Count}, completions logged {ProgressionCompletes.Count}, skips logged {Skips.Count}; "
        + $"most calls and timers waiting {(Samples.Count > 0 ? Samples.Max(s => s.Pending) : 0)}; errors logged {Errors.Count}; {Problems.Count} problems";
}
