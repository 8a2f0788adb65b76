/*
 * Damages a progress.db in several ways, opens it through ProgressStore, and checks the file set
 * aside, the logged error and the new store. Each test works in its own TempFolder, whose path
 * also lets LogCapture pick out this test's messages. The damaged-page case first writes a real
 * store with values computable from their keys, so surviving rows can be checked without knowing
 * which ones were lost.
 */
using System.Text;
using System.Text.RegularExpressions;
using Inkstep.Engine.Storage;

namespace Inkstep.Engine.Tests.Storage;

/// A damaged progress.db is set aside untouched and reported; the game starts from what could still be read
/// from it, which is nothing for a file that is not a database.
public sealed partial class CorruptStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string> Damages => ["garbage text", "a few bytes", "a damaged page"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_moved_aside_and_the_store_starts_from_what_can_be_read(string damage)
    {
        var database = _folder.File("progress.db");
        byte[]? wal = null;
        switch (damage)
        {
            case "garbage text":
                File.WriteAllText(database, string.Concat(Enumerable.Repeat("these are not the pens you are looking for\n", 500)));
                wal = Encoding.UTF8.GetBytes("nor is this a write-ahead log");
                File.WriteAllBytes(database + "-wal", wal);
                break;
            case "a few bytes":
                File.WriteAllText(database, "{}");
                break;
            default:
                WriteDatabaseWithDamagedPage();
                break;
        }
        // Must be read before Open, which moves the file away.
        var original = File.ReadAllBytes(database);

        // The capture starts before the store opens, or the error logged by Open would be missed.
        // Both are disposed before the store is reopened below.
        using (var log = new LogCapture(_folder.Path))
        using (var store = ProgressStore.Open(_folder.Path))
        {
            // A damaged page costs the rows on it, never a wrong value.
            if (damage == "a damaged page")
                Assert.All(store.Snapshot(), e => Assert.Equal(Written(int.Parse(e.Key[3..], System.Globalization.CultureInfo.InvariantCulture)), e.Value));
            else
                Assert.Empty(store.Snapshot());
            // Shows that the replacement store saves: after reopening, 2 can only come from the
            // file, as the default asked for there is 1.
            store.SetInt("CurLevel", 2);

            // The pattern also matches -wal and -shm files moved along with the database, so these
            // are left out of the count.
            var aside = Assert.Single(Directory.GetFiles(_folder.Path, "progress.db.corrupt-*"), path => !path.EndsWith("-wal", StringComparison.Ordinal) && !path.EndsWith("-shm", StringComparison.Ordinal));
            Assert.Matches(AsideName(), Path.GetFileName(aside));
            Assert.Equal(original, File.ReadAllBytes(aside));
            if (wal is not null) Assert.Equal(wal, File.ReadAllBytes(aside + "-wal"));

            var error = Assert.Single(log.Errors);
            // The trailing space matters: the aside path begins with the database path, so without
            // it a message naming only the aside file would pass.
            Assert.Contains(database + " ", error);
            Assert.Contains(aside, error);
        }

        using var reopened = ProgressStore.Open(_folder.Path);
        Assert.Equal(2, reopened.GetInt("CurLevel", 1));
    }

    [Fact]
    public void A_second_damaged_file_at_the_same_instant_never_overwrites_the_first()
    {
        // The instant becomes the name's stamp: 2025-01-02 03:04:05.006 gives 20250102T030405006Z.
        // The second file meets that name and gets "-1" added.
        var clock = new FixedClock(new DateTimeOffset(2025, 1, 2, 3, 4, 5, 6, TimeSpan.Zero));
        var database = _folder.File("progress.db");

        File.WriteAllText(database, "first damaged file, long enough to be read as a header of some sort........................................");
        ProgressStore.Open(_folder.Path, clock).Dispose();
        File.WriteAllText(database, "second damaged file, also long enough to be read as a header of some sort..................................");
        ProgressStore.Open(_folder.Path, clock).Dispose();

        Assert.StartsWith("first", File.ReadAllText(_folder.File("progress.db.corrupt-20250102T030405006Z")));
        Assert.StartsWith("second", File.ReadAllText(_folder.File("progress.db.corrupt-20250102T030405006Z-1")));
    }

    // A real store of a few dozen pages with one page in the middle overwritten.
    private void WriteDatabaseWithDamagedPage()
    {
        // 300 values of 200 characters are 60,000 bytes, well over the eight pages required below.
        // The store is closed before its file is read and changed.
        using (var store = ProgressStore.Open(_folder.Path))
        {
            for (var i = 0; i < 300; i++) store.SetString($"Key{i:D3}", Written(i));
        }
        const int pageSize = 4096;
        var database = _folder.File("progress.db");
        var bytes = File.ReadAllBytes(database);
        Assert.True(bytes.Length >= 8 * pageSize, "the fixture needs a database of several pages");
        // Integer division lands on a page start: with 20 pages, 20 / 2 * 4096 = 40960. The first
        // page, which holds the database header, stays whole.
        var middle = bytes.Length / pageSize / 2 * pageSize;
        var junk = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("junk! ", pageSize)));
        Array.Copy(junk, 0, bytes, middle, pageSize);
        File.WriteAllBytes(database, bytes);
    }

    /// <summary>
    /// Derived from the index alone, so a test can rebuild the value from the key: "Key027" gives
    /// 27, hence 200 times 'b'.
    /// </summary>
    private static string Written(int i) => new((char)('a' + i % 26), 200);

    /// <summary>
    /// Eight date digits and nine for the time down to milliseconds. A numbered suffix does not
    /// match, so a lone damaged file must get the plain name.
    /// </summary>
    [GeneratedRegex(@"^progress\.db\.corrupt-\d{8}T\d{9}Z$")]
    private static partial Regex AsideName();
}
