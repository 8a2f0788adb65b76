using Inkstep.Engine.Logging;
using Inkstep.Engine.Objects;
using Inkstep.Game.Core;

namespace Inkstep.Game.Analytics;

/// Assigns each install, once and for good, one variant of each A/B test by weighted lottery, and keeps the
/// choice in the store under "AssignedGroup_" + the test's name.
public sealed class ABManager : Behaviour
{
    static ABManager() => GameStatics.OnReset(() => instance = null);

    private static ABManager? instance;

    public static ABManager? Instance => instance is { IsAlive: true } ? instance : null;

    /// The tests; set where the component is placed.
    public List<ABGroup> abGroups = new();

    protected override void Awake()
    {
        if (Instance is { } other && other != this)
        {
            Engine.DestroyImmediate(GameObject);
            return;
        }
        instance = this;
        Engine.Scenes.KeepAlive(GameObject);
    }

    /// The variant of the test assigned to this install, drawn (and stored at once) on the first request.
    /// Null for a test no group bears, a stored name that no variant bears any more, or a test without tickets.
    public ABVariant? GetCurrentABVariant(string abTestName)
    {
        var group = abGroups.Find(g => g.ABGroupName == abTestName);
        if (group is null) return null;
        var store = Engine.Store;
        var key = SavedKeys.AssignedGroup(group.ABGroupName);
        if (store.Has(key))
        {
            var stored = store.Get(key);
            return group.abVariants.Find(v => v.variantName == stored);
        }
        var tickets = new List<int>();
        for (var i = 0; i < group.abVariants.Count; i++)
            for (var n = 0; n < group.abVariants[i].variantProbability; n++) tickets.Add(i);
        // NOTE: weights that add up to less than 1 leave no ticket: nothing is drawn and nothing stored.
        if (tickets.Count == 0) return null;
        Shuffle(tickets);
        var chosen = group.abVariants[tickets[Engine.Random.Range(0, tickets.Count)]];
        store.Set(key, chosen.variantName);
        store.Flush();
        return chosen;
    }

    /// Forces the variant at the index of the first group as this install's assignment. Without a group, or
    /// with an index the group has no variant at, nothing is stored.
    public void SetABVariant(int index)
    {
        if (abGroups.Count == 0)
        {
            Log.Warning("No A/B test is configured; no variant is set.");
            return;
        }
        var group = abGroups[0];
        if (index < 0 || index >= group.abVariants.Count)
        {
            Log.Warning($"The A/B test \"{group.ABGroupName}\" has no variant {index}; no variant is set.");
            return;
        }
        Engine.Store.Set(SavedKeys.AssignedGroup(group.ABGroupName), group.abVariants[index].variantName);
        Engine.Store.Flush();
    }

    /// Shuffles the list in place: for each place but the last, swaps in an element drawn from the rest.
    public void Shuffle<T>(IList<T> list)
    {
        var n = list.Count;
        if (n < 2) return;
        for (var i = 0; i <= n - 2; i++)
        {
            var j = Engine.Random.Range(i, n);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
