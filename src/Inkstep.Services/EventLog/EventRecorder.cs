namespace Inkstep.Services.EventLog;

/// Keeps the events the stand-ins received, in order, for tests and for the event-log file. Each event is
/// stamped with the run's clock (seconds since start; the unscaled clock, which keeps running while a
/// full-screen ad has paused the game).
///
/// Recording allocates nothing once the history has room: the events are kept in place in two ring buffers
/// (the events, and their fields with numbers unboxed), sized up front for <see cref="InitialCapacity"/>
/// events and grown only when a run records more than that. A <see cref="ServiceEvent"/> is made for an event
/// only when it is read (through <see cref="Events"/> or a <see cref="Recorded"/> listener), once per event.
public sealed class EventRecorder
{
    /// Events the history has room for before it first grows.
    public const int InitialCapacity = 1024;

    private const int InitialFieldCapacity = 2560;

    private readonly Func<double>? clock;
    private readonly History view;

    // The events, oldest at head; their fields lie contiguous in the field ring, in the same order.
    private Entry[] entries = new Entry[InitialCapacity];
    private ServiceEvent?[] made = new ServiceEvent?[InitialCapacity];
    private EventField[] fields = new EventField[InitialFieldCapacity];
    private int head;
    private int count;
    private int fieldTail;
    private int maxKept;

    public EventRecorder(Func<double>? clock = null)
    {
        this.clock = clock;
        view = new History(this);
    }

    /// The events kept, oldest first.
    public IReadOnlyList<ServiceEvent> Events => view;

    /// How many events are kept in memory at most (the oldest go first); unlimited when 0. A long run that
    /// writes the event log keeps only the recent ones in memory.
    public int MaxKept
    {
        get => maxKept;
        set
        {
            maxKept = Math.Max(0, value);
            while (maxKept > 0 && count > maxKept) DropOldest();
        }
    }

    /// Raised after each event is recorded, with the event as a <see cref="ServiceEvent"/> (made for it then).
    public event Action<ServiceEvent>? Recorded;

    /// Raised after each event is recorded, with the event read in place: nothing is made for it. The event-log
    /// file listens here. The view is only good during the call.
    public event Action<RecordedEvent>? RecordedInPlace;

    /// Records one call. Fields whose value is null are left out (an optional value that was not given); a
    /// name given twice keeps its first place and its last value.
    public void Record(string service, string name, params ReadOnlySpan<EventField> given)
    {
        var needed = 0;
        for (var i = 0; i < given.Length; i++) needed += SlotsOf(given[i]);
        if (maxKept > 0 && count == maxKept) DropOldest();
        if (count == entries.Length) GrowEntries();
        var start = FieldStart(needed);

        var n = 0;
        for (var i = 0; i < given.Length; i++)
        {
            var key = given[i].key;
            if (given[i].kind == EventValueKind.Null || Seen(given, i, key)) continue;
            // The last value given for the name.
            var last = i;
            for (var j = i + 1; j < given.Length; j++)
                if (given[j].kind != EventValueKind.Null && string.Equals(given[j].key, key, StringComparison.Ordinal)) last = j;
            n += Store(start + n, given[last], key);
        }

        var slot = (head + count) % entries.Length;
        entries[slot] = new Entry(service, name, clock?.Invoke() ?? 0, start, n);
        made[slot] = null;
        count++;
        fieldTail = start + n;

        RecordedInPlace?.Invoke(new RecordedEvent(this, slot));
        if (Recorded is { } listeners) listeners(Make(slot));
    }

    public IEnumerable<ServiceEvent> Named(string name) => Events.Where(e => e.Name == name);

    public IEnumerable<ServiceEvent> Of(string service) => Events.Where(e => e.Service == service);

    public IEnumerable<ServiceEvent> Of(string service, string name) => Events.Where(e => e.Service == service && e.Name == name);

    public void Clear()
    {
        Array.Clear(made);
        Array.Clear(entries);
        Array.Clear(fields);
        head = 0;
        count = 0;
        fieldTail = 0;
    }

    // ---- Reading in place ----

    internal ref readonly Entry EntryAt(int slot) => ref entries[slot];

    internal ReadOnlySpan<EventField> FieldsOf(int slot) => fields.AsSpan(entries[slot].FieldStart, entries[slot].FieldCount);

    // ---- Storage ----

    internal readonly record struct Entry(string Service, string Name, double T, int FieldStart, int FieldCount);

    private static int SlotsOf(in EventField f) => f.kind switch
    {
        EventValueKind.Null => 0,
        EventValueKind.Map => 1 + ((IReadOnlyDictionary<string, string>)f.obj!).Count,
        _ => 1,
    };

    private static bool Seen(ReadOnlySpan<EventField> given, int i, string key)
    {
        for (var j = 0; j < i; j++)
            if (given[j].kind != EventValueKind.Null && string.Equals(given[j].key, key, StringComparison.Ordinal)) return true;
        return false;
    }

