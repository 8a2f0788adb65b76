using System.Globalization;
using System.Text;
using Inkstep.Engine.Logging;

namespace Inkstep.Desktop.Hosting;

/// The game's log on disk: every message of the game's log (and, routed into it, Raylib's), one line each with
/// the UTC time and the kind, exceptions with their stack trace. The file is owner-only. When a line would take it
/// past <see cref="MaxBytes"/> it is rotated: inkstep.log becomes inkstep.log.1, that one inkstep.log.2, and the
/// oldest goes, so at most <see cref="Keep"/> files are kept.
/// The services keep their keys out of every message, so nothing secret reaches this file.
public sealed class FileLog : IDisposable
{
    public const string FileName = "inkstep.log";
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int DefaultKeep = 3;

    private readonly object gate = new();
    private readonly Func<DateTime> clock;
    private FileStream? stream;
    private long length;
    private bool failed;

    private FileLog(string folder, long maxBytes, int keep, Func<DateTime> clock)
    {
        Folder = folder;
        MaxBytes = maxBytes;
        Keep = Math.Max(1, keep);
        this.clock = clock;
    }

    public string Folder { get; }

    public string FilePath => Path.Combine(Folder, FileName);

    public long MaxBytes { get; }

    public int Keep { get; }

    /// Opens (appending to) the log in the folder and starts taking the game's messages.
    public static FileLog Open(string folder, long maxBytes = DefaultMaxBytes, int keep = DefaultKeep, Func<DateTime>? clock = null)
    {
        AppFolders.Ensure(folder);
        var log = new FileLog(folder, maxBytes, keep, clock ?? (() => DateTime.UtcNow));
        log.OpenFile();
        Log.MessageReceived += log.OnMessage;
        return log;
    }

    /// The file of a rotation step: 0 the current log, n its n-th older one.
    public string PathOf(int generation) => generation == 0 ? FilePath : FilePath + "." + generation.ToString(CultureInfo.InvariantCulture);

    private void OpenFile()
    {
        stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
        AppFolders.OwnerOnly(FilePath);
        length = stream.Length;
    }

    private void OnMessage(string message, string trace, LogType type)
    {
        var line = new StringBuilder(message.Length + 40);
        line.Append(clock().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)).Append(" [").Append(type).Append("] ").Append(message).Append('\n');
        if (type == LogType.Exception && trace.Length > 0) line.Append(trace.TrimEnd()).Append('\n');
        Write(line.ToString());
    }

    /// Appends one entry (ends with a newline), rotating first when it would not fit.
    public void Write(string entry)
    {
        var bytes = Encoding.UTF8.GetBytes(entry);
        lock (gate)
        {
            if (stream is null || failed) return;
            try
            {
                if (length > 0 && length + bytes.Length > MaxBytes) Rotate();
                stream.Write(bytes);
                stream.Flush();
                length += bytes.Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A log that cannot be written is said once on standard error; the game plays on.
                failed = true;
                Console.Error.WriteLine($"inkstep: the log {FilePath} cannot be written ({e.Message}); logging to it stops.");
            }
        }
    }

    private void Rotate()
    {
        stream!.Dispose();
        var oldest = PathOf(Keep - 1);
        if (File.Exists(oldest)) File.Delete(oldest);
        for (var g = Keep - 2; g >= 0; g--)
            if (File.Exists(PathOf(g))) File.Move(PathOf(g), PathOf(g + 1));
        OpenFile();
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnMessage;
        lock (gate)
        {
            stream?.Dispose();
            stream = null;
        }
    }
}
