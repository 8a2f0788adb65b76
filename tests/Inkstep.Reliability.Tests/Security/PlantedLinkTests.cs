using Inkstep.Engine.Storage;
using Inkstep.Reliability.Tests.Support;

namespace Inkstep.Reliability.Tests.Security;

/// Files and folders that are not what they seem: a symbolic link planted at any name the game writes in its
/// data folder is never written through and its target never changed (not its bytes, not its mode), and a data
/// folder that others could write into is refused unless the player allows it.
[Collection("Game")]
public sealed class PlantedLinkTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    // Every name the game writes in the data folder, and the temporary name the configuration cache once used.
    public static TheoryData<string> Names =>
        ["events.jsonl", "remote-config-cache.json", "remote-config-cache.json.tmp", "progress.db-wal", "progress.db-shm", "progress.lock"];

    [Theory]
    [MemberData(nameof(Names))]
    public void A_link_planted_in_the_data_folder_is_never_written_through(string name)
    {
        if (OperatingSystem.IsWindows()) return;
        var data = Path.Combine(folder.Path, "data");
        Directory.CreateDirectory(data);
        var target = folder.File("precious.txt");
        File.WriteAllText(target, "the player's own file\n");
        File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        File.CreateSymbolicLink(Path.Combine(data, name), target);

        using var log = new LogCapture();
        var store = ProgressStore.Open(data);
        using (var game = BotGame.Start(store, data, seed: 8, assets: Repo.Assets))
            Assert.True(game.Play(2), game.Bot.Failure);

        Assert.Equal("the player's own file\n", File.ReadAllText(target));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead, File.GetUnixFileMode(target));
        Assert.Empty(log.Exceptions);
        // The progress itself was stored (a link at a name SQLite needs leaves the run unsaved, and says so).
        using var reopened = ProgressStore.Open(data);
        if (name is not ("progress.db-wal" or "progress.db-shm")) Assert.True(reopened.GetInt("CurLevel", 1) >= 2);
    }

    public static TheoryData<string, int> SharedFolders => new()
    {
        { "writable by anyone", 0b111_111_111 },
        { "writable by its group", 0b111_111_000 },
        { "writable by others only", 0b111_101_111 },
        { "shared like /tmp (sticky)", 0b1_111_111_111 },
    };

    [Theory]
    [MemberData(nameof(SharedFolders))]
    public void A_data_folder_others_can_write_into_is_refused_unless_allowed(string shared, int mode)
    {
        if (OperatingSystem.IsWindows()) return;
        var data = Path.Combine(folder.Path, "data");
        Directory.CreateDirectory(data);
        File.SetUnixFileMode(data, (UnixFileMode)mode);

        var refused = Assert.Throws<SharedDataFolderException>(() => ProgressStore.Open(data));
        Assert.Contains(data, refused.Message);
        Assert.Contains("--allow-shared-data-dir", refused.Message);
        Assert.Empty(Directory.GetFiles(data));

        using var allowed = ProgressStore.Open(data, allowSharedFolder: true);
        allowed.SetInt("CurLevel", 3);
        Assert.NotNull(allowed.FilePath);
        Assert.True(shared.Length > 0);
    }

    [Fact]
    public void A_data_folder_of_another_user_is_refused()
    {
        if (OperatingSystem.IsWindows() || Environment.UserName != "root") return;  // only root can give a folder away
        var data = Path.Combine(folder.Path, "data");
        Directory.CreateDirectory(data);
        Assert.Equal(0, Chown(data, 65534));
        var refused = Assert.Throws<SharedDataFolderException>(() => ProgressStore.Open(data));
        Assert.Contains("another user", refused.Message);
    }

    private static int Chown(string path, int user)
    {
        using var process = System.Diagnostics.Process.Start("chown", [user.ToString(System.Globalization.CultureInfo.InvariantCulture), path]);
        process.WaitForExit();
        return process.ExitCode;
    }
}
