using Inkstep.Reliability.Tests.Support;

namespace Inkstep.Reliability.Tests.Kill;

/// The kill test, short: the game killed with SIGKILL at random moments, on one data folder, checked after
/// every restart (tools/killtest runs the long one).
[Collection("Game")]
public sealed class KillTests
{
    [Fact]
    public void A_game_killed_again_and_again_keeps_every_printed_write_and_never_goes_back_a_level()
    {
        var options = new KillOptions
        {
            Command = VictimCommand.OwnGame(Repo.KillTestAssembly, []),
            Kills = 12,
            Seed = 20_241,
            PlayKillMaxMilliseconds = 700,
            TargetedMaxLevels = 8,
        };
        var output = new StringWriter();
        var result = new KillHarness(options, output).Run();

        Assert.True(result.Problems.Count == 0, output.ToString());
        Assert.Equal(12, result.Kills);
        Assert.True(result.HighestLevel > 1, $"the bot never advanced a level across the kills.\n{output}");
        Assert.True(result.TargetedKills > 0, "no kill was aimed at the next button's two writes with this seed");
    }
}
