/*
 * Carries a kill test's counters and its list of problems to the caller, which prints each problem
 * and exits with 0 only when the list is empty; Summary puts the same figures into one line of
 * text.
 */
namespace Inkstep.Reliability;

/// What a kill test found, with its figures.
public sealed class KillResult
{
    public string DataFolder { get; set; } = "";
    public int Kills { get; set; }
    public int EarlyKills { get; set; }
    public int TargetedKills { get; set; }
    public int SelfExits { get; set; }
    public int IntegrityChecks { get; set; }
    public long WritesPrinted { get; set; }
    public int HighestLevel { get; set; }
    public int TornPairs { get; set; }
    /// <summary>
    /// StoreModel raises its own counter of this name only together with UnprintedWrites, so the
    /// two overlap and must not be added up.
    /// </summary>
    public int PairSecondUnprinted { get; set; }
    public int UnprintedWrites { get; set; }
    public TimeSpan Elapsed { get; set; }
    public List<string> Problems { get; } = new();

    public string Summary() =>
        $"{Kills} kills ({EarlyKills} during start-up, {TargetedKills} aimed at the next button's two writes), {IntegrityChecks} integrity checks, {WritesPrinted} writes printed, "
        + $"CurLevel reached {HighestLevel}; kills between \"CurLevel\" and \"Gems\": {TornPairs} with the first write only, "
        + $"{PairSecondUnprinted} with both; {UnprintedWrites} kills kept one write more than was printed; "
        + $"{Problems.Count} problems; {Elapsed.TotalSeconds:0.0} s";
}
