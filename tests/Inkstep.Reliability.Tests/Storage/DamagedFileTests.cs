using Inkstep.Engine.Storage;
using Inkstep.Reliability.Tests.Support;

namespace Inkstep.Reliability.Tests.Storage;

/// A progress.db that is cut short, zeroed or not SQLite at all is moved aside untouched and reported, and the
/// game starts with empty progress; one that cannot be opened for writing at all is left alone and the game
/// plays from memory. Never a crash. (Garbage text, a few bytes and a damaged page are covered by the engine's
/// own store tests.)
[Collection("Game")]
public sealed class DamagedFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string> Damages =>
    [
        "cut to half", "cut inside the header", "cut to the header", "zero-filled", "one zeroed page", "random bytes", "a PNG picture",
        "a JSON file", "a real database with a torn WAL",
    ];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_store_is_moved_aside_and_reported_or_read_as_far_as_it_is_sound(string damage)
    {
        var database = folder.File("progress.db");
        WriteRealStore();
        var bytes = File.ReadAllBytes(database);
        var random = new Random(damage.Length);
        switch (damage)
        {
            case "cut to half": bytes = bytes[..(bytes.Length / 2)]; break;
            case "cut inside the header": bytes = bytes[..60]; break;
            case "cut to the header": bytes = bytes[..100]; break;
            case "zero-filled": Array.Clear(bytes); break;
            case "one zeroed page": Array.Clear(bytes, 4096, 4096); break;
            case "random bytes": random.NextBytes(bytes); break;
            case "a PNG picture": bytes = [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, .. new byte[4000]]; break;
            case "a JSON file": bytes = "{\"CurLevel\": 12, \"Gems\": 3000}"u8.ToArray(); break;
        }
        File.WriteAllBytes(database, bytes);
        if (damage == "a real database with a torn WAL")
        {
            var wal = new byte[4096 + 32 + 100];
            random.NextBytes(wal);
            File.WriteAllBytes(database + "-wal", wal);
        }

        using var log = new LogCapture();
        using (var store = ProgressStore.Open(folder.Path))
        {
            var aside = Directory.GetFiles(folder.Path, "progress.db.corrupt-*").Where(p => !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal)).ToList();
            if (damage == "a real database with a torn WAL")
            {
                // SQLite ignores WAL frames whose checksums do not match: the file itself is sound and kept.
                Assert.Empty(aside);
                Assert.Equal(150, store.GetInt("Gems"));
            }
            else
            {
                Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(aside)));
                Assert.Empty(store.Snapshot());
                Assert.Contains(log.Errors, e => e.Contains(database) && e.Contains(aside[0]));
            }
            store.SetInt("CurLevel", 2);
        }
        Assert.Empty(log.Exceptions);
        using var reopened = ProgressStore.Open(folder.Path);
        Assert.Equal(2, reopened.GetInt("CurLevel"));
    }

    [Fact]
    public void A_store_that_cannot_be_opened_for_writing_leaves_the_game_playing_from_memory()
    {
        // Something that is not a file where progress.db belongs: SQLite cannot open it, the game must not stop.
        Directory.CreateDirectory(folder.File("progress.db"));
        using var log = new LogCapture();
        var store = ProgressStore.Open(folder.Path);
        Assert.Null(store.FilePath);
        Assert.Contains(log.Errors, e => e.Contains(folder.File("progress.db")) && e.Contains("memory"));

        using (var game = BotGame.Start(store, folder.Path, seed: 5, assets: Repo.Assets))
        {
            Assert.True(game.Play(3), game.Bot.Failure);
            Assert.True(store.GetInt("CurLevel", 1) >= 3);
        }
        Assert.Empty(log.Exceptions);
        Assert.True(Directory.Exists(folder.File("progress.db")));
    }

    // A few dozen keys, several pages, closed cleanly.
    private void WriteRealStore()
    {
        using var store = ProgressStore.Open(folder.Path);
        store.SetInt("CurLevel", 12);
        store.SetInt("Gems", 150);
        for (var i = 0; i < 200; i++) store.SetString($"Key{i:D3}", new string((char)('a' + i % 26), 100));
    }
}
