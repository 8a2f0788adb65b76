/*
 * Checks the history EventRecorder keeps: its order, its size limit, its rules for null and
 * repeated fields, and what listeners are given. The long-run test stores no expected events. Nth
 * derives an event from its number alone, ToField turns the fields into what Record takes, and
 * AssertIsNth calls Nth again to compare, so Nth must give equal values each time it is called
 * with the same number.
 */
using Inkstep.Services.EventLog;

namespace Inkstep.Services.Tests.EventLog;

public class EventRecorderTests
{
    /// The event number i of a long run: 0 to 5 fields of every kind, some of them tables of 0 to 3 texts.
    private static (string Service, string Name, (string Key, object? Value)[] Fields) Nth(int i)
    {
        var fields = new (string, object?)[i % 6];
        for (var k = 0; k < fields.Length; k++)
        {
            // The kind of value shifts with both event and field. Event 9 has 9 % 6 = 3 fields: 9
            // % 7 = 2 gives the long 9 << 33, too big for an int, then 10 % 7 = 3 gives 1.125, and
            // 11 % 7 = 4 gives false.
            object? value = ((i + k) % 7) switch
            {
                0 => $"text {i}",
                1 => i * 10 + k,
                2 => (long)i << 33,
                3 => i / 8.0,
                4 => i % 2 == 0,
                5 => (float)i / 4f,
                _ => Enumerable.Range(0, (i + k) % 4).ToDictionary(n => $"key{n}", n => $"{i}.{n}"),
            };
            fields[k] = ($"f{k}", value);
        }
        return ($"service{i % 3}", $"event{i}", fields);
    }

    /// <summary>
    /// Unboxes each value first, so the tuple converts to an EventField from its real type, as it
    /// does for a caller who writes a literal. Texts fall to the last arm and go in as object.
    /// </summary>
    private static EventField ToField((string Key, object? Value) f) => f.Value switch
    {
        int n => (f.Key, n),
        long n => (f.Key, n),
        double d => (f.Key, d),
        float x => (f.Key, x),
        bool b => (f.Key, b),
        Dictionary<string, string> table => EventField.Map(f.Key, table),
        var other => (f.Key, other),
    };

    private static void AssertIsNth(ServiceEvent e, int i)
    {
        var (service, name, fields) = Nth(i);
        // The time equals the event number because the loop sets the clock to i before recording
        // event i.
        Assert.Equal((service, name, (double)i), (e.Service, e.Name, e.T));
        Assert.Equal(fields.Select(f => f.Key), e.Fields.Keys);
        foreach (var (key, value) in fields)
        {
            if (value is Dictionary<string, string> table) Assert.Equal(table, Assert.IsType<Dictionary<string, string>>(e[key]));
            else Assert.Equal(value, e[key]);
        }
    }

    [Theory]
    [InlineData(0, 3000)]       // unlimited: grows past its first size, keeps everything
    [InlineData(7, 3000)]       // a small ring, wrapped many times
    [InlineData(1500, 5000)]    // grows to the limit, then wraps
    public void The_history_keeps_the_latest_events_whole_and_in_order(int maxKept, int recorded)
    {
        var now = 0.0;
        var recorder = new EventRecorder(() => now) { MaxKept = maxKept };
        for (var i = 0; i < recorded; i++)
        {
            now = i;
            var (service, name, fields) = Nth(i);
            recorder.Record(service, name, fields.Select(ToField).ToArray());
            // Reading some events now and then makes their records early; the rest are made at the end.
            if (i % 97 == 0) AssertIsNth(recorder.Events[^1], i);
        }
        var kept = maxKept == 0 ? recorded : maxKept;
        Assert.Equal(kept, recorder.Events.Count);
        // The oldest event kept has number recorded - kept: with 3000 recorded and 7 kept, index 0
        // must be event 2993 and index 6 event 2999.
        for (var k = 0; k < kept; k++) AssertIsNth(recorder.Events[k], recorded - kept + k);
    }

    [Fact]
    public void Lowering_the_limit_drops_the_oldest_and_clearing_starts_over()
    {
        var recorder = new EventRecorder();
        for (var i = 0; i < 50; i++) recorder.Record("s", $"e{i}", ("n", i));
        // The cut takes effect on the history already there, leaving e40 to e49. The next record
        // then pushes out e40, so the first becomes e41.
        recorder.MaxKept = 10;
        Assert.Equal(Enumerable.Range(40, 10).Select(i => $"e{i}"), recorder.Events.Select(e => e.Name));
        recorder.Record("s", "next", ("n", 50));
        Assert.Equal(["e41", "next"], new[] { recorder.Events[0].Name, recorder.Events[^1].Name });
        recorder.Clear();
        Assert.Empty(recorder.Events);
        recorder.Record("s", "again", ("n", 1));
        Assert.Equal(1, Assert.Single(recorder.Events)["n"]);
    }

    [Fact]
    public void Nulls_are_left_out_and_a_name_given_twice_keeps_its_first_place_and_last_value()
    {
        var recorder = new EventRecorder();
        // The first null "a" reserves no place, so "b" comes first and "a" second. The later 2.5
        // replaces the 1 in b's place, and the null after it does not erase it.
        recorder.Record("s", "e", ("a", null), ("b", 1), ("a", "x"), ("c", true), ("b", 2.5), ("b", null), ("d", null));
        var e = Assert.Single(recorder.Events);
        Assert.Equal(["b", "a", "c"], e.Fields.Keys);
        Assert.Equal(new object?[] { 2.5, "x", true }, e.Fields.Values);
    }

    [Fact]
    public void A_listener_gets_the_event_just_recorded_as_the_history_has_it()
    {
        var recorder = new EventRecorder();
        var heard = new List<(ServiceEvent Record, string InPlace)>();
        string? inPlace = null;
        recorder.RecordedInPlace += e => inPlace = $"{e.Service}:{e.Name}";
        // Relies on RecordedInPlace being raised before Recorded. The other way round, the first
        // entry would hold null and the second the text of the event before.
        recorder.Recorded += e => heard.Add((e, inPlace!));
        recorder.Record("haptics", "light");
        recorder.Record("ad-network", "load", ("unit", "u"));
        Assert.Equal(["haptics:light", "ad-network:load"], heard.Select(h => h.InPlace));
        // The listener must get the very object the history returns, not an equal copy.
        Assert.Same(recorder.Events[1], heard[1].Record);
        Assert.Equal("u", heard[1].Record["unit"]);
    }
}
