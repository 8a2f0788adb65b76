/*
 * Tests the weighted draw of A/B variants and the stored choice that replaces it from then on.
 * Each test gets a fresh engine with an in-memory store and one ABManager holding three groups: a
 * normal one, one with a zero weight, and one whose weights add up to zero. The choice is kept
 * under "AssignedGroup_" plus the group name, and the tests read, preset or delete that key to
 * play an old or a new install.
 */
using Inkstep.Engine;
using Inkstep.Engine.Platform;
using Inkstep.Engine.Storage;
using Inkstep.Game.Analytics;

namespace Inkstep.Game.Tests.Analytics;

/// The A/B lottery: one variant per install and test, drawn by weight on the first request and kept.
[Collection("Game")]
public sealed class ABManagerTests : IDisposable
{
    private readonly GameEngine engine;
    private readonly ABManager ab;

    public ABManagerTests()
    {
        // Must run before the manager is created: ABManager keeps a static Instance, and a second
        // manager destroys its own object, as the last test shows.
        GameStatics.ResetAll();
        engine = new GameEngine(new EngineOptions { Store = ProgressStore.InMemory(), Assets = TestHost.SharedAssets, Seed = 1 });
        ab = engine.Scenes.ActiveScene.Create("AB").AddComponent<ABManager>();
        // The weights add up to 4, so the expected shares are 1/4, 1/4 and 2/4.
        ab.abGroups.Add(Group("StartScreen", ("Map", 1), ("Puzzle", 1), ("Both", 2)));
        ab.abGroups.Add(Group("Colours", ("Warm", 0), ("Cool", 3)));
        ab.abGroups.Add(Group("Empty", ("None", 0)));
    }

    public void Dispose() => engine.Dispose();

    private static ABGroup Group(string name, params (string Name, int Weight)[] variants) => new()
    {
        ABGroupName = name,
        abVariants = variants.Select(v => new ABVariant { variantName = v.Name, variantProbability = v.Weight, variantValue = v.Name.ToLowerInvariant() }).ToList(),
    };

    [Fact]
    public void Weights_one_one_two_give_a_quarter_a_quarter_and_a_half_over_many_installs()
    {
        var counts = new Dictionary<string, int> { ["Map"] = 0, ["Puzzle"] = 0, ["Both"] = 0 };
        const int installs = 4000;
        for (var install = 0; install < installs; install++)
        {
            // Clearing the store makes a new install; otherwise the first stored variant would
            // come back every time.
            engine.Store.DeleteAll();
            engine.Random.Reseed(1000 + install);
            var variant = ab.GetCurrentABVariant("StartScreen")!;
            Assert.Equal(variant.variantName, engine.Store.GetString("AssignedGroup_StartScreen"));
            counts[variant.variantName]++;
        }
        // With 4000 draws, 0.03 is nearly four standard deviations or more for each share, and the
        // fixed seeds make the result the same on every run.
        Assert.InRange(counts["Map"] / (double)installs, 0.22, 0.28);
        Assert.InRange(counts["Puzzle"] / (double)installs, 0.22, 0.28);
        Assert.InRange(counts["Both"] / (double)installs, 0.47, 0.53);
    }

    [Fact]
    public void A_stored_variant_is_returned_without_a_draw()
    {
        var first = ab.GetCurrentABVariant("StartScreen");
        // Reseeding puts the source in a known state. If the second request drew a number, the
        // next value would differ from that of a fresh GameRandom(77).
        engine.Random.Reseed(77);
        var again = ab.GetCurrentABVariant("StartScreen");
        Assert.Same(first, again);
        // The random source was not touched by the second request.
        Assert.Equal(new GameRandom(77).Range(0, 1_000_000), engine.Random.Range(0, 1_000_000));
    }

    [Fact]
    public void A_weight_of_zero_is_never_drawn_but_is_returned_when_stored()
    {
        for (var seed = 0; seed < 200; seed++)
        {
            engine.Store.DeleteAll();
            engine.Random.Reseed(seed);
            Assert.Equal("Cool", ab.GetCurrentABVariant("Colours")!.variantName);
        }
        // The weight counts only in the draw, so a player who already holds "Warm" keeps it.
        engine.Store.SetString("AssignedGroup_Colours", "Warm");
        Assert.Equal("warm", ab.GetCurrentABVariant("Colours")!.variantValue);
    }

    /// <summary>
    /// A failed lookup writes no key, and a stored name that no longer matches a variant is left as
    /// it is, not redrawn.
    /// </summary>
    [Theory]
    [InlineData("Nobody", null, false)]
    [InlineData("Empty", null, false)]
    [InlineData("Colours", "Retired", true)]
    public void No_variant_is_returned_for_an_unknown_test_an_empty_lottery_or_a_retired_name(string test, string? stored, bool keyKept)
    {
        if (stored is not null) engine.Store.SetString("AssignedGroup_" + test, stored);
        Assert.Null(ab.GetCurrentABVariant(test));
        Assert.Equal(keyKept, engine.Store.HasKey("AssignedGroup_" + test));
        if (stored is not null) Assert.Equal(stored, engine.Store.GetString("AssignedGroup_" + test));
    }

    [Fact]
    public void Forcing_a_variant_acts_on_the_first_group_whatever_it_is_meant_for()
    {
        // Index 2 is the third variant of the first group, "Both"; the other groups stay
        // unassigned.
        ab.SetABVariant(2);
        Assert.Equal("Both", ab.GetCurrentABVariant("StartScreen")!.variantName);
        Assert.False(engine.Store.HasKey("AssignedGroup_Colours"));
    }

    [Fact]
    public void Forcing_a_variant_with_no_test_configured_stores_nothing()
    {
        ab.abGroups.Clear();
        ab.SetABVariant(0);
        Assert.DoesNotContain(engine.Store.Snapshot(), e => e.Key.StartsWith("AssignedGroup_", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_manager_removes_its_own_object_at_once()
    {
        var other = engine.Scenes.ActiveScene.Create("Other");
        other.AddComponent<ABManager>();
        // No engine step runs in between, so the removal happens while the component is being
        // added.
        Assert.False(other.IsAlive);
        Assert.Same(ab, ABManager.Instance);
    }
}
