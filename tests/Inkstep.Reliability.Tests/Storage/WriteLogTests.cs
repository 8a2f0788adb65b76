using CsCheck;
using Inkstep.Engine.Storage;
using Inkstep.Reliability.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Inkstep.Reliability.Tests.Storage;

/// The store tells when a write is committed, and the write log (the program's --log-writes) prints it so that
/// a watcher reads back exactly what was stored.
public sealed class WriteLogTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Each_write_is_announced_only_once_another_connection_can_read_it()
    {
        using var store = ProgressStore.Open(folder.Path);
        using var reader = new SqliteConnection($"Data Source={store.FilePath};Mode=ReadOnly;Pooling=False");
        reader.Open();
        var seen = new List<string>();
        store.Written += (key, kind, value) =>
        {
            using var command = reader.CreateCommand();
            command.CommandText = "SELECT value FROM progress WHERE key = $key";
            command.Parameters.AddWithValue("$key", key);
            var stored = command.ExecuteScalar();
            seen.Add($"{key} {StoreWriteLog.KindName(kind)} {value ?? "deleted"} / stored {stored ?? "nothing"}");
        };
        store.AllDeleted += () => seen.Add("all deleted");

        store.SetInt("CurLevel", 2);
        store.SetInt("CurLevel", 2);  // unchanged: not written, not announced
        store.SetString("RewardForTheVideo", "Skip");
        store.DeleteKey("RewardForTheVideo");
        store.DeleteKey("never-there");
        store.DeleteAll();

        Assert.Equal(["CurLevel int 2 / stored 2", "RewardForTheVideo text Skip / stored Skip", "RewardForTheVideo int deleted / stored nothing", "all deleted"], seen);
    }

    [Fact]
    public void The_in_memory_store_announces_the_same_writes()
    {
        using var store = ProgressStore.InMemory();
        var output = new StringWriter();
        using (StoreWriteLog.Attach(store, output))
        {
            store.SetInt("CurLevel", 3);
            store.SetFloat("PenSliderVal", 0.625f);
            store.DeleteKey("CurLevel");
            store.DeleteAll();
        }
        store.SetInt("Gems", 1);  // detached: not printed
        Assert.Equal("store-write CurLevel int 3\nstore-write PenSliderVal float 0.625\nstore-delete CurLevel\nstore-delete-all\n", output.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Every_value_the_store_holds_reads_back_from_its_line_bit_for_bit()
    {
        var keys = Gen.OneOf(Gen.String[Gen.Char.AlphaNumeric, 1, 20], Gen.String, Gen.Const("with space"), Gen.Const("\"quoted\""), Gen.Const("tab\tand\nnewline"));
        var values = Gen.OneOf<(StoreKind, object)>(
            Gen.Int.Select(i => (StoreKind.Int, (object)i)),
            Gen.Float.Select(f => (StoreKind.Float, (object)f)),
            Gen.OneOfConst(float.NaN, float.PositiveInfinity, float.NegativeInfinity, -0f, float.Epsilon).Select(f => (StoreKind.Float, (object)f)),
            Gen.String.Select(s => (StoreKind.Text, (object)s)));
        Gen.Select(keys, values).Sample((key, value) =>
        {
            var line = StoreWriteLog.FormatWrite(key, value.Item1, value.Item2);
            Assert.DoesNotContain('\n', line);
            Assert.True(StoreWriteLog.TryParse(line, out var parsed), line);
            Assert.Equal((StoreWriteOp.Write, key, value.Item1), (parsed.Op, parsed.Key, parsed.Kind));
            if (value.Item2 is float f) Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits((float)parsed.Value!));
            else Assert.Equal(value.Item2, parsed.Value);

            Assert.True(StoreWriteLog.TryParse(StoreWriteLog.FormatDelete(key), out var delete));
            Assert.Equal((StoreWriteOp.Delete, key), (delete.Op, delete.Key));
        }, iter: 5_000);
    }

    [Theory]
    [InlineData("")]
    [InlineData("[Warning] something the game logged")]
    [InlineData("store-write CurLevel int")]
    [InlineData("store-write CurLevel int 12x")]
    [InlineData("store-write CurLevel number 12")]
    [InlineData("store-write Name text unquoted")]
    [InlineData("store-write Name text \"cut off")]
    [InlineData("store-delete")]
    [InlineData("store-delete-all now")]
    public void Other_lines_are_not_taken_for_writes(string line) => Assert.False(StoreWriteLog.TryParse(line, out _));
}
