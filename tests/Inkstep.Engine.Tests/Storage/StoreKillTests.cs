using Inkstep.Engine.Storage;

namespace Inkstep.Engine.Tests.Storage;

/// A game killed outright (SIGKILL, no chance to clean up) keeps every value whose write had returned, and its
/// kernel lock on the folder goes with it.
public sealed class StoreKillTests
{
    [Fact]
    public void A_killed_game_loses_no_value_whose_write_had_returned()
    {
        for (var run = 0; run < 3; run++)
        {
            using var folder = new TempFolder();
            int lastPrinted;
            using (var probe = StoreProbeProcess.Start(folder.Path))
            {
                for (var expected = 1; expected <= 200; expected++) Assert.Equal(expected, probe.ReadNumber());
                // The probe ran on while we read; where it is now is as good as random.
                var rest = probe.KillAndReadRest();
                lastPrinted = rest.Count > 0 ? rest[^1] : 200;
            }

            using var store = ProgressStore.Open(folder.Path);
            // It may have stored one more than it lived to print, never less.
            Assert.InRange(store.GetInt("CurLevel"), lastPrinted, lastPrinted + 1);
        }
    }

    [Fact]
    public void A_running_game_holds_the_folder_and_a_killed_one_frees_it_at_once()
    {
        using var folder = new TempFolder();
        using var probe = StoreProbeProcess.Start(folder.Path);
        probe.ReadNumber();

        var refused = Assert.Throws<StoreLockedException>(() => ProgressStore.Open(folder.Path));
        Assert.Contains(folder.Path, refused.Message);

        probe.KillAndReadRest();
        using var store = ProgressStore.Open(folder.Path);
        Assert.True(store.GetInt("CurLevel") >= 1);
    }

    [Fact]
    public void A_second_game_on_a_folder_in_use_stops_with_a_clear_message()
    {
        using var folder = new TempFolder();
        using var store = ProgressStore.Open(folder.Path);
        using var probe = StoreProbeProcess.Start(folder.Path);

        Assert.Equal(3, probe.WaitForExit());
        Assert.Contains($"Another Inkstep is already using the data folder {folder.Path}", probe.Errors);
    }
}
