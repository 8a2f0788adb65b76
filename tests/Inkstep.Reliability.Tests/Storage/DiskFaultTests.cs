using Inkstep.Engine.Storage;
using Inkstep.Game.Flow;
using Inkstep.Reliability.Tests.Support;

namespace Inkstep.Reliability.Tests.Storage;

/// A disk that refuses writes never stops the game: the failure is logged once, with the file, the values stay
/// in memory, and they are written as soon as the disk takes writes again.
[Collection("Game")]
public sealed class DiskFaultTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [MemberData(nameof(DiskFaults.Kinds), MemberType = typeof(DiskFaults))]
    public void Refused_writes_are_logged_once_kept_in_memory_and_stored_when_the_disk_allows(string kind)
    {
        using var log = new LogCapture();
        using (var store = ProgressStore.Open(folder.Path))
        {
            store.SetInt("CurLevel", 4);
            store.SetInt("Keys", 2);
            var committed = new List<string>();
            store.Written += (key, _, value) => committed.Add($"{key}={value ?? "deleted"}");
            var faults = DiskFaults.On(store);

            faults.Refuse(kind);
            store.SetInt("CurLevel", 5);
            store.SetInt("Gems", 50);
            store.DeleteKey("Keys");
            store.SetString("RewardForTheVideo", "Gems3x");
            store.Flush();

            // The game reads what it wrote; nothing was stored, and the refusal was reported once, by file.
            Assert.Equal(5, store.GetInt("CurLevel"));
            Assert.False(store.HasKey("Keys"));
            Assert.Equal(4, store.HeldWrites);
            Assert.Empty(committed);
            Assert.True(faults.Refused >= 4);
            Assert.Contains(store.FilePath!, Assert.Single(log.Errors));

            faults.Allow();
            store.SetInt("Gems", 60);  // the next write takes the held ones with it
            Assert.Equal(0, store.HeldWrites);
            Assert.Equal(["CurLevel=5", "Gems=60", "Keys=deleted", "RewardForTheVideo=Gems3x"], committed.Order());
            Assert.Single(log.Errors);
        }

        using var reopened = ProgressStore.Open(folder.Path);
        Assert.Equal(5, reopened.GetInt("CurLevel"));
        Assert.Equal(60, reopened.GetInt("Gems"));
        Assert.False(reopened.HasKey("Keys"));
        Assert.Equal("Gems3x", reopened.GetString("RewardForTheVideo"));
    }

    [Theory]
    [MemberData(nameof(DiskFaults.Kinds), MemberType = typeof(DiskFaults))]
    public void A_wipe_the_disk_refused_is_stored_before_the_writes_that_followed_it(string kind)
    {
        using (var store = ProgressStore.Open(folder.Path))
        {
            store.SetInt("CurLevel", 9);
            store.SetInt("Gems", 400);
            var faults = DiskFaults.On(store);
            faults.Refuse(kind);
            store.DeleteAll();
            store.SetInt("ClearData4", 1);
            faults.Allow();
            store.Flush();
            Assert.Equal(0, store.HeldWrites);
        }
        using var reopened = ProgressStore.Open(folder.Path);
        Assert.Equal([new StoreEntry("ClearData4", StoreKind.Int, 1)], reopened.Snapshot());
    }

    [Fact]
    public void Writes_the_disk_still_refuses_at_closing_are_named_as_lost_and_the_file_keeps_its_last_good_values()
    {
        using var log = new LogCapture();
        using (var store = ProgressStore.Open(folder.Path))
        {
            store.SetInt("CurLevel", 3);
            DiskFaults.On(store).Refuse("disk full");
            store.SetInt("CurLevel", 4);
            store.SetInt("Gems", 10);
        }
        Assert.Contains(log.Errors, e => e.Contains("\"CurLevel\"") && e.Contains("\"Gems\"") && e.Contains("lost"));
        using var reopened = ProgressStore.Open(folder.Path);
        Assert.Equal(3, reopened.GetInt("CurLevel"));
    }

    [Theory]
    [MemberData(nameof(DiskFaults.Kinds), MemberType = typeof(DiskFaults))]
    public void The_game_plays_on_a_disk_that_refuses_every_write_and_stores_its_progress_once_the_disk_allows(string kind)
    {
        using var log = new LogCapture();
        var store = ProgressStore.Open(folder.Path);
        int reached;
        using (var game = BotGame.Start(store, folder.Path, seed: 3, assets: Repo.Assets))
        {
            var faults = DiskFaults.On(store);
            faults.Refuse(kind);
            Assert.True(game.Play(6), game.Bot.Failure);
            Assert.Empty(log.Exceptions);
            Assert.True(store.HeldWrites > 0);
            Assert.Single(log.Errors, e => e.Contains(store.FilePath!));
            // The player sees it, on the screen they are on, with the reason.
            Assert.Equal("Progress is not being saved: " + (kind == "disk full" ? "the disk is full" : "the data folder is read-only"), ShownNotice(game));

            faults.Allow();
            store.Flush();
            Assert.Equal(0, store.HeldWrites);
            game.Step();
            Assert.Null(ShownNotice(game));
            reached = store.GetInt("CurLevel", 1);
            Assert.True(reached >= 6);
        }
        using var reopened = ProgressStore.Open(folder.Path);
        Assert.Equal(reached, reopened.GetInt("CurLevel", 1));
        Assert.Equal(1, reopened.GetInt("cons"));
    }

    // The text of the "not being saved" strip on the screen, or null when it is not shown.
    private static string? ShownNotice(BotGame game)
    {
        var notice = game.Engine.Scenes.FindObjectOfType<SaveNotice>();
        Assert.NotNull(notice);
        return notice.Strip!.ActiveSelf ? notice.Label!.Value : null;
    }
}