    /// Stores one field at the slot (a map with its entries after it); returns the slots used.
    private int Store(int at, in EventField f, string key)
    {
        if (f.kind != EventValueKind.Map)
        {
            fields[at] = f;
            return 1;
        }
        var n = 0;
        var map = (IReadOnlyDictionary<string, string>)f.obj!;
        if (map is Dictionary<string, string> dict)
        {
            foreach (var (k, v) in dict) fields[at + 1 + n++] = new EventField(k, EventValueKind.Object, 0, v);
        }
        else
        {
            foreach (var (k, v) in map) fields[at + 1 + n++] = new EventField(k, EventValueKind.Object, 0, v);
        }
        fields[at] = new EventField(key, EventValueKind.Map, n, null);
        return 1 + n;
    }

    /// Where the next event's fields go: the free part of the field ring after the newest event's, or at its
    /// start when they do not fit before the end; the ring grows when neither has room.
    private int FieldStart(int needed)
    {
        if (count == 0)
        {
            fieldTail = 0;
            if (needed > fields.Length) GrowFields(needed);
            return 0;
        }
        // The kept fields run from the oldest event's to the tail, past the end and round to the start when the
        // tail is below the oldest's start. The tail never catches up with the oldest's start from below, so the
        // two cases stay told apart.
        var oldest = entries[head].FieldStart;
        if (fieldTail >= oldest)
        {
            if (fieldTail + needed <= fields.Length) return fieldTail;
            if (needed < oldest) return 0;
        }
        else if (fieldTail + needed < oldest)
        {
            return fieldTail;
        }
        GrowFields(needed);
        return fieldTail;
    }

    private void DropOldest()
    {
        made[head] = null;
        var e = entries[head];
        fields.AsSpan(e.FieldStart, e.FieldCount).Clear();
        entries[head] = default;
        head = (head + 1) % entries.Length;
        count--;
        if (count == 0)
        {
            head = 0;
            fieldTail = 0;
        }
    }

    private void GrowEntries()
    {
        var capacity = entries.Length * 2;
        if (maxKept > 0) capacity = Math.Min(capacity, maxKept);
        Relayout(Math.Max(capacity, count + 1), fields.Length);
    }

    private void GrowFields(int needed)
    {
        var used = 0;
        for (var i = 0; i < count; i++) used += entries[(head + i) % entries.Length].FieldCount;
        Relayout(entries.Length, Math.Max(fields.Length * 2, used + needed));
    }

    /// Copies the kept events, oldest first, into new rings of the given sizes.
    private void Relayout(int entryCapacity, int fieldCapacity)
    {
        var newEntries = new Entry[entryCapacity];
        var newMade = new ServiceEvent?[entryCapacity];
        var newFields = new EventField[fieldCapacity];
        var at = 0;
        for (var i = 0; i < count; i++)
        {
            var slot = (head + i) % entries.Length;
            var e = entries[slot];
            fields.AsSpan(e.FieldStart, e.FieldCount).CopyTo(newFields.AsSpan(at));
            newEntries[i] = e with { FieldStart = at };
            newMade[i] = made[slot];
            at += e.FieldCount;
        }
        entries = newEntries;
        made = newMade;
        fields = newFields;
        head = 0;
        fieldTail = at;
    }

    // ---- Reading as records ----

    private ServiceEvent Make(int slot)
    {
        if (made[slot] is { } done) return done;
        var e = entries[slot];
        var fs = fields.AsSpan(e.FieldStart, e.FieldCount);
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        for (var i = 0; i < fs.Length; i++)
        {
            var f = fs[i];
            if (f.kind == EventValueKind.Map)
            {
                var n = (int)f.bits;
                var table = new Dictionary<string, string>(StringComparer.Ordinal);
                for (var k = 1; k <= n; k++) table[fs[i + k].key] = (string)fs[i + k].obj!;
                map[f.key] = table;
                i += n;
            }
            else
            {
                map[f.key] = f.Value;
            }
        }
        return made[slot] = new ServiceEvent(e.Service, e.Name, map) { T = e.T };
    }

    private sealed class History(EventRecorder recorder) : IReadOnlyList<ServiceEvent>
    {
        public int Count => recorder.count;

        public ServiceEvent this[int index]
        {
            get
            {
                if ((uint)index >= (uint)recorder.count) throw new ArgumentOutOfRangeException(nameof(index));
                return recorder.Make((recorder.head + index) % recorder.entries.Length);
            }
        }

        public IEnumerator<ServiceEvent> GetEnumerator()
        {
            for (var i = 0; i < recorder.count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

/// One recorded event read in place, as <see cref="EventRecorder.RecordedInPlace"/> hands it out: its clock
/// time, service, name and fields (numbers unboxed; a map's entries follow its own field).
public readonly struct RecordedEvent
{
    private readonly EventRecorder recorder;
    private readonly int slot;

    internal RecordedEvent(EventRecorder recorder, int slot)
    {
        this.recorder = recorder;
        this.slot = slot;
    }

    public double T => recorder.EntryAt(slot).T;
    public string Service => recorder.EntryAt(slot).Service;
    public string Name => recorder.EntryAt(slot).Name;

    internal ReadOnlySpan<EventField> Fields => recorder.FieldsOf(slot);
}
