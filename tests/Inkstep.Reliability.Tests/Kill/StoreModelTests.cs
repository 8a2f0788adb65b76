/*
 * Checks StoreModel with made-up runs: each call to CheckAfterRun gets the writes a killed game
 * printed and the entries then found in its store, and returns the problems it sees. The model
 * remembers the store from one call to the next, so the calls in a test form one history and their
 * order matters. Most tests start from AfterFirstRun, which leaves level 4 and 150 gems as the
 * state the next run is judged against. No game is started or killed here.
 */
using Inkstep.Engine.Storage;

namespace Inkstep.Reliability.Tests.Kill;

/// The kill test's judge: what a killed game's store may hold, given the writes it printed.
public sealed class StoreModelTests
{
    private static StoreWriteLine Set(string key, int value) => new(StoreWriteOp.Write, key, StoreKind.Int, value);

    private static StoreEntry Stored(string key, int value) => new(key, StoreKind.Int, value);

    /// <summary>
    /// The wipe and ClearData4 come first because they mark the store as prepared; from then on an
    /// empty store counts as a loss.
    /// </summary>
    private static StoreModel AfterFirstRun()
    {
        var model = new StoreModel();
        Assert.Empty(model.CheckAfterRun(
            [new(StoreWriteOp.DeleteAll, "", StoreKind.Int, null), Set("ClearData4", 1), Set("CurLevel", 4), Set("Gems", 150)],
            [Stored("ClearData4", 1), Stored("CurLevel", 4), Stored("Gems", 150)]));
        return model;
    }

    /// <summary>
    /// The last column is null when the model must accept the store, otherwise a piece of text that
    /// a problem must contain. A write is committed before it is printed, so a kill may leave one
    /// unprinted write: with Gems 200 printed, a stored Keys 1 is accepted, but with nothing
    /// printed, Gems 200 and Keys 1 together are two and are reported.
    /// </summary>
    public static TheoryData<string, StoreWriteLine[], StoreEntry[], string?> Cases => new()
    {
        { "everything printed is stored", [Set("CurLevel", 5), Set("Gems", 200)], [Stored("ClearData4", 1), Stored("CurLevel", 5), Stored("Gems", 200)], null },
        { "killed between the two writes of the next button", [Set("CurLevel", 5)], [Stored("ClearData4", 1), Stored("CurLevel", 5), Stored("Gems", 150)], null },
        { "the second write of the pair committed, not printed", [Set("CurLevel", 5)], [Stored("ClearData4", 1), Stored("CurLevel", 5), Stored("Gems", 200)], null },
        { "one write committed, not printed", [Set("Gems", 200)], [Stored("ClearData4", 1), Stored("CurLevel", 4), Stored("Gems", 200), Stored("Keys", 1)], null },
        { "a printed write was lost", [Set("CurLevel", 5), Set("Gems", 200)], [Stored("ClearData4", 1), Stored("CurLevel", 5), Stored("Gems", 150)], "\"Gems\"" },
        { "two writes stored that were never printed", [], [Stored("ClearData4", 1), Stored("CurLevel", 4), Stored("Gems", 200), Stored("Keys", 1)], "\"Gems\"" },
        { "after the first of the pair another key changed", [Set("CurLevel", 5)], [Stored("ClearData4", 1), Stored("CurLevel", 5), Stored("Gems", 150), Stored("Keys", 1)], "between \"CurLevel\" and \"Gems\"" },
        { "the level went back", [], [Stored("ClearData4", 1), Stored("CurLevel", 3), Stored("Gems", 150)], "went back" },
        { "everything vanished", [], [], "\"CurLevel\"" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_store_after_a_kill_is_judged_against_the_printed_writes(string situation, StoreWriteLine[] printed, StoreEntry[] stored, string? problem)
    {
        var problems = AfterFirstRun().CheckAfterRun(printed, stored);
        // An expected problem needs only one match, so the model may report others beside it.
        if (problem is null) Assert.True(problems.Count == 0, $"{situation}: {string.Join("; ", problems)}");
        else Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void The_one_time_wipe_at_the_first_start_may_be_committed_before_it_is_printed()
    {
        // A store of an old version: progress, but never prepared.
        var model = new StoreModel();
        Assert.Empty(model.CheckAfterRun([Set("CurLevel", 7), Set("Gems", 300)], [Stored("CurLevel", 7), Stored("Gems", 300)]));
        // Killed at the first start of this version, with the wipe committed and not yet printed.
        Assert.Empty(model.CheckAfterRun([], []));
        // This run goes on from the emptied store the previous call accepted, and its ClearData4
        // is what makes the same empty check fail below.
        Assert.Empty(model.CheckAfterRun([new(StoreWriteOp.DeleteAll, "", StoreKind.Int, null), Set("ClearData4", 1), Set("CurLevel", 2)],
            [Stored("ClearData4", 1), Stored("CurLevel", 2)]));
        // Once prepared, losing everything is a fault.
        Assert.NotEmpty(model.CheckAfterRun([], []));
    }

    [Fact]
    public void Torn_pairs_are_counted()
    {
        var model = AfterFirstRun();
        // Level 5 is stored while Gems stays at 150, so the pair is torn: this is the one counted
        // in TornPairs.
        model.CheckAfterRun([Set("CurLevel", 5)], [Stored("ClearData4", 1), Stored("CurLevel", 5), Stored("Gems", 150)]);
        // Gems 200 completes the earlier pair, then level 6 is printed and its Gems 250 is stored
        // without being printed, which counts in PairSecondUnprinted and not as torn.
        model.CheckAfterRun([Set("Gems", 200), Set("CurLevel", 6)], [Stored("ClearData4", 1), Stored("CurLevel", 6), Stored("Gems", 250)]);
        Assert.Equal(1, model.TornPairs);
        Assert.Equal(1, model.PairSecondUnprinted);
    }
}
