/*
 * Checks the JSON-lines log that EventLogWriter makes from the events of an EventRecorder. A
 * writer's Append is hooked to Recorded or to RecordedInPlace, and each Record call then feeds the
 * file through it. One fixed run is compared character by character with a literal text over both
 * routes; the other tests cover reading a file still held open, a path that cannot be written, and
 * a second writer on the same file.
 */
using System.Text;
using System.Text.Json;
using Inkstep.Engine.Mathematics;
using Inkstep.Services.Ads;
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
        // Each line ends in a newline, so the split leaves an empty last piece that has to be
        // removed for the count to be right.
        var lines = new StreamReader(read).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        // The event was recorded with a null "value" as well; a null field is left out of the
        // line, which is why only "id" follows the three fixed names.
        Assert.Equal(["t", "service", "event", "id"], first.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(1.5, first.RootElement.GetProperty("t").GetDouble(), 3);
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal(7, second.RootElement.GetProperty("params").GetProperty("Number").GetInt32());
        using var third = JsonDocument.Parse(lines[2]);
        Assert.Equal(0.0015, third.RootElement.GetProperty("value").GetDouble());
    }

    /// A fixed run of events and the exact lines the log holds for it: every kind of value the stand-ins
    /// record, escapes, rounding of the clock, left-out nulls, nested tables and lists.
    private const string ExpectedLog = """
{"t":1.2346,"service":"haptics","event":"light"}
{"t":2.5,"service":"ad-network","event":"loaded","format":"Banner","unit":"ab\u0022c\u00E9\u003C\n","network":"Inkstep House Ads"}
{"t":30,"service":"ad-network","event":"revenue","revenue":0.0012345678,"code":-1009,"big":1234567890123,"flag":true,"off":false}
{"t":30,"service":"misc","event":"floats","f":1.5,"third":0.33333334,"nan":"NaN","inf":"Infinity","fnan":"NaN","m":1.25}
{"t":30,"service":"misc","event":"objects","color":"#FF8000FF","enum":"Rewarded","list":[1,"x",null,2.5]}
{"t":30,"service":"attribution","event":"ad-revenue","network":"n","mediation":"m","revenue":0.0015,"currency":"USD","params":{"adUnitIdentifier":"u1","location":"US"},"started":true}
{"t":30,"service":"social","event":"app-event","name":"Level skiped","valueToSum":2.5,"params":{"Number":7,"Name":"x"}}
{"t":12345.679,"service":"game-analytics","event":"design","id":"Rewarded video shown","value":3}
""";

    /// <summary>
    /// Goes with ExpectedLog: one Record call for each of its lines, in the same order, so a change
    /// here needs the matching change there. The caller passes in setClock because it owns the
    /// variable the recorder reads its time from.
    /// </summary>
    private static void RecordFixedRun(EventRecorder recorder, Action<double> setClock)
    {
        // The log rounds time to four decimals and drops trailing zeros: 1.23456789 becomes
        // 1.2346, 30.00004 becomes 30 and 12345.678951 becomes 12345.679.
        setClock(1.23456789);
        recorder.Record("haptics", "light");
        setClock(2.5);
        recorder.Record("ad-network", "loaded", ("format", "Banner"), ("unit", "ab\"c\u00e9<\n"), ("network", "Inkstep House Ads"), ("none", null));
        setClock(30.00004);
        recorder.Record("ad-network", "revenue", ("revenue", 0.0012345678), ("code", -1009), ("big", 1234567890123L), ("flag", true), ("off", false));
        // JSON has no number for NaN or infinity, so these are expected as strings. A third stays
        // a float and is written as 0.33333334; widened to double first, it would show more
        // digits.
        recorder.Record("misc", "floats", ("f", 1.5f), ("third", 1f / 3f), ("nan", double.NaN), ("inf", double.PositiveInfinity), ("fnan", float.NaN), ("m", 1.25m));
        // Colours are written as hex channels, where 0.5 of 255 rounds up to 128, or 80 in hex.
        // The enum goes out by name, and a null inside a list is kept although a null field is
        // dropped.
        recorder.Record("misc", "objects", ("color", new Color(1f, 0.5f, 0f, 1f)), ("enum", AdFormat.Rewarded), ("list", new List<object?> { 1, "x", null, 2.5 }));
        var table = new Dictionary<string, string> { ["adUnitIdentifier"] = "u1", ["location"] = "US" };
        recorder.Record("attribution", "ad-revenue", ("network", "n"), ("mediation", "m"), ("revenue", 0.0015), ("currency", "USD"),
            EventField.Map("params", table), ("started", true));
        // The table was copied when recorded: changing it afterwards changes nothing logged.
        table["location"] = "DE";
        recorder.Record("social", "app-event", ("name", "Level skiped"), ("valueToSum", 2.5f), ("params", new Dictionary<string, object> { ["Number"] = 7, ["Name"] = "x" }));
        setClock(12345.678951);
        recorder.Record("game-analytics", "design", ("id", "Rewarded video shown"), ("value", 3f));
    }

    [Fact]
    public void The_log_holds_the_same_lines_whether_written_from_records_or_in_place()
    {
        using var dir = new TempFolder();
        var now = 0.0;
        var recorder = new EventRecorder(() => now);
        // Both writers are closed at the end of this block, before the files are read back below.
        using (var fromRecords = new EventLogWriter(dir.File("records.jsonl")))
        using (var inPlace = new EventLogWriter(dir.File("in-place.jsonl")))
        {
            // Both writers listen to the same recorder, so a single run feeds the two routes and a
            // difference between the files can only come from the route.
            recorder.Recorded += fromRecords.Append;
            recorder.RecordedInPlace += inPlace.Append;
            RecordFixedRun(recorder, t => now = t);
        }
        // The raw literal has the line endings of the source file and no final newline, while the
        // log uses \n and ends its last line with one.
        var expected = ExpectedLog.ReplaceLineEndings("\n") + "\n";
        Assert.Equal(expected, File.ReadAllText(dir.File("records.jsonl")));
        Assert.Equal(expected, File.ReadAllText(dir.File("in-place.jsonl")));
        // The records read back later give the same lines too.
        Assert.Equal(expected, string.Concat(recorder.Events.Select(e => Encoding.UTF8.GetString(EventLogWriter.ToJsonLine(e)))));
        // Event 5 is the ad-revenue one. Its table was changed to "DE" after recording, so finding
        // "US" proves the history holds its own copy.
        Assert.Equal("US", ((IReadOnlyDictionary<string, string>)recorder.Events[5]["params"]!)["location"]);
    }

    [Fact]
    public void A_log_that_cannot_be_written_is_reported_once_and_the_game_goes_on()
    {
        using var dir = new TempFolder();
        // A folder stands where the file should be.
        Directory.CreateDirectory(dir.File("events.jsonl"));
        // Has to listen before the writer is built, so that a report is caught whether it comes
        // from opening the file or from an append.
        using var log = new LogCapture();
        using var writer = new EventLogWriter(dir.File("events.jsonl"));
        var recorder = new EventRecorder();
        recorder.Recorded += writer.Append;
        recorder.Record("haptics", "light");
        recorder.Record("haptics", "heavy");
        // Two events met the unwritable path, yet exactly one error may name the file. The history
        // must still hold both events.
        Assert.Single(log.ErrorsAndExceptions, e => e.Contains("events.jsonl", StringComparison.Ordinal));
        Assert.Equal(2, recorder.Events.Count);
    }

    [Fact]
    public void Runs_append_to_the_same_file()
    {
        using var dir = new TempFolder();
        for (var run = 0; run < 2; run++)
        {
            // Disposed at the end of each pass, so the second writer opens a file that already
            // holds a line. Truncating it on opening would leave one line instead of two.
            using var writer = new EventLogWriter(dir.File("events.jsonl"));
            var recorder = new EventRecorder();
            recorder.Recorded += writer.Append;
            recorder.Record("haptics", "initialize");
        }
        Assert.Equal(2, File.ReadAllLines(dir.File("events.jsonl")).Length);
        // File.GetUnixFileMode is not supported on Windows. Elsewhere the file must be readable
        // and writable by its owner and closed to everyone else.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(dir.File("events.jsonl")));
    }
}
