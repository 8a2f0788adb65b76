using Inkstep.Engine.Storage;
using Inkstep.Reliability.Tests.Support;

namespace Inkstep.Reliability.Tests.Security;

/// The player's data folder and everything the game writes into it belong to the player alone.
[Collection("Game")]
public sealed class PrivacyTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_played_data_folder_is_owner_only_and_so_is_every_file_in_it()
    {
        if (OperatingSystem.IsWindows()) return;
        var data = Path.Combine(folder.Path, "share", "inkstep");
        var store = ProgressStore.Open(data);
        using (var game = BotGame.Start(store, data, seed: 4, assets: Repo.Assets))
        {
            Assert.True(game.Play(4), game.Bot.Failure);
            CheckModes(data, whileRunning: true);
        }
        CheckModes(data, whileRunning: false);
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void CheckModes(string data, bool whileRunning)
    {
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
        var files = Directory.GetFiles(data);
        // What a played game leaves: the store (with its WAL while it runs), the event log and the remote
        // configuration's cache. (The single-instance lock is held on the folder itself.)
        string[] expected = ["events.jsonl", "progress.db", "remote-config-cache.json"];
        Assert.Superset(expected.ToHashSet(), files.Select(Path.GetFileName).ToHashSet()!);
        if (whileRunning) Assert.Contains(Path.Combine(data, "progress.db-wal"), files);
        foreach (var file in files)
            Assert.True(File.GetUnixFileMode(file) == (UnixFileMode.UserRead | UnixFileMode.UserWrite), $"{Path.GetFileName(file)} is {File.GetUnixFileMode(file)}");
        Assert.DoesNotContain(files, f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }
}
