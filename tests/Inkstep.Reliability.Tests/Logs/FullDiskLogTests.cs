using System.Text.Json;
using Inkstep.Engine.Logging;
using Inkstep.Engine.Storage;
using Inkstep.Reliability.Tests.Support;
using Inkstep.Services.EventLog;
using Inkstep.Services.Haptics;

namespace Inkstep.Reliability.Tests.Logs;

/// A full disk, or a file that cannot be written, never stops play: the event log's lines are held, the failure
/// is said once, and the held lines are written, whole and in order, once the disk has room.
[Collection("Game")]
public sealed class FullDiskLogTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void The_game_starts_and_plays_with_an_event_log_that_leads_to_a_device_that_is_always_full()
    {
        if (OperatingSystem.IsWindows()) return;
        File.CreateSymbolicLink(folder.File(EventLogWriter.FileName), "/dev/full");
        using var log = new LogCapture();
        var store = ProgressStore.Open(folder.Path);
        using (var game = BotGame.Start(store, folder.Path, seed: 5, assets: Repo.Assets))
        {
            // Six levels: the pen's haptic pulses, interstitials and every service's events all write a line.
            Assert.True(game.Play(6), game.Bot.Failure);
            Assert.NotEmpty(game.Engine.Services.Get<EventRecorder>().Of(RecordingHaptics.Service));
            Assert.Single(log.Errors, e => e.Contains(EventLogWriter.FileName));
        }
        Assert.Empty(log.Exceptions);
        // At the end the lines still held are said lost, once.
        Assert.Equal(2, log.Errors.Count(e => e.Contains(EventLogWriter.FileName)));
    }

    [Fact]
    public void An_event_log_on_a_device_that_is_always_full_takes_every_line_without_throwing()
    {
        if (!File.Exists("/dev/full")) return;
        using var log = new LogCapture();
        var writer = new EventLogWriter("/dev/full");
        for (var i = 0; i < 200; i++) writer.Append(new ServiceEvent("test", "line", new Dictionary<string, object?> { ["i"] = i }));
        Assert.Single(log.Errors, e => e.Contains("/dev/full") && e.Contains("held"));
        writer.Dispose();
        Assert.Empty(log.Exceptions);
        Assert.Contains("lost", log.Errors[^1]);
    }

    public static TheoryData<string> Faults => ["full in the middle of a line", "full at a line's end", "cannot be opened"];

    [Theory]
    [MemberData(nameof(Faults))]
    public void Lines_the_disk_refused_are_written_whole_and_in_order_once_it_has_room(string fault)
    {
        using var log = new LogCapture();
        var disk = new FillingDisk();
        var writer = new EventLogWriter(folder.File(EventLogWriter.FileName), disk.Open);
        var next = 0;
        void Append(int n)
        {
            for (var k = 0; k < n; k++, next++)
                writer.Append(new ServiceEvent("test", "line", new Dictionary<string, object?> { ["i"] = next, ["pad"] = new string('x', next % 7) }));
        }

        Append(5);
        var fullAt = disk.Text.Length;
        switch (fault)
        {
            case "full in the middle of a line": disk.Room = 10; break;
            case "full at a line's end": disk.Room = 0; break;
            case "cannot be opened": disk.Room = 0; disk.RefuseOpen = true; break;
        }
        Append(300);
        Assert.True(writer.HeldLines > 0);
        Assert.Single(log.Errors, e => e.Contains(writer.Path));

        disk.Room = null;
        disk.RefuseOpen = false;
        // Retries come every so many lines; a stretch of lines later everything held is in the file.
        Append(200);
        Assert.Equal(0, writer.HeldLines);
        writer.Dispose();

        var lines = disk.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(Enumerable.Range(0, 505), lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("i").GetInt32()));
        Assert.True(disk.Text.Length > fullAt);
        Assert.Single(log.Errors);
        Assert.Contains(log.Of(Inkstep.Engine.Logging.LogType.Warning), w => w.Contains(writer.Path) && w.Contains("written again"));
    }

    [Fact]
    public void Lines_still_refused_at_closing_are_said_lost_and_closing_does_not_throw()
    {
        using var log = new LogCapture();
        var disk = new FillingDisk();
        var writer = new EventLogWriter(folder.File(EventLogWriter.FileName), disk.Open);
        writer.Append(new ServiceEvent("test", "kept", new Dictionary<string, object?>()));
        disk.Room = 3;
        writer.Append(new ServiceEvent("test", "held", new Dictionary<string, object?>()));
        writer.Dispose();
        Assert.Equal(2, log.Errors.Count);
        Assert.Contains("lost", log.Errors[1]);
        // The cut line was taken back: the file holds the whole first line only.
        Assert.Equal("kept", JsonDocument.Parse(Assert.Single(disk.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries))).RootElement.GetProperty("event").GetString());
    }
}
