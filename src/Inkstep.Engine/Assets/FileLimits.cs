using System.Text;

namespace Inkstep.Engine.Assets;

/// How large each kind of file the game reads may be, and reading within that: a file past its kind's limit is
/// refused from its size alone when the file can tell it, and otherwise (a device, a pipe, a file still
/// growing) after reading one byte more than the limit, never further. The limits are far above any file the
/// game ships or writes, and far below what would stall a frame or fill memory.
public static class FileLimits
{
    /// A level: 50 segments of two points each fit in a few kilobytes.
    public const long Level = 64 * 1024;

    /// A configuration section (assets/config/NAME.json).
    public const long Config = 256 * 1024;

    /// The window's placement (window.json).
    public const long WindowState = 16 * 1024;

    /// The remote configuration's answer and its cache.
    public const long RemoteConfig = 1024 * 1024;

    /// Any other text the game reads (consent texts, catalogues, the SDK inventory, a picture's SVG).
    public const long Text = 4 * 1024 * 1024;

    /// Any other binary asset (fonts, sounds).
    public const long Binary = 64 * 1024 * 1024;

    /// The file's text (UTF-8, or what its byte-order mark says); throws <see cref="FileTooLargeException"/>
    /// past the limit, and what opening and reading throw.
    public static string ReadText(string path, long maxBytes)
    {
        var bytes = ReadBytes(path, maxBytes);
        // UTF-8 with or without its mark decodes in one go; a UTF-16 or UTF-32 mark goes through the reader.
        if (!StartsWithWideMark(bytes))
        {
            var skip = bytes.AsSpan().StartsWith(Utf8Mark) ? Utf8Mark.Length : 0;
            return Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
        }
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static ReadOnlySpan<byte> Utf8Mark => [0xEF, 0xBB, 0xBF];

    private static bool StartsWithWideMark(byte[] bytes) =>
        bytes.Length >= 2 && ((bytes[0] == 0xFF && bytes[1] == 0xFE) || (bytes[0] == 0xFE && bytes[1] == 0xFF))
        || bytes.Length >= 4 && bytes[0] == 0 && bytes[1] == 0 && bytes[2] == 0xFE && bytes[3] == 0xFF;

    public static byte[] ReadBytes(string path, long maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        return ReadBytes(stream, maxBytes, path);
    }

    /// Reads the whole stream, refusing it past the limit (read at most one byte beyond).
    public static byte[] ReadBytes(Stream stream, long maxBytes, string nameForErrors)
    {
        if (stream.CanSeek && stream.Length > maxBytes) throw new FileTooLargeException(nameForErrors, maxBytes);
        // A file of known length is read straight into an array of its size: the game reads a hundred small
        // files at start, and a reading buffer and a copy for each were most of what the start allocated.
        if (stream.CanSeek)
        {
            var exact = new byte[Math.Max(0, stream.Length - stream.Position)];
            var got = 0;
            while (got < exact.Length)
            {
                var n = stream.Read(exact, got, exact.Length - got);
                if (n == 0) break;
                got += n;
            }
            if (got < exact.Length) return exact[..got];
            var next = stream.ReadByte();
            if (next < 0) return exact;
            // It grew while being read: on with the general way, from what came so far.
            var grown = new MemoryStream();
            grown.Write(exact);
            grown.WriteByte((byte)next);
            if (grown.Length > maxBytes) throw new FileTooLargeException(nameForErrors, maxBytes);
            return ReadRest(stream, maxBytes, nameForErrors, grown);
        }
        return ReadRest(stream, maxBytes, nameForErrors, new MemoryStream(4096));
    }

    private static byte[] ReadRest(Stream stream, long maxBytes, string nameForErrors, MemoryStream buffer)
    {
        var chunk = new byte[(int)Math.Min(81920, maxBytes + 1)];
        while (true)
        {
            var wanted = (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length);
            var n = stream.Read(chunk, 0, wanted);
            if (n == 0) break;
            buffer.Write(chunk, 0, n);
            if (buffer.Length > maxBytes) throw new FileTooLargeException(nameForErrors, maxBytes);
        }
        return buffer.ToArray();
    }
}

/// A file larger than the game reads for its kind.
public sealed class FileTooLargeException(string path, long maxBytes)
    : IOException($"{path} is larger than {maxBytes} bytes, the most the game reads for a file of its kind")
{
    public long MaxBytes { get; } = maxBytes;
}
