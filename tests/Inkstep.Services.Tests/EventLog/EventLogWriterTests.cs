using System.Text.Json;
using Inkstep.Services.EventLog;

namespace Inkstep.Services.Tests.EventLog;

public class EventLogWriterTests
{
    [Fact]
    public void Each_event_is_one_flushed_line_with_time_service_and_event_first()
    {
        using var dir = new TempFolder();
        var clock = new ManualClock();
        var recorder = clock.NewRecorder();
        using var writer = new EventLogWriter(dir.File("events.jsonl"));
        recorder.Recorded += writer.Append;

        clock.Advance(1.5);
        recorder.Record("game-analytics", "design", ("id", "Rewarded video shown"), ("value", null));
        recorder.Record("social", "app-event", ("name", "Level skiped"), ("params", new Dictionary<string, object> { ["Number"] = 7 }));
        recorder.Record("app-analytics", "purchase", ("value", 0.0015), ("currency", "USD"));

        // Read while the writer still holds the file: every line is already there.
        using var read = new FileStream(writer.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var lines = new StreamReader(read).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal(["t", "service", "event", "id"], first.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(1.5, first.RootElement.GetProperty("t").GetDouble(), 3);
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal(7, second.RootElement.GetProperty("params").GetProperty("Number").GetInt32());
        using var third = JsonDocument.Parse(lines[2]);
        Assert.Equal(0.0015, third.RootElement.GetProperty("value").GetDouble());
    }

    [Fact]
    public void A_log_that_cannot_be_written_is_reported_once_and_the_game_goes_on()
    {
        using var dir = new TempFolder();
        // A folder stands where the file should be.
        Directory.CreateDirectory(dir.File("events.jsonl"));
        using var log = new LogCapture();
        using var writer = new EventLogWriter(dir.File("events.jsonl"));
        var recorder = new EventRecorder();
        recorder.Recorded += writer.Append;
        recorder.Record("haptics", "light");
        recorder.Record("haptics", "heavy");
        Assert.Single(log.Errors, e => e.Contains("events.jsonl", StringComparison.Ordinal));
        Assert.Equal(2, recorder.Events.Count);
    }

    [Fact]
    public void Runs_append_to_the_same_file()
    {
        using var dir = new TempFolder();
        for (var run = 0; run < 2; run++)
        {
            using var writer = new EventLogWriter(dir.File("events.jsonl"));
            var recorder = new EventRecorder();
            recorder.Recorded += writer.Append;
            recorder.Record("haptics", "initialize");
        }
        Assert.Equal(2, File.ReadAllLines(dir.File("events.jsonl")).Length);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(dir.File("events.jsonl")));
    }
}
