namespace Inkstep.Reliability.Tests.Support;

/// A file on a disk that can fill up: streams opened on it share one content; with <see cref="Room"/> set, a
/// write past the room writes what fits and then fails as a full disk does (so a line can be cut in two), and
/// with <see cref="RefuseOpen"/> the file cannot be opened at all.
internal sealed class FillingDisk
{
    private readonly MemoryStream content = new();

    /// Bytes the disk still takes; null: no limit.
    public long? Room { get; set; }

    public bool RefuseOpen { get; set; }

    public int Opens { get; private set; }

    public string Text
    {
        get
        {
            lock (content) return System.Text.Encoding.UTF8.GetString(content.ToArray());
        }
    }

    public Stream Open(string path)
    {
        if (RefuseOpen) throw new IOException($"No space left on device : '{path}'");
        Opens++;
        return new FileOnDisk(this);
    }

    private sealed class FileOnDisk(FillingDisk disk) : Stream
    {
        private long position = disk.content.Length;
        private bool closed;

        public override bool CanRead => false;
        public override bool CanSeek => !closed;
        public override bool CanWrite => !closed;
        public override long Length => disk.content.Length;

        public override long Position
        {
            get => position;
            set => position = value;
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            ObjectDisposedException.ThrowIf(closed, this);
            var fits = disk.Room is { } room ? (int)Math.Min(room, buffer.Length) : buffer.Length;
            lock (disk.content)
            {
                disk.content.Position = position;
                disk.content.Write(buffer[..fits]);
            }
            position += fits;
            if (disk.Room is not null) disk.Room -= fits;
            if (fits < buffer.Length) throw new IOException("No space left on device");
        }

        public override void Flush() { }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => position = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => position + offset,
            _ => disk.content.Length + offset,
        };

        public override void SetLength(long value)
        {
            lock (disk.content) disk.content.SetLength(value);
        }

        protected override void Dispose(bool disposing)
        {
            closed = true;
            base.Dispose(disposing);
        }
    }
}
