using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Inkstep.Engine.Logging;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Storage;

namespace Inkstep.Services.EventLog;

/// Appends events to a JSON-lines file (events.jsonl in the player's data folder): one object a line,
/// "t", "service" and "event" first, then the call's fields; each line goes to the file when written, so a crash
/// loses nothing already logged. A file that cannot be written (a full disk, a device that refuses writes) never
/// stops the game: its lines are held in memory, the failure is logged once, and the held lines are written
/// once the file takes writes again (<see cref="AppendFile"/>).
public sealed class EventLogWriter : IDisposable
{
    public const string FileName = "events.jsonl";

    private readonly object gate = new();
    private readonly AppendFile file;
    // The line being written, kept from one event to the next.
    private readonly ArrayBufferWriter<byte> line = new(512);
    private Utf8JsonWriter? json;
    private bool unwritableSaid;

    /// <param name="open">Opens the file for appending; by default <see cref="AppendFile.OpenForAppend"/>.</param>
    public EventLogWriter(string path, Func<string, Stream>? open = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        file = new AppendFile(Path,
            failed: reason => Log.Error($"The event log {Path} cannot be written ({reason}); its lines are held in memory and written once it can be."),
            recovered: outcome => Log.Warning($"The event log {Path} is written again; {outcome}."),
            open);
        try
        {
            var folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder)) PrivateFiles.EnsureFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Said by the file's first open below.
        }
        file.TryOpen();
    }

    public string Path { get; }

    /// Lines waiting for the file to take writes again.
    public int HeldLines
    {
        get { lock (gate) return file.Held; }
    }

    /// Writes one event as a line and flushes it.
    public void Append(ServiceEvent e)
    {
        lock (gate)
        {
            byte[] bytes;
            try
            {
                bytes = ToJsonLine(e);
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
            {
                Unwritable(e.Service, e.Name, ex);
                return;
            }
            file.Append(bytes);
        }
    }

    /// Writes one event read in place as a line and flushes it: the same line as for its
    /// <see cref="ServiceEvent"/>, written through one buffer the writer keeps, so a line of texts and numbers
    /// allocates nothing.
    public void Append(RecordedEvent e)
    {
        lock (gate)
        {
            line.ResetWrittenCount();
            if (json is null) json = new Utf8JsonWriter(line);
            else json.Reset(line);
            try
            {
                WriteLine(json, e);
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
            {
                Unwritable(e.Service, e.Name, ex);
                return;
            }
            line.Write(NewLine);
            file.Append(line.WrittenSpan);
        }
    }

    private static ReadOnlySpan<byte> NewLine => "\n"u8;

    /// The event as one line of JSON, newline included.
    public static byte[] ToJsonLine(ServiceEvent e)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("t", Math.Round(e.T, 4));
            w.WriteString("service", e.Service);
            w.WriteString("event", e.Name);
            foreach (var (key, value) in e.Fields)
            {
                w.WritePropertyName(key);
                WriteValue(w, value);
            }
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void WriteLine(Utf8JsonWriter w, RecordedEvent e)
    {
        w.WriteStartObject();
        w.WriteNumber("t", Math.Round(e.T, 4));
        w.WriteString("service", e.Service);
        w.WriteString("event", e.Name);
        var fields = e.Fields;
        for (var i = 0; i < fields.Length; i++)
        {
            ref readonly var f = ref fields[i];
            w.WritePropertyName(f.key);
            switch (f.kind)
            {
                case EventValueKind.Bool: w.WriteBooleanValue(f.bits != 0); break;
                case EventValueKind.Int: w.WriteNumberValue((int)f.bits); break;
                case EventValueKind.Long: w.WriteNumberValue(f.bits); break;
                case EventValueKind.Float:
                    var single = BitConverter.Int32BitsToSingle((int)f.bits);
                    if (float.IsFinite(single)) w.WriteNumberValue(single);
                    else w.WriteStringValue(single.ToString(CultureInfo.InvariantCulture));
                    break;
                case EventValueKind.Double:
                    var number = BitConverter.Int64BitsToDouble(f.bits);
                    if (double.IsFinite(number)) w.WriteNumberValue(number);
                    else w.WriteStringValue(number.ToString(CultureInfo.InvariantCulture));
                    break;
                case EventValueKind.Map:
                    // The table's entries follow, a text each.
                    var n = (int)f.bits;
                    w.WriteStartObject();
                    for (var k = 1; k <= n; k++)
                    {
                        w.WritePropertyName(fields[i + k].key);
                        w.WriteStringValue((string)fields[i + k].obj!);
                    }
                    w.WriteEndObject();
                    i += n;
                    break;
                case EventValueKind.Object when f.obj is string s: w.WriteStringValue(s); break;
                default: WriteValue(w, f.obj); break;
            }
        }
        w.WriteEndObject();
        w.Flush();
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case float or double: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
            case Color c: w.WriteStringValue(ToHex(c)); break;
            case Enum en: w.WriteStringValue(en.ToString()); break;
            case IDictionary dict:
                w.WriteStartObject();
                foreach (DictionaryEntry entry in dict)
                {
                    w.WritePropertyName(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
                    WriteValue(w, entry.Value);
                }
                w.WriteEndObject();
                break;
            case IEnumerable list:
                w.WriteStartArray();
                foreach (var item in list) WriteValue(w, item);
                w.WriteEndArray();
                break;
            default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    private static string ToHex(Color c)
    {
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        var sb = new StringBuilder("#", 9);
        sb.Append(B(c.R).ToString("X2", CultureInfo.InvariantCulture)).Append(B(c.G).ToString("X2", CultureInfo.InvariantCulture))
          .Append(B(c.B).ToString("X2", CultureInfo.InvariantCulture)).Append(B(c.A).ToString("X2", CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    // An event whose texts JSON cannot hold (half a UTF-16 pair) is left out of the file, said once.
    private void Unwritable(string service, string name, Exception ex)
    {
        if (unwritableSaid) return;
        unwritableSaid = true;
        Log.Warning($"The event {service} {name} cannot be written to the event log ({ex.Message}); such events are left out of the file.");
    }

    public void Dispose()
    {
        lock (gate)
        {
            file.Dispose();
            json?.Dispose();
            json = null;
        }
    }
}
