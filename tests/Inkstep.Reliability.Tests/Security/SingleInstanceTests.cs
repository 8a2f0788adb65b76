using Inkstep.Engine.Storage;
using Inkstep.Reliability.Tests.Support;

namespace Inkstep.Reliability.Tests.Security;

/// Two games on one data folder would overwrite each other's progress: while one runs, a second one stops at
/// once with a clear message and touches nothing; once the first is gone (even killed), the folder is free.
public sealed class SingleInstanceTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private VictimProcess StartGame() =>
        VictimProcess.Start(VictimCommand.DotnetHost(), [Repo.KillTestAssembly, "play", "--data-dir", folder.Path, "--seed", "3"]);

    [Fact]
    public void A_second_game_refuses_a_folder_in_use_and_the_first_plays_on()
    {
        using var first = StartGame();
        Assert.True(first.WaitForFirstLine(TimeSpan.FromSeconds(60)) && first.LineCount > 0, first.Errors);

        using (var second = StartGame())
        {
            var printed = second.WaitAndCollect(TimeSpan.FromSeconds(60));
            Assert.Equal(3, second.ExitCode);
            Assert.Empty(printed);
            Assert.Contains($"Another Inkstep is already using the data folder {folder.Path}", second.Errors);
        }
        Assert.Throws<StoreLockedException>(() => ProgressStore.Open(folder.Path));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));

        // The first game writes on (the wait is only a hang guard).
        var lines = first.LineCount;
        var writingOn = SpinWait.SpinUntil(() => first.LineCount > lines + 10 || first.HasExited, TimeSpan.FromSeconds(60));
        Assert.True(writingOn && !first.HasExited, $"the first game stopped when the second was refused. {first.Errors}");
        first.KillAndCollect();

        // Killed outright, the first game holds nothing any more.
        using var store = ProgressStore.Open(folder.Path);
        Assert.True(store.GetInt("CurLevel", 1) >= 1);
    }

    [Fact]
    public void Deleting_or_swapping_the_files_of_a_running_game_does_not_free_its_folder()
    {
        using var first = ProgressStore.Open(folder.Path);
        first.SetInt("CurLevel", 4);
        // Everything in the folder goes (the database too, as a cleaner would take it); what is held is the folder.
        foreach (var file in Directory.GetFiles(folder.Path)) File.Delete(file);
        File.WriteAllText(Path.Combine(folder.Path, "progress.lock"), "");
        Assert.Throws<StoreLockedException>(() => ProgressStore.Open(folder.Path));
    }
}
