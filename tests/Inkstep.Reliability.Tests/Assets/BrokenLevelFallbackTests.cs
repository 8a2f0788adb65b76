using Inkstep.Engine.Assets;
using Inkstep.Engine.Storage;
using Inkstep.Game.Puzzle;
using Inkstep.Reliability.Tests.Support;

namespace Inkstep.Reliability.Tests.Assets;

/// A level file that is missing or could never be finished is named in the log and the game plays the first
/// level instead, so the player is never stuck on it. (The level check's own messages are tested with the
/// level check; this is what play does with such a file.)
[Collection("Game")]
public sealed class BrokenLevelFallbackTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "inkstep-levels-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    private const string Valid = "[[0,0,1,0],[1,0,1,1],[1,1,0,1]]";

    public static TheoryData<string, string, string, string> Cases => new()
    {
        // situation, level size, segments as [ax, ay, bx, by], what the log names
        { "an unsupported size", "6,6", Valid, "not one of the" },
        { "a point off the grid", "3,3", "[[0,0,1,0],[1,0,2,0],[2,0,3,0]]", "outside the 3×3 grid" },
        { "a point between grid points", "3,3", "[[0,0,1,0],[1,0,1.5,1],[1.5,1,2,2]]", "not a whole grid point" },
        { "a segment longer than one step", "3,3", "[[0,0,2,0],[2,0,2,1],[2,1,1,1]]", "not one step" },
        { "a duplicate segment", "3,3", "[[0,0,1,0],[1,0,1,1],[1,1,1,0]]", "repeats segment 2" },
        { "a disconnected figure", "3,3", "[[0,0,1,0],[1,0,1,1],[2,2,2,1]]", "falls apart" },
        { "a figure that cannot be drawn from its start", "3,3", "[[1,0,2,0],[0,0,1,0],[1,0,1,1]]", "odd number of segments" },
        { "a start off the stroke's ends", "3,3", "[[1,0,2,0],[0,0,1,0]]", "must begin at" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_that_cannot_be_finished_is_named_and_the_first_level_is_played_instead(string situation, string size, string segments, string fault)
    {
        MakeAssets(("Easy/Level_1", Level(size, segments)), ("Medium/Level_1", Level("3,3", Valid)));
        // Level 2 plays Easy/Level_((2 mod 1) + 1) = Easy/Level_1.
        var played = PlayOneLevel(2, out var errors);
        Assert.True(played == "Level_0", $"{situation}: played {played}");
        Assert.Contains(errors, e => e.Contains("levels/Easy/Level_1.json") && e.Contains(fault, StringComparison.Ordinal));
    }

    [Fact]
    public void A_gap_in_a_folders_numbering_plays_the_first_level_for_the_missing_number()
    {
        // Two files, numbered 1 and 3: level 3 asks for Easy/Level_((3 mod 2) + 1) = Easy/Level_2.
        MakeAssets(("Easy/Level_1", Level("3,3", Valid)), ("Easy/Level_3", Level("3,3", Valid)), ("Medium/Level_1", Level("3,3", Valid)));
        var played = PlayOneLevel(3, out var errors);
        Assert.Equal("Level_0", played);
        Assert.Contains(errors, e => e.Contains("Easy/Level_2"));
    }

    [Fact]
    public void A_short_level_still_plays_since_it_only_misses_its_key()
    {
        MakeAssets(("Easy/Level_1", Level("3,3", "[[0,0,1,0],[1,0,1,1]]")), ("Medium/Level_1", Level("3,3", Valid)));
        Assert.Equal("Easy/Level_1", PlayOneLevel(2, out _));
    }

    /// Starts the game from the boot scene on a prepared store at the level, lets the bot finish one level, and
    /// says which file it was.
    private string PlayOneLevel(int level, out IReadOnlyList<string> errors)
    {
        using var log = new LogCapture();
        var store = ProgressStore.InMemory();
        store.SetInt("ClearData4", 1);
        store.SetInt("cons", 1);
        store.SetInt("CurLevel", level);
        using var game = BotGame.Start(store, null, seed: 1, assets: new AssetStore(root));
        Assert.True(game.Play(1), game.Bot.Failure);
        Assert.Empty(log.Exceptions);
        errors = log.Errors;
        return game.Engine.Scenes.FindObjectOfType<LevelsManager>()!.CurLevelData!.Name;
    }

    private static string Level(string size, string segments)
    {
        var s = size.Split(',');
        var list = System.Text.Json.JsonSerializer.Deserialize<float[][]>(segments)!;
        var connections = string.Join(",\n", list.Select(c => $"    {{ \"a\": {{ \"x\": {c[0]}, \"y\": {c[1]} }}, \"b\": {{ \"x\": {c[2]}, \"y\": {c[3]} }} }}"));
        return $"{{\n  \"LevelSize\": {{ \"x\": {s[0]}, \"y\": {s[1]} }},\n  \"StarDisapearTime\": 0,\n  \"pointsConnections\": [\n{connections}\n  ]\n}}\n";
    }

    // The shipped assets with a levels folder of the test's own.
    private void MakeAssets(params (string Path, string Json)[] levels)
    {
        Directory.CreateDirectory(Path.Combine(root, "levels", "Easy"));
        Directory.CreateDirectory(Path.Combine(root, "levels", "Medium"));
        foreach (var dir in Directory.GetDirectories(Repo.Assets.Root))
        {
            var name = Path.GetFileName(dir);
            if (name != "levels") Directory.CreateSymbolicLink(Path.Combine(root, name), dir);
        }
        File.Copy(Path.Combine(Repo.Assets.Root, "levels", "Level_0.json"), Path.Combine(root, "levels", "Level_0.json"));
        foreach (var (path, json) in levels) File.WriteAllText(Path.Combine(root, "levels", path + ".json"), json);
    }
}
