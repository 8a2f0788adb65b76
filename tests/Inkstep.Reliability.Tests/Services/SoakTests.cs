namespace Inkstep.Reliability.Tests.Services;

/// The bot plays on while the outside world misbehaves: a short run of tools/soak (which plays 1 000 levels).
[Collection("Game")]
public sealed class SoakTests
{
    public static TheoryData<string> Profiles => new(SoakProfile.All.Select(p => p.Name));

    [Theory]
    [MemberData(nameof(Profiles))]
    public void Sixty_levels_are_finished_with_bounded_retries_flat_counts_and_a_store_that_agrees_with_the_event_log(string name)
    {
        var profile = SoakProfile.All.Single(p => p.Name == name);
        var output = new StringWriter();
        var result = SoakRun.Run(profile, levels: 60, reportEvery: 15, seed: 11, output);

        Assert.True(result.Problems.Count == 0, output.ToString());
        Assert.Equal(4, result.Samples.Count);
        if (profile == SoakProfile.FailingServices)
        {
            Assert.True(result.LevelEnds.Count > 0, "the event log has no level ends to compare the store with");
            // Each of the network's error codes came up, displays failed, and the remote configuration was not reached.
            Assert.Equal([-5001, -1009, -1, 204], result.LoadFailures.Keys.Order());
            Assert.True(result.Count("ad-network display-failed") > 0, output.ToString());
            Assert.True(result.RemoteFetchFailures > 0, output.ToString());
        }
        else
        {
            // Without consent nothing about the player's play is reported anywhere.
            Assert.Empty(result.ProgressionCompletes);
            Assert.Empty(result.LevelEnds);
        }
    }
}
