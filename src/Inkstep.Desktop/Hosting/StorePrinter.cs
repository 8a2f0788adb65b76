/*
 * Walks a snapshot of the store and writes each entry as a nested object named by its key: the
 * kind comes from the entry's declared kind, the value's JSON form from its runtime type.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Inkstep.Engine.Storage;

namespace Inkstep.Desktop.Hosting;

/// Prints the whole store as one JSON object: {"CurLevel":{"kind":"int","value":3},…}.
public static class StorePrinter
{
    public static string ToJson(ProgressStore store)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes what it still holds, so this block must close before the
        // buffer is read, or the JSON would be cut short.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            foreach (var entry in store.Snapshot())
            {
                json.WriteStartObject(entry.Key);
                json.WriteString("kind", entry.Kind switch { StoreKind.Int => "int", StoreKind.Float => "float", _ => "text" });
                switch (entry.Value)
                {
                    case int i: json.WriteNumber("value", i); break;
                    // JSON has no NaN or infinity; those are written as text.
                    case float f when float.IsFinite(f): json.WriteNumber("value", f); break;
                    case float f: json.WriteString("value", f.ToString(CultureInfo.InvariantCulture)); break;
                    // Texts end up here, and a null value is written as an empty string, so every
                    // entry has a value property.
                    default: json.WriteString("value", entry.Value?.ToString() ?? string.Empty); break;
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
