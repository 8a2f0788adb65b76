/*
 * Exercises ProgressStore against a real folder on disk: reopening, commit visibility, Flush, Unix
 * file modes and the exclusive hold on the folder. Tests open their stores on a TempFolder that
 * belongs to the test instance, and xUnit creates a new instance per test, so no state is shared
 * between them. A folder admits one open store at a time, so a test closes its store before
 * opening the same folder again, or copies the database into another folder.
 */
using Inkstep.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Inkstep.Engine.Tests.Storage;

/// What the file-backed store promises beyond the shared behaviours: the file, durability, privacy, the lock.
public sealed class SqliteStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Progress_carries_over_from_run_to_run()
    {
        // Run 1 finds no key, gets the default 1 and writes 2; run 2 must read 2 and run 3 must
        // read 3. The using ends with each pass, which frees the folder for the next Open.
        for (var run = 1; run <= 3; run++)
        {
            using var store = ProgressStore.Open(_folder.Path);
            Assert.Equal(_folder.File("progress.db"), store.FilePath);
            Assert.Equal(run, store.GetInt("CurLevel", 1));
            store.SetInt("CurLevel", store.GetInt("CurLevel", 1) + 1);
        }
    }

    [Fact]
    public void Every_write_is_committed_when_the_call_returns()
    {
        using var store = ProgressStore.Open(_folder.Path);
        // A second connection sees only committed data, as a restarted process would.
        using var reader = new SqliteConnection($"Data Source={store.FilePath};Mode=ReadOnly;Pooling=False");
        // With Pooling=False, disposing the connection really closes its file handle, so nothing
        // keeps the database open when the folder is deleted.
        reader.Open();

        store.SetInt("Gems", 50);
        store.SetString("RewardForTheVideo", "Gems3x");
        Assert.Equal(2L, Count(reader));
        store.DeleteKey("Gems");
        Assert.Equal(1L, Count(reader));
        store.DeleteAll();
        Assert.Equal(0L, Count(reader));
    }

    [Fact]
    public void Flush_puts_every_value_into_the_database_file_itself()
    {
        using var store = ProgressStore.Open(_folder.Path);
        store.SetString("AssignedGroup_Colors", "B");
        store.SetInt("cons", 1);

        // Before the checkpoint the values live in the WAL only: the database file alone does not have them.
        Assert.False(CopyOfDatabaseFileAlone(store).HasKey("cons"));

        // After Flush the same kind of copy, still without the WAL, must hold both values.
        store.Flush();
        using var copy = CopyOfDatabaseFileAlone(store);
        Assert.Equal(1, copy.GetInt("cons"));
        Assert.Equal("B", copy.GetString("AssignedGroup_Colors"));
    }

    [Fact]
    public void The_folder_and_its_files_are_the_players_alone()
    {
        // Windows has no Unix file modes, and File.GetUnixFileMode throws there.
        if (OperatingSystem.IsWindows()) return;
        var dataFolder = Path.Combine(_folder.Path, "share", "inkstep");
        using (var store = ProgressStore.Open(dataFolder))
        {
            // SQLite keeps the -wal and -shm files while a connection is open and normally removes
            // them at the last close, so the modes are checked after a write and inside the using.
            store.SetInt("CurLevel", 2);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dataFolder));
            foreach (var name in new[] { "progress.db", "progress.db-wal", "progress.db-shm" })
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dataFolder, name)));
        }

        // A file left readable by others (an older build, a copy by hand) is tightened on the next start.
        var database = Path.Combine(dataFolder, "progress.db");
        // Mode 0644 is set while no store is open; the next Open must bring it back to 0600.
        File.SetUnixFileMode(database, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using (ProgressStore.Open(dataFolder))
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(database));
    }

    [Fact]
    public void A_second_store_on_the_same_folder_is_refused_while_the_first_is_open()
    {
        // The block form closes the first store before the folder is opened again below. Both
        // opens happen in one process, so the lock has to refuse a second store there too.
        using (var first = ProgressStore.Open(_folder.Path))
        {
            first.SetInt("CurLevel", 5);
            var refused = Assert.Throws<StoreLockedException>(() => ProgressStore.Open(_folder.Path));
            Assert.Contains("Another Inkstep is already using", refused.Message);
            Assert.Contains(_folder.Path, refused.Message);
            Assert.Equal(_folder.Path, refused.DataFolder);

            // The refused one touched nothing: the first goes on as before.
            first.SetInt("CurLevel", 6);
            Assert.Equal(6, first.GetInt("CurLevel"));
            Assert.DoesNotContain(Directory.GetFiles(_folder.Path), path => path.Contains(".corrupt-"));
        }

        using var next = ProgressStore.Open(_folder.Path);
        Assert.Equal(6, next.GetInt("CurLevel"));
    }

    [Fact]
    public void A_closed_store_frees_its_folder_even_while_a_copy_of_its_descriptor_lives_on()
    {
        // A child process being started holds a copy of every descriptor until it runs its program; the copy
        // is made here with dup, from the descriptor the store holds on its folder.
        if (!OperatingSystem.IsLinux()) return;
        var store = ProgressStore.Open(_folder.Path);
        // Each entry in /proc/self/fd is a link to what that descriptor has open. Without a match,
        // -1 lets the assertion below fail with its message instead of First throwing.
        var held = Directory.GetFileSystemEntries("/proc/self/fd")
            .Where(fd => new FileInfo(fd).LinkTarget == Path.GetFullPath(_folder.Path))
            .Select(fd => int.Parse(Path.GetFileName(fd), System.Globalization.CultureInfo.InvariantCulture))
            .DefaultIfEmpty(-1)
            .First();
        Assert.True(held >= 0, "the store holds no descriptor of its folder");
        // dup yields a second descriptor for the same open file description. A lock tied to that
        // description outlives the closing of one descriptor, so Dispose has to release it
        // explicitly for the next Open to succeed.
        var copy = Dup(held);
        Assert.True(copy >= 0);
        try
        {
            store.Dispose();
            using var next = ProgressStore.Open(_folder.Path);
        }
        finally
        {
            Assert.Equal(0, Close(copy));
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "dup")]
    private static extern int Dup(int fd);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);

    /// <summary>
    /// SQLite returns count(*) as a boxed 64-bit integer, so it must be unboxed as long.
    /// </summary>
    private static long Count(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM progress";
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>
    /// Leaves out the -wal and -shm files, so the opened copy shows what the main file holds by
    /// itself. The GUID gives each call a new folder, which keeps the copy clear of the lock on the
    /// source store.
    /// </summary>
    private ProgressStore CopyOfDatabaseFileAlone(ProgressStore store)
    {
        var copyFolder = Path.Combine(_folder.Path, "copy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copyFolder);
        File.Copy(store.FilePath!, Path.Combine(copyFolder, "progress.db"));
        return ProgressStore.Open(copyFolder);
    }
}
