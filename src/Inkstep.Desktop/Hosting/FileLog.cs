using System.Globalization;
using System.Text;
using Inkstep.Engine.Logging;
using Inkstep.Engine.Storage;

namespace Inkstep.Desktop.Hosting;

/// The game's log on disk: every message of the game's log (and, routed into it, Raylib's), one line each with
/// the UTC time and the kind, exceptions with their stack trace. The file is owner-only. When a line would take it
/// past <see cref="MaxBytes"/> it is rotated: inkstep.log becomes inkstep.log.1, that one inkstep.log.2, and the
/// oldest goes, so at most <see cref="Keep"/> files are kept. An entry longer than the limit is cut to it.
/// A disk that refuses the log never stops the game: entries are held and written once it takes them again
/// (<see cref="AppendFile"/>), and the failure is said once on standard error.
/// The services keep their keys out of every message, so nothing secret reaches this file.
public sealed class FileLog : IDisposable
{
    public const string FileName = "inkstep.log";
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int DefaultKeep = 3;

    private readonly object gate = new();
    private readonly Func<DateTime> clock;
    private readonly AppendFile file;
    private readonly TextWriter errors;
    private bool rotationFailed;

    private FileLog(string folder, long maxBytes, int keep, Func<DateTime> clock, TextWriter errors, Func<string, Stream>? open)
    {
        Folder = folder;
        MaxBytes = Math.Max(64, maxBytes);
        Keep = Math.Max(1, keep);
        this.clock = clock;
        this.errors = errors;
        file = new AppendFile(FilePath,
            failed: reason => errors.WriteLine($"inkstep: the log {FilePath} cannot be written ({reason}); its lines are held and written once it can be."),
            recovered: outcome => errors.WriteLine($"inkstep: the log {FilePath} is written again; {outcome}."),
            open is null ? OpenOwnerOnly : open,
            maxHeldBytes: (int)Math.Min(MaxBytes, AppendFile.DefaultMaxHeldBytes));
    }

    public string Folder { get; }

    public string FilePath => Path.Combine(Folder, FileName);

    public long MaxBytes { get; }

    public int Keep { get; }

    /// Opens (appending to) the log in the folder and starts taking the game's messages. Failures of the file are
    /// said on <paramref name="errors"/> (standard error by default); <paramref name="open"/> opens the file for
    /// appending (tests hand in a stream that fills up).
    public static FileLog Open(string folder, long maxBytes = DefaultMaxBytes, int keep = DefaultKeep, Func<DateTime>? clock = null,
        TextWriter? errors = null, Func<string, Stream>? open = null)
    {
        AppFolders.Ensure(folder);
        var log = new FileLog(folder, maxBytes, keep, clock ?? (() => DateTime.UtcNow), errors ?? Console.Error, open);
        lock (log.gate) log.file.TryOpen();
        Log.MessageReceived += log.OnMessage;
        return log;
    }

    /// Entries waiting for the disk to take them.
    public int Held
    {
        get { lock (gate) return file.Held; }
    }

    /// The file of a rotation step: 0 the current log, n its n-th older one.
    public string PathOf(int generation) => generation == 0 ? FilePath : FilePath + "." + generation.ToString(CultureInfo.InvariantCulture);

    private static FileStream OpenOwnerOnly(string path) => PrivateFiles.OpenAppend(path);

    private void OnMessage(string message, string trace, LogType type)
    {
        var line = new StringBuilder(message.Length + 40);
        line.Append(clock().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)).Append(" [").Append(type).Append("] ").Append(message).Append('\n');
        if (type == LogType.Exception && trace.Length > 0) line.Append(trace.TrimEnd()).Append('\n');
        Write(line.ToString());
    }

    /// Appends one entry (ends with a newline), rotating first when it would not fit; an entry longer than the
    /// limit is cut to it.
    public void Write(string entry)
    {
        var bytes = Encoding.UTF8.GetBytes(entry);
        if (bytes.Length > MaxBytes) bytes = Cut(bytes, (int)MaxBytes);
        lock (gate)
        {
            if (file.TryOpen() && file.Length > 0 && file.Length + bytes.Length > MaxBytes) Rotate();
            file.Append(bytes);
        }
    }

    /// The start of an entry, ending on a whole character with a mark and a newline, within the limit.
    private static byte[] Cut(byte[] bytes, int limit)
    {
        var mark = "… (cut)\n"u8;
        var keep = Math.Max(0, limit - mark.Length);
        // Back off continuation bytes (10xxxxxx) so no character is cut in two.
        while (keep > 0 && (bytes[keep] & 0xC0) == 0x80) keep--;
        var cut = new byte[keep + mark.Length];
        bytes.AsSpan(0, keep).CopyTo(cut);
        mark.CopyTo(cut.AsSpan(keep));
        return cut;
    }

    private void Rotate()
    {
        file.Close();
        try
        {
            var oldest = PathOf(Keep - 1);
            if (File.Exists(oldest)) File.Delete(oldest);
            for (var g = Keep - 2; g >= 0; g--)
                if (File.Exists(PathOf(g))) File.Move(PathOf(g), PathOf(g + 1));
            rotationFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!rotationFailed) errors.WriteLine($"inkstep: the log {FilePath} cannot be rotated ({e.Message}); it goes on in the same file.");
            rotationFailed = true;
        }
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnMessage;
        lock (gate) file.Dispose();
    }
}
