using System.Numerics;
using Inkstep.Engine.Assets;
using Inkstep.Engine.Hosting;
using Inkstep.Engine.Input;
using Key = Inkstep.Engine.Input.Key;
using Inkstep.Engine.Storage;
using Inkstep.Game.Core;
using Inkstep.Game.Puzzle;
using Inkstep.Reliability.Tests.Support;

namespace Inkstep.Reliability.Tests.Security;

/// The level editor writes level files into levels/Easy and levels/Medium and nowhere else, whatever its
/// settings say and however its keys are mashed.
[Collection("Game")]
public sealed class LevelEditorPathTests : IDisposable
{
    private readonly TempFolder outside = new();

    public void Dispose() => outside.Dispose();

    [Theory]
    [InlineData("../../config", "0,0")]
    [InlineData("/tmp", "0,0")]
    [InlineData("Easy/../../..", "../../x")]
    [InlineData("Medium\\..\\..", "1,1")]
    [InlineData("Medium", "-1,99")]
    public void Whatever_the_settings_say_saves_land_only_in_the_two_level_folders(string folderSetting, string start)
    {
        using var assets = new FullAssetsCopy();
        var before = assets.Files();
        var temp = Path.GetTempPath();
        var levelFilesInTemp = Directory.GetFiles(temp, "Level_*.json").Length;
        using var log = new LogCapture();
        var store = ProgressStore.InMemory();
        store.SetInt("ClearData4", 1);
        store.SetInt("cons", 1);
        using var engine = InkstepGame.Create(new GameStartOptions
        {
            Store = store,
            Assets = assets.Store,
            Seed = 8,
            ConfigOverrides = new Dictionary<string, string> { ["editor.folder"] = folderSetting, ["editor.start"] = start, ["editor.size"] = "size_5x5" },
        });
        var host = new HeadlessHost(engine);
        InkstepGame.Launch(engine, SceneNames.LevelEditor);
        // Draw at random with the eight direction keys and save often.
        var random = new Random(folderSetting.Length);
        Key[] keys = [Key.Q, Key.W, Key.E, Key.A, Key.D, Key.Z, Key.X, Key.C];
        for (var i = 0; i < 400; i++)
        {
            host.PressKey(keys[random.Next(keys.Length)]);
            host.Step(12);
            if (i % 9 == 8) host.PressKey(Key.S);
            if (i % 60 == 59) host.PressKey(Key.R);
        }

        var added = assets.Files().Except(before).ToList();
        Assert.All(added, f => Assert.Matches(@"^levels/(Easy|Medium)/Level_[1-9][0-9]*\.json$", f));
        Assert.Equal(before.Count + added.Count, assets.Files().Count);  // nothing removed or renamed either
        Assert.Equal(levelFilesInTemp, Directory.GetFiles(temp, "Level_*.json").Length);
        Assert.Empty(log.Exceptions);
    }

    [Fact]
    public void A_link_planted_at_the_next_level_file_is_not_followed_out_of_the_folder()
    {
        using var assets = new FullAssetsCopy();
        // With Level_5 gone the folder's count points the next save at the name of the planted link, whose
        // target lies outside the assets.
        var easy = Path.Combine(assets.Root, "levels", "Easy");
        var count = Directory.GetFiles(easy).Length;
        File.Delete(Path.Combine(easy, "Level_5.json"));
        var target = Path.Combine(outside.Path, "written-through-the-link.json");
        File.CreateSymbolicLink(Path.Combine(easy, $"Level_{count + 1}.json"), target);

        // A figure of its own (no shipped level is this snake), drawn in order.
        var setup = new LevelSetup { LevelSize = new Vector2(5, 5) };
        Vector2[] path = [new(0, 0), new(1, 1), new(2, 0), new(3, 1), new(4, 0), new(4, 1), new(4, 2), new(3, 3), new(2, 2), new(1, 3), new(0, 2)];
        for (var i = 1; i < path.Length; i++) setup.pointsConnections.Add(new PointsConnections(path[i - 1], path[i]));

        var save = LevelEditorSaver.Save(assets.Store, setup, LevelType.Easy);
        Assert.False(save.Saved, string.Join("; ", save.Faults));
        Assert.False(File.Exists(target));
    }

    /// A real copy of every asset (no links), so a write outside the two level folders would show as a change.
    private sealed class FullAssetsCopy : IDisposable
    {
        public FullAssetsCopy()
        {
            Root = Directory.CreateTempSubdirectory("inkstep-assets-full-").FullName;
            Copy(Repo.Assets.Root, Root);
            Store = new AssetStore(Root);
        }

        public string Root { get; }

        public AssetStore Store { get; }

        public IReadOnlyList<string> Files() =>
            Directory.GetFiles(Root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
                .Order(StringComparer.Ordinal)
                .ToList();

        public void Dispose()
        {
            try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
        }

        private static void Copy(string from, string to)
        {
            Directory.CreateDirectory(to);
            foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
            foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }
}
