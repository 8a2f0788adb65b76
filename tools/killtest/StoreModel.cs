using Inkstep.Engine.Storage;

namespace Inkstep.Reliability;

/// What the saved progress must hold after a kill, worked out from the writes the game printed.
///
/// The game prints a line after each write has been committed, so when it is killed the file holds every write
/// it printed and at most one more: the one it had committed but not yet printed. The model therefore accepts
/// the printed state, or the printed state with exactly one more set, delete or wipe. Some steps write two keys
/// one after the other (<see cref="Pairs"/>); a kill between them keeps the first only, and the model checks
/// that the only key that may differ then is the pair's second.
public sealed class StoreModel
{
    /// Steps of the game that write two keys back to back: the next button advances "CurLevel", then pays "Gems".
    public static readonly IReadOnlyList<(string First, string Second)> Pairs = [("CurLevel", "Gems")];

    private Dictionary<string, (StoreKind Kind, object Value)> state = new(StringComparer.Ordinal);
    private int highestLevel = 1;

    public IReadOnlyDictionary<string, (StoreKind Kind, object Value)> State => state;

    /// Kills that fell between the two writes of a pair with the second not stored (torn, as allowed) and with
    /// the second stored but not yet printed.
    public int TornPairs { get; private set; }

    public int PairSecondUnprinted { get; private set; }

    /// Kills after which the file held one committed write more than the game had printed.
    public int UnprintedWrites { get; private set; }

    /// Checks the store's content after a run that printed these lines, then takes the content as the new
    /// truth (the next run starts from it). Returns the problems found, none when all is well.
    public IReadOnlyList<string> CheckAfterRun(IReadOnlyList<StoreWriteLine> printed, IReadOnlyList<StoreEntry> actual)
    {
        var problems = new List<string>();
        var expected = new Dictionary<string, (StoreKind Kind, object Value)>(state, StringComparer.Ordinal);
        var wiped = false;
        // For each key written in this run, what it held before its last printed write: a store still holding
        // that has lost the write, where any other value is a newer write the game did not live to print.
        var before = new Dictionary<string, (StoreKind Kind, object Value)?>(StringComparer.Ordinal);
        foreach (var line in printed)
        {
            if (line.Op != StoreWriteOp.DeleteAll)
                before[line.Key] = expected.TryGetValue(line.Key, out var prior) ? prior : null;
            switch (line.Op)
            {
                case StoreWriteOp.Write: expected[line.Key] = (line.Kind, line.Value!); break;
                case StoreWriteOp.Delete: expected.Remove(line.Key); break;
                default: expected.Clear(); wiped = true; break;
            }
        }

        var found = new Dictionary<string, (StoreKind Kind, object Value)>(StringComparer.Ordinal);
        foreach (var entry in actual) found[entry.Key] = (entry.Kind, entry.Value);

        var differing = expected.Keys.Union(found.Keys)
            .Where(key => !(expected.TryGetValue(key, out var e) && found.TryGetValue(key, out var f) && Same(e, f)))
            .Order(StringComparer.Ordinal)
            .ToList();

        var lastPrinted = printed.Count > 0 ? printed[^1] : (StoreWriteLine?)null;
        var pair = lastPrinted is { Op: StoreWriteOp.Write } last ? Pairs.FirstOrDefault(p => p.First == last.Key) : default;
        var afterFirstOfPair = pair.First is not null;

        if (differing.Count == 0)
        {
            if (afterFirstOfPair) TornPairs++;
        }
        else if (differing.Count == 1 && before.TryGetValue(differing[0], out var old) && SameOrBothAbsent(old, found, differing[0]))
        {
            problems.Add($"the printed write of \"{differing[0]}\" was lost: {Describe(differing[0], expected, found)}");
        }
        else if (differing.Count == 1 && (!afterFirstOfPair || differing[0] == pair.Second))
        {
            // One committed write more than was printed: the write the game was printing when it died.
            UnprintedWrites++;
            if (afterFirstOfPair) PairSecondUnprinted++;
        }
        else if (differing.Count == 1)
        {
            problems.Add($"the run was killed between \"{pair.First}\" and \"{pair.Second}\", yet \"{differing[0]}\" differs: "
                + Describe(differing[0], expected, found));
        }
        else if (found.Count == 0 && !expected.ContainsKey(FirstStartKey))
        {
            // The only wipe of all keys is the one-time clear at the first start, before "ClearData4" is set:
            // committed, not yet printed.
            UnprintedWrites++;
            wiped = true;
        }
        else
        {
            foreach (var key in differing) problems.Add($"\"{key}\": {Describe(key, expected, found)}");
        }

        if (wiped) highestLevel = 1;
        var level = found.TryGetValue("CurLevel", out var cur) && cur.Kind == StoreKind.Int ? (int)cur.Value : 1;
        if (level < highestLevel) problems.Add($"\"CurLevel\" went back from {highestLevel} to {level}");
        highestLevel = Math.Max(highestLevel, level);

        state = found;
        return problems;
    }

    public int HighestLevel => highestLevel;

    /// Set right after the one-time wipe at the first start.
    private const string FirstStartKey = "ClearData4";

    private static bool SameOrBothAbsent((StoreKind Kind, object Value)? old, Dictionary<string, (StoreKind Kind, object Value)> found, string key) =>
        found.TryGetValue(key, out var now) ? old is { } o && Same(o, now) : old is null;

    private static bool Same((StoreKind Kind, object Value) a, (StoreKind Kind, object Value) b) =>
        a.Kind == b.Kind && a.Kind switch
        {
            StoreKind.Float => BitConverter.SingleToInt32Bits((float)a.Value) == BitConverter.SingleToInt32Bits((float)b.Value),
            _ => Equals(a.Value, b.Value),
        };

    private static string Describe(string key, Dictionary<string, (StoreKind Kind, object Value)> expected,
        Dictionary<string, (StoreKind Kind, object Value)> found)
    {
        static string Show((StoreKind Kind, object Value)? v) => v is { } x ? $"{StoreWriteLog.KindName(x.Kind)} {x.Value}" : "absent";
        return $"printed {Show(expected.TryGetValue(key, out var e) ? e : null)}, stored {Show(found.TryGetValue(key, out var f) ? f : null)}";
    }
}
