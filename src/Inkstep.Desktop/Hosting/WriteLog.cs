using System.Globalization;
using System.Text.Json;
using Inkstep.Engine.Storage;

namespace Inkstep.Desktop.Hosting;

/// --log-writes: one line on standard output after every committed store write, flushed at once, so a
/// process killed right after a line keeps that value ("store-write KEY KIND VALUE", "store-delete KEY",
/// "store-delete-all"; keys and texts are JSON strings).
internal static class WriteLog
{
    public static void Attach(ProgressStore store, TextWriter stdout)
    {
        store.Written += (key, kind, value) =>
        {
            var k = JsonSerializer.Serialize(key);
            stdout.WriteLine(value is null
                ? $"store-delete {k}"
                : $"store-write {k} {kind.ToString().ToLowerInvariant()} {Format(kind, value)}");
            stdout.Flush();
        };
        store.AllDeleted += () =>
        {
            stdout.WriteLine("store-delete-all");
            stdout.Flush();
        };
    }

    private static string Format(StoreKind kind, object value) => kind switch
    {
        StoreKind.Float => ((float)value).ToString("R", CultureInfo.InvariantCulture),
        StoreKind.Text => JsonSerializer.Serialize((string)value),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };
}
