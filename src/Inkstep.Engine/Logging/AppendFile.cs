namespace Inkstep.Engine.Logging;

/// A file the game only ever appends whole entries to (the event log, the log file), written so that no failure
/// of the disk ever reaches the game: an entry that cannot be written (a full disk, a file that went away, a
/// device that refuses writes) is held in memory, the failure is reported once, and the held entries are written,
/// in order, on a later append once the file takes writes again. Retries come after 1, 2, 4 … up to
/// <see cref="MaxRetryGap"/> further appends, so a disk that stays full costs one refused write now and then.
/// Held entries are capped at <see cref="MaxHeldBytes"/>; past it the oldest are dropped and counted.
///
/// Writes go straight to the file with no buffer of the stream's own, so closing never has bytes left to write
/// (a buffered stream's close would throw again on a full disk). A write cut short by the disk is taken back
/// before the entries are written again, so the file never holds half an entry followed by a whole one.
///
/// Not thread-safe: its owners lock around it.
public sealed class AppendFile : IDisposable
{
    public const int DefaultMaxHeldBytes = 1024 * 1024;
    public const int MaxRetryGap = 64;

    private readonly Func<string, Stream> open;
    private readonly Action<string> failed;
    private readonly Action<string> recovered;
    private readonly Queue<byte[]> held = new();
    private Stream? stream;
    // The file's length after the last whole entry; -1 for a file that cannot seek (a device).
    private long goodLength = -1;
    // After a failed write: the length the file had before it, to take back a write cut short.
    private long tornFrom = -1;
    private bool failing;
    private int appendsUntilRetry;
    private int retryGap;
    private bool disposed;

    /// <param name="path">The file, created owner-only when missing.</param>
    /// <param name="failed">Told once, with the reason, when the file first refuses (and again only after it
    /// took writes in between).</param>
    /// <param name="recovered">Told when the file takes writes again, with what became of the held entries.</param>
    /// <param name="open">Opens the file for appending; the default is <see cref="OpenForAppend"/> (tests hand in
    /// a stream that fills up).</param>
    public AppendFile(string path, Action<string> failed, Action<string> recovered, Func<string, Stream>? open = null, int maxHeldBytes = DefaultMaxHeldBytes)
    {
        Path = path;
        this.failed = failed;
        this.recovered = recovered;
        this.open = open ?? OpenForAppend;
        MaxHeldBytes = maxHeldBytes;
    }

    public string Path { get; }

    public int MaxHeldBytes { get; }

    /// Bytes written to the file since it was opened, as far as the file can tell (0 for a device).
    public long Length => goodLength < 0 ? 0 : goodLength;

    /// Entries waiting for the file to take writes again.
    public int Held => held.Count;

    public long HeldBytes { get; private set; }

    /// Entries dropped because too much was held, since the file last took writes.
    public long Dropped { get; private set; }

    /// True while the file refuses writes.
    public bool Failing => failing;

    /// Opens the file for appending: created owner-only when missing, never through a link, no buffering of its
    /// own (<see cref="Storage.PrivateFiles.OpenAppend"/>).
    public static Stream OpenForAppend(string path) => Storage.PrivateFiles.OpenAppend(path);

    /// Opens the file now, when it can be (the owner's first use, or after <see cref="Close"/>). False when it
    /// cannot; the failure is reported and a later append tries again.
    public bool TryOpen()
    {
        if (stream is not null) return true;
        if (disposed) return false;
        try
        {
            stream = open(Path);
            if (!stream.CanSeek)
            {
                goodLength = -1;
                return true;
            }
            // A write the disk cut short before the file was closed is taken back.
            if (tornFrom >= 0 && stream.Length > tornFrom) stream.SetLength(tornFrom);
            tornFrom = -1;
            goodLength = stream.Length;
            if (stream.Position != goodLength) stream.Seek(0, SeekOrigin.End);
            return true;
        }
        catch (Exception e) when (IsWriteFault(e))
        {
            Fail(e);
            return false;
        }
    }

    /// Appends one entry, or holds it when the file refuses. Never throws for a fault of the disk.
    /// True when the entry is in the file.
    public bool Append(ReadOnlySpan<byte> entry)
    {
        if (disposed) return false;
        if (failing && --appendsUntilRetry > 0)
        {
            Hold(entry.ToArray());
            return false;
        }
        if (!TryOpen() || !WriteHeld())
        {
            Hold(entry.ToArray());
            return false;
        }
        if (!TryWrite(entry))
        {
            Hold(entry.ToArray());
            return false;
        }
        if (failing) Recover();
        return true;
    }

    /// Tries the held entries now (at closing, or when the owner knows the disk has room again).
    public bool Retry()
    {
        if (!TryOpen() || !WriteHeld()) return false;
        if (failing) Recover();
        return true;
    }

    /// Closes the file, keeping what is held; the next append opens it again (the log file rotates this way).
    public void Close()
    {
        var s = stream;
        stream = null;
        goodLength = -1;
        if (s is null) return;
        try
        {
            s.Dispose();
        }
        catch (Exception e) when (IsWriteFault(e))
        {
            // Nothing is buffered, so nothing is lost here.
        }
    }

    private bool WriteHeld()
    {
        while (held.TryPeek(out var entry))
        {
            if (!TryWrite(entry)) return false;
            held.Dequeue();
            HeldBytes -= entry.Length;
        }
        return true;
    }

    private bool TryWrite(ReadOnlySpan<byte> entry)
    {
        try
        {
            // A write the disk cut short last time is taken back first.
            if (goodLength >= 0 && stream!.Length != goodLength)
            {
                stream.SetLength(goodLength);
                stream.Seek(goodLength, SeekOrigin.Begin);
            }
            stream!.Write(entry);
            if (goodLength >= 0) goodLength += entry.Length;
            return true;
        }
        catch (Exception e) when (IsWriteFault(e))
        {
            Fail(e);
            return false;
        }
    }

    private void Hold(byte[] entry)
    {
        if (entry.Length > MaxHeldBytes)
        {
            Dropped++;
            return;
        }
        held.Enqueue(entry);
        HeldBytes += entry.Length;
        while (HeldBytes > MaxHeldBytes)
        {
            HeldBytes -= held.Dequeue().Length;
            Dropped++;
        }
    }

    private void Fail(Exception e)
    {
        // The stream may be broken (a file that went away); it is opened afresh on the retry.
        var before = goodLength;
        Close();
        tornFrom = before;
        if (!failing)
        {
            failing = true;
            retryGap = 1;
            failed($"{e.GetType().Name}: {e.Message}");
        }
        else
        {
            retryGap = Math.Min(retryGap * 2, MaxRetryGap);
        }
        appendsUntilRetry = retryGap;
    }

    private void Recover()
    {
        failing = false;
        var dropped = Dropped;
        Dropped = 0;
        recovered(dropped == 0 ? "nothing was lost" : $"{dropped} entries were dropped while it could not be written");
    }

    private static bool IsWriteFault(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException;

    /// Writes what is held one last time and closes the file; what still cannot be written is lost, and said so.
    public void Dispose()
    {
        if (disposed) return;
        if (held.Count > 0 && !Retry() && held.Count > 0)
            failed($"{held.Count} entries held in memory could not be written and are lost");
        Close();
        disposed = true;
    }
}
