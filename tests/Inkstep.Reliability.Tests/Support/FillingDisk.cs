namespace Inkstep.Reliability.Tests.Support;

/// A file on a disk that can fill up: streams opened on it share one content; with <see cref="Room"/> set, a
/// write past the room writes what fits and then fails as a full disk does (so a line can be cut in two), and
/// with <see cref="RefuseOpen"/> the file cannot be opened at all.
internal sealed class FillingDisk
{
    private readonly List<byte> content = [];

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
        private long position = disk.content.Count;
        private bool closed;

        public override bool CanRead => false;
        public override bool CanSeek => !closed;
        public override bool CanWrite => !closed;
        public override long Length
        {
            get { lock (disk.content) return disk.content.Count; }
        }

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
                var at = (int)position;
                while (disk.content.Count < at) disk.content.Add(0);
                var overlap = Math.Min(fits, disk.content.Count - at);
                for (var i = 0; i < overlap; i++) disk.content[at + i] = buffer[i];
                disk.content.AddRange(buffer[overlap..fits]);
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
            _ => Length + offset,
        };

        public override void SetLength(long value)
        {
            lock (disk.content)
            {
                if (value < disk.content.Count) disk.content.RemoveRange((int)value, disk.content.Count - (int)value);
                while (disk.content.Count < value) disk.content.Add(0);
            }
        }

        protected override void Dispose(bool disposing)
        {
            closed = true;
            base.Dispose(disposing);
        }
    }
}
