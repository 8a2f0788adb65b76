/*
 * Drives FileLog against storage that fails and against its own size limit. The open delegate puts
 * a full device or a FillingDisk in place of the real file, and the errors writer collects what
 * the log would say about it. Lines reach the log both directly through Write and through the
 * engine's Log.
 */
using Inkstep.Desktop.Hosting;
using Inkstep.Engine.Logging;
using Inkstep.Reliability.Tests.Support;

namespace Inkstep.Reliability.Tests.Logs;

/// The program's log file on a disk that refuses it, and lines longer than the file may grow.
[Collection("Game")]
public sealed class FileLogFaultTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_log_file_on_a_device_that_is_always_full_never_throws_and_is_said_once()
    {
        // Without this device the test returns early and passes having checked nothing.
        if (!File.Exists("/dev/full")) return;
        var errors = new StringWriter();
        var log = FileLog.Open(folder.Path, errors: errors, open: _ => new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite));
        for (var i = 0; i < 100; i++) Log.Warning($"warning {i}");
        log.Write("one more\n");
        log.Dispose();
        // Read only after Dispose, so a second complaint made while closing would be caught too.
        var said = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(said, l => l.Contains("cannot be written"));
    }

    [Fact]
    public void Log_lines_the_disk_refused_are_written_in_order_once_it_has_room()
    {
        var disk = new FillingDisk();
        var errors = new StringWriter();
        using var log = FileLog.Open(folder.Path, errors: errors, open: disk.Open);
        for (var i = 0; i < 10; i++) log.Write($"line {i:D3}\n");
        // Each line takes 9 bytes with its newline, so 5 bytes of room end inside one; a leftover
        // fragment would break the comparison below.
        disk.Room = 5;
        for (var i = 10; i < 200; i++) log.Write($"line {i:D3}\n");
        Assert.True(log.Held > 0);
        disk.Room = null;
        for (var i = 200; i < 300; i++) log.Write($"line {i:D3}\n");
        // Checked before the log is disposed: the later writes alone must have flushed what was
        // held.
        Assert.Equal(0, log.Held);
        Assert.Equal(Enumerable.Range(0, 300).Select(i => $"line {i:D3}"), disk.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Single(errors.ToString().Split('\n'), l => l.Contains("cannot be written"));
    }

    /// <summary>
    /// The limit is in bytes, not characters: 5000 of '字' take 15,000 bytes in UTF-8, so a cut by
    /// bytes can land inside a character.
    /// </summary>
    [Theory]
    [InlineData(1000, 5000, 'x')]
    [InlineData(1000, 5000, '字')]
    [InlineData(200, 1_000_000, 'é')]
    public void No_line_is_longer_than_the_log_files_own_size_limit(int maxBytes, int length, char fill)
    {
        using (var log = FileLog.Open(folder.Path, maxBytes: maxBytes, keep: 2))
        {
            log.Write("before\n");
            Log.Warning(new string(fill, length));
            log.Write("after\n");
        }
        var files = Directory.GetFiles(folder.Path);
        foreach (var file in files) Assert.InRange(new FileInfo(file).Length, 1, maxBytes);
        var lines = files.SelectMany(File.ReadAllLines).ToList();
        // The long line is kept, cut to fit, on whole characters.
        Assert.Contains(lines, l => l.Contains(new string(fill, 10)) && l.EndsWith("(cut)", StringComparison.Ordinal) && !l.Contains('\uFFFD'));
        // Matches a whole line, so it also fails if the cut line lost its newline and ran into
        // this one.
        Assert.Contains("after", lines);
    }
}
