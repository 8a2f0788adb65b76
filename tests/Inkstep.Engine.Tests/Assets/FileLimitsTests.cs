/*
 * Runs FileLimits.ReadBytes in its path and stream forms, and ReadText, against files written to a
 * temporary folder. xUnit builds a new instance for each case, so each has its own folder, which
 * Dispose deletes once the case has ended and its streams are closed. Sizes sets lengths against
 * limits, and Texts sets one string against four byte forms.
 */
using System.Text;
using Inkstep.Engine.Assets;

namespace Inkstep.Engine.Tests.Assets;

/// Reading a file within its kind's limit: the whole file, refused one byte past the limit, and its text in
/// the encoding its mark names.
public sealed class FileLimitsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("inkstep-limits-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Write(byte[] bytes)
    {
        var path = Path.Combine(folder, $"f{Guid.NewGuid():N}");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public static TheoryData<int, int, bool> Sizes => new()
    {
        { 0, 16, true },
        { 1, 16, true },
        { 16, 16, true },
        { 17, 16, false },
        { 200_000, 300_000, true },
        { 200_001, 200_000, false },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_file_is_read_whole_up_to_its_limit_and_refused_past_it(int size, int limit, bool fits)
    {
        // 7 shares no factor with 256, so the values repeat only after 256 bytes and a lost or
        // shifted byte shows in the comparison.
        var bytes = Enumerable.Range(0, size).Select(i => (byte)(i * 7)).ToArray();
        var path = Write(bytes);
        using var seekable = File.OpenRead(path);
        // Same bytes, but without a seekable length to check first, so the limit has to hold while
        // reading too.
        using var unseekable = new OnlyForward(bytes);
        foreach (var stream in new Stream[] { seekable, unseekable })
        {
            if (fits) Assert.Equal(bytes, FileLimits.ReadBytes(stream, limit, path));
            else Assert.Throws<FileTooLargeException>(() => FileLimits.ReadBytes(stream, limit, path));
        }
        if (fits) Assert.Equal(bytes, FileLimits.ReadBytes(path, limit));
        else Assert.Throws<FileTooLargeException>(() => FileLimits.ReadBytes(path, limit));
    }

    public static TheoryData<string, byte[]> Texts => new()
    {
        { "plain UTF-8", Encoding.UTF8.GetBytes("関卡 é ok") },
        { "UTF-8 with its mark", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("関卡 é ok")] },
        { "UTF-16 little-endian", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes("関卡 é ok")] },
        { "UTF-16 big-endian", [0xFE, 0xFF, .. Encoding.BigEndianUnicode.GetBytes("関卡 é ok")] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Text_is_read_in_the_encoding_its_mark_names(string kind, byte[] bytes)
    {
        Assert.True(FileLimits.ReadText(Write(bytes), FileLimits.Text) == "関卡 é ok", kind);
    }

    [Fact]
    public void Bytes_that_are_not_UTF_8_read_as_replacement_characters()
    {
        // 0xC3 opens a two-byte sequence and 'b' (0x62) cannot continue it, so 0xC3 alone becomes
        // one U+FFFD and 'b' is kept.
        Assert.Equal("a\uFFFDb", FileLimits.ReadText(Write([(byte)'a', 0xC3, (byte)'b']), FileLimits.Text));
    }

    /// A stream that cannot tell its length (a pipe).
    private sealed class OnlyForward(byte[] bytes) : MemoryStream(bytes)
    {
        public override bool CanSeek => false;
    }
}
