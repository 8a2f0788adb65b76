using Inkstep.Engine.Storage;
using Inkstep.Reliability.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Inkstep.Reliability.Tests.Storage;

/// Progress that can be read is never thrown away: a file of another layout, rows the game did not write, a
/// damaged index, a folder or disk that takes no writes, and another program holding the file all leave the
/// player with every value that can still be read, and the game playing on.
[Collection("Game")]
public sealed class ReadableProgressTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string Database => folder.File("progress.db");

    public static TheoryData<string, string[], string> Layouts => new()
    {
        // layout, statements, the values that must be carried ("" for none)
        { "no constraints, with NULL keys and kinds", ["CREATE TABLE progress (key, kind, value)", "INSERT INTO progress VALUES ('CurLevel', 0, 7), (NULL, 0, 3), ('Gems', NULL, 5), (12, 0, 1), ('Name', 2, 'Ada')"], "CurLevel=7,Name=Ada" },
        { "other column names", ["CREATE TABLE progress (k TEXT PRIMARY KEY, v)", "INSERT INTO progress VALUES ('CurLevel', 7)"], "" },
        { "a table of another program beside the game's", ["CREATE TABLE progress (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value)", "INSERT INTO progress VALUES ('CurLevel', 0, 9)", "CREATE TABLE notes (text)"], "CurLevel=9" },
        { "no progress table at all", ["CREATE TABLE settings (name, value)", "INSERT INTO settings VALUES ('volume', 3)"], "" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_file_of_another_layout_is_moved_aside_and_its_readable_rows_carried_over(string layout, string[] statements, string carried)
    {
        using (var connection = new SqliteConnection($"Data Source={Database};Pooling=False"))
        {
            connection.Open();
            foreach (var sql in statements)
            {
                using var command = connection.CreateCommand();
                command.CommandText = sql;
                command.ExecuteNonQuery();
            }
        }
        var original = File.ReadAllBytes(Database);

        using var log = new LogCapture();
        using (var store = ProgressStore.Open(folder.Path))
        {
            Assert.NotNull(store.FilePath);
            Assert.True(carried == string.Join(",", store.Snapshot().Select(e => $"{e.Key}={e.Value}")), layout);
            store.SetInt("Gems", 40);
        }
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "progress.db.corrupt-*"), p => !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Contains(log.Errors, e => e.Contains(Database) && e.Contains(aside));
        Assert.Empty(log.Exceptions);

        using var reopened = ProgressStore.Open(folder.Path);
        Assert.Equal(40, reopened.GetInt("Gems"));
        if (carried.Length > 0) Assert.Equal(carried.Split(',').Length + 1, reopened.Snapshot().Count);
        Assert.Single(Directory.GetFiles(folder.Path, "progress.db.corrupt-*"), p => !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_index_costs_no_value()
    {
        using (var store = ProgressStore.Open(folder.Path))
            for (var i = 0; i < 400; i++) store.SetString($"Key{i:D3}", $"value {i}");
        int indexPage;
        using (var connection = new SqliteConnection($"Data Source={Database};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT rootpage FROM sqlite_schema WHERE name = 'sqlite_autoindex_progress_1'";
            indexPage = Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }
        var bytes = File.ReadAllBytes(Database);
        Array.Fill(bytes, (byte)0x5A, (indexPage - 1) * 4096, 4096);
        File.WriteAllBytes(Database, bytes);

        using var log = new LogCapture();
        using (var store = ProgressStore.Open(folder.Path))
        {
            Assert.Equal(400, store.Snapshot().Count);
            Assert.All(store.Snapshot(), e => Assert.Equal($"value {int.Parse(e.Key[3..], System.Globalization.CultureInfo.InvariantCulture)}", e.Value));
        }
        Assert.Single(Directory.GetFiles(folder.Path, "progress.db.corrupt-*"), p => !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal));
        using var reopened = ProgressStore.Open(folder.Path);
        Assert.Equal(400, reopened.Snapshot().Count);
        Assert.Empty(log.Exceptions);
    }

    [Fact]
    public void Another_program_holding_the_file_never_holds_up_a_write()
    {
        using var store = ProgressStore.Open(folder.Path);
        store.SetInt("CurLevel", 1);
        using var other = new SqliteConnection($"Data Source={Database};Pooling=False");
        other.Open();
        Execute(other, "BEGIN EXCLUSIVE");
        // The other program gives the file back after a while, as one does that has finished its work: a
        // store that waited for it would come back with the write stored.
        using var release = new Timer(_ => Execute(other, "COMMIT"), null, TimeSpan.FromSeconds(5), Timeout.InfiniteTimeSpan);

        store.SetInt("CurLevel", 2);
        store.SetInt("Gems", 30);
        Assert.Equal(2, store.HeldWrites);
        Assert.Null(store.SaveProblem);
        Assert.Equal(2, store.GetInt("CurLevel"));

        Assert.True(SpinWait.SpinUntil(() =>
        {
            store.Flush();
            return store.HeldWrites == 0;
        }, TimeSpan.FromSeconds(60)));
        Assert.Equal(2, ReadInt("CurLevel"));
        Assert.Equal(30, ReadInt("Gems"));
    }

    public static TheoryData<string> Unwritable => ["a read-only folder, closed cleanly", "a read-only folder, WAL left by a killed game", "a disk full at start"];

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void A_store_that_cannot_be_written_is_still_read_and_play_goes_on(string how)
    {
        var data = Path.Combine(folder.Path, "data");
        using var tiny = how.Contains("full") ? Mounts.TryTiny(data, 1024) : null;
        if (how.Contains("full") && tiny is null) return;  // needs root to make a small disk
        Directory.CreateDirectory(data);
        // What a game leaves: after a clean close the file alone, after a kill the file and its WAL.
        var source = Path.Combine(folder.Path, "source");
        using (var store = ProgressStore.Open(source))
        {
            store.SetInt("CurLevel", 12);
            store.SetString("Name", "Ada");
            if (how.Contains("killed")) CopyStore(source, data);
        }
        if (!how.Contains("killed")) CopyStore(source, data);
        tiny?.Fill();

        using var readOnly = how.Contains("read-only") ? Mounts.TryReadOnly(data) : null;
        if (how.Contains("read-only") && readOnly is null) return;  // needs root to mount the folder read-only

        using var log = new LogCapture();
        using (var again = ProgressStore.Open(data))
        {
            Assert.Equal(12, again.GetInt("CurLevel"));
            Assert.Equal("Ada", again.GetString("Name"));
            Assert.NotNull(again.SaveProblem);
            Assert.Contains(how.Contains("full") ? "full" : "read-only", again.SaveProblem);
            again.SetInt("CurLevel", 13);
            Assert.Equal(13, again.GetInt("CurLevel"));
            if (tiny is not null)
            {
                // The disk gets room again: the next flush stores what this run changed.
                File.Delete(Path.Combine(data, "filler"));
                again.Flush();
                Assert.Null(again.SaveProblem);
            }
        }
        Assert.Empty(log.Exceptions);
        if (tiny is not null)
        {
            using var reopened = ProgressStore.Open(data);
            Assert.Equal(13, reopened.GetInt("CurLevel"));
            Assert.Equal("Ada", reopened.GetString("Name"));
        }
    }

    [Fact]
    public void A_store_that_could_not_be_opened_at_start_stores_the_runs_changes_once_it_can()
    {
        // A folder where progress.db belongs: the file cannot be opened, so the run starts from memory.
        using (var before = ProgressStore.Open(folder.Path))
        {
            before.SetInt("CurLevel", 12);
            before.SetString("Name", "Ada");
            before.SetInt("Old", 1);
        }
        File.Move(Database, folder.File("kept.db"));
        Directory.CreateDirectory(Database);

        using var log = new LogCapture();
        using (var store = ProgressStore.Open(folder.Path))
        {
            Assert.NotNull(store.SaveProblem);
            store.SetInt("CurLevel", 13);
            store.SetInt("Temp", 1);
            store.DeleteKey("Temp");
            store.Flush();
            Assert.NotNull(store.SaveProblem);

            // The way is clear again (the player moved the folder away and put the file back).
            Directory.Delete(Database);
            File.Move(folder.File("kept.db"), Database);
            store.SetInt("Gems", 5);
            store.Flush();
            Assert.Null(store.SaveProblem);
            Assert.Equal(Database, store.FilePath);
            // What this run never saw comes from the file.
            Assert.Equal("Ada", store.GetString("Name"));
            store.SetInt("Gems", 6);
        }
        Assert.Empty(log.Exceptions);
        using var reopened = ProgressStore.Open(folder.Path);
        Assert.Equal("CurLevel=13,Gems=6,Name=Ada,Old=1", string.Join(",", reopened.Snapshot().Select(e => $"{e.Key}={e.Value}")));
    }

    private static void CopyStore(string from, string to)
    {
        foreach (var suffix in new[] { "", "-wal" })
            if (File.Exists(Path.Combine(from, "progress.db" + suffix)))
                File.Copy(Path.Combine(from, "progress.db" + suffix), Path.Combine(to, "progress.db" + suffix));
    }

    private int ReadInt(string key)
    {
        using var connection = new SqliteConnection($"Data Source={Database};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM progress WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
