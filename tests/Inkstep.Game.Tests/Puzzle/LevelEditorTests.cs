/*
 * Tests the level editor's pen, grid settings and header by running the editor scene without a
 * window, and supplies the harness the save tests use too. LevelEditorGame.Start prepares a
 * ScratchAssets folder, builds the engine with the editor's settings as configuration overrides,
 * loads the scene and steps it once. Tests then press keys and read the pen and screen back from
 * the live scene. Each move has to finish before the next key, because the pen drops keys pressed
 * while it is moving. Disposing the harness ends the host first and then removes the scratch
 * folder, if the harness made it.
 */
using System.Numerics;
using Inkstep.Engine.Assets;
using Inkstep.Engine.Hosting;
using Inkstep.Engine.Logging;
using Inkstep.Engine.Storage;
using Inkstep.Game.Core;
using Inkstep.Game.Puzzle;
using Inkstep.Game.Scenes;
using Key = Inkstep.Engine.Input.Key;

namespace Inkstep.Game.Tests.Puzzle;

/// The editor pen, driven through the keys an author presses.
[Collection("Game")]
public class LevelEditorTests
{
    [Fact]
    public void Painting_order_becomes_the_level_order_and_the_size_comes_from_the_chosen_grid()
    {
        using var game = LevelEditorGame.Start(size: "size_4x4");
        game.Move("DWQ");
        // S assembles the level whether or not it can be saved, so AssembledLevel can be checked
        // without a valid figure.
        game.Press(Key.S);
        var level = game.Editor.AssembledLevel!.Setup;
        Assert.Equal(new Vector2(4, 4), level.LevelSize);
        Assert.Equal(["(0,0)-(1,0)", "(1,0)-(1,1)", "(1,1)-(0,2)"], level.pointsConnections.Select(c => c.ToString()));
    }

    [Theory]
    // Back along the last segment, from its far end.
    [InlineData("DA", new string[0], 0, 0)]
    // The square, then along the first segment from the end it was begun at: the rest move up, in order.
    [InlineData("DWAXD", new[] { "(1,0)-(1,1)", "(1,1)-(0,1)", "(0,1)-(0,0)" }, 1, 0)]
    // A diagonal wiped from its far end; the earlier segment stays.
    [InlineData("DEZ", new[] { "(0,0)-(1,0)" }, 1, 0)]
    // A segment in the middle of the list, reached again later.
    [InlineData("DDWAXAW", new[] { "(1,0)-(2,0)", "(2,0)-(2,1)", "(2,1)-(1,1)", "(1,1)-(1,0)", "(0,0)-(0,1)" }, 0, 1)]
    public void Moving_back_along_a_painted_segment_wipes_it_in_either_orientation(string keys, string[] left, int penX, int penY)
    {
        using var game = LevelEditorGame.Start();
        game.Move(keys);
        Assert.Equal(left, game.Editor.DrawnLines.Select(l => l.ToConnections().ToString()));
        // Wiping a segment still moves the pen along it, so the pen ends where the keys lead.
        Assert.Equal(new Vector2(penX, penY), game.Editor.CurPoint);
        // Every entry still holds its pieces; the wiped segments' pieces are gone.
        Assert.All(game.Editor.DrawnLines, l => Assert.True(l.LineParentGO is { IsAlive: true }));
        // One live line object per remaining segment: a wiped entry whose object stayed in the
        // scene would show up here.
        Assert.Equal(left.Length, game.LiveLineObjects);
    }

    [Fact]
    public void Moves_off_the_grid_and_swipes_during_a_move_are_dropped()
    {
        using var game = LevelEditorGame.Start();
        // From (0,0) each of these five moves would make x or y negative, so the pen must stay
        // put.
        game.Move("AXZQC");
        Assert.Empty(game.Editor.DrawnLines);
        Assert.Equal(Vector2.Zero, game.Editor.CurPoint);

        game.Press(Key.D);
        Assert.True(game.Editor.IsMoving);
        // Pressed while the pen is still on its way to (1,0). The key is dropped, not queued, so
        // no second segment follows.
        game.Press(Key.W);
        game.WaitForPen();
        Assert.Equal(["(0,0)-(1,0)"], game.Editor.DrawnLines.Select(l => l.ToConnections().ToString()));
    }

    [Fact]
    public void More_than_fifty_segments_are_painted_and_all_assembled()
    {
        // Every row, every column and every rising diagonal of the 5 × 5 grid: 56 segments in one stroke
        // from (0,0), which the solver lays out.
        var figure = new LevelSetup { LevelSize = new Vector2(5, 5) };
        // The bounds keep each segment on the grid: 4 × 5 = 20 across, 20 up and 4 × 4 = 16
        // diagonal, 56 in all.
        for (var x = 0; x < 5; x++)
            for (var y = 0; y < 5; y++)
            {
                if (x < 4) figure.pointsConnections.Add(new PointsConnections(new(x, y), new(x + 1, y)));
                if (y < 4) figure.pointsConnections.Add(new PointsConnections(new(x, y), new(x, y + 1)));
                if (x < 4 && y < 4) figure.pointsConnections.Add(new PointsConnections(new(x, y), new(x + 1, y + 1)));
            }
        // Only (0,0) and (4,4) have an odd number of segments, three each, so one stroke can cover
        // the figure if it runs between them. 56 segments visit 57 points.
        var walk = Solver.SolvePoints(figure);
        Assert.Equal(57, walk.Count);

        using var game = LevelEditorGame.Start(size: "size_5x5");
        game.Move(Solver.Solve(figure));
        game.Press(Key.S);

        var painted = game.Editor.AssembledLevel!.Setup.pointsConnections;
        Assert.Equal(56, painted.Count);
        // Segment i must run from point i of the walk to point i + 1, which checks painting order
        // and direction together.
        for (var i = 0; i < painted.Count; i++)
        {
            Assert.Equal(walk[i], painted[i].a);
            Assert.Equal(walk[i + 1], painted[i].b);
        }
        // Play keeps only 50 painted segments, so the save says no.
        Assert.False(game.Screen.LastSave!.Saved);
        Assert.Contains(game.Screen.LastSave.Faults, f => f.Contains("56 segments"));
    }

    [Fact]
    public void S_before_any_move_assembles_an_empty_level_and_the_save_says_why_not()
    {
        using var game = LevelEditorGame.Start();
        // Listed before S is pressed, so the last assertion shows that the refused save wrote
        // nothing.
        var before = game.FilesIn("Easy");
        game.Press(Key.S);

        var level = game.Editor.AssembledLevel!.Setup;
        Assert.Empty(level.pointsConnections);
        Assert.Equal(new Vector2(3, 3), level.LevelSize);
        Assert.False(game.Screen.LastSave!.Saved);
        Assert.Contains("0 segments", game.Screen.VerdictBody!.Value);
        Assert.StartsWith("Not saved", game.Screen.VerdictTitle!.Value);
        Assert.Equal(before, game.FilesIn("Easy"));
    }

    [Fact]
    public void R_clears_the_drawing_even_mid_move_and_the_pen_draws_again_from_its_start()
    {
        using var game = LevelEditorGame.Start(start: "1,1");
        game.Move("DW");
        // The pen stands at (2,2) here and is sent towards (1,2), so R arrives with a move half
        // done.
        game.Press(Key.A);
        Assert.True(game.Editor.IsMoving);
        game.Press(Key.R);
        // Gives a move that was not really cancelled time to finish, which would show as an extra
        // line or a shifted pen below.
        game.Step(20);

        Assert.Empty(game.Editor.DrawnLines);
        Assert.Equal(0, game.LiveLineObjects);
        Assert.False(game.Editor.IsMoving);
        Assert.Equal(new Vector2(1, 1), game.Editor.CurPoint);
        Assert.Equal(BoardMapping.ToBoard(new Vector2(3, 3), new Vector2(1, 1)), game.Editor.Transform.Position);

        game.Move("X");
        Assert.Equal(["(1,1)-(1,0)"], game.Editor.DrawnLines.Select(l => l.ToConnections().ToString()));
    }

    [Fact]
    public void The_header_counts_the_painted_segments_of_the_chosen_grid()
    {
        using var game = LevelEditorGame.Start(size: "size_5x3", folder: "Medium");
        game.Move("DDE");
        Assert.Equal("5 × 3 grid  ·  3 segments  ·  saves into Medium", game.Screen.Header!.Value);
    }

    [Fact]
    public void An_unknown_grid_size_draws_on_three_by_three_and_says_so()
    {
        var warnings = new List<string>();
        void OnLog(string text, string _, LogType type) { if (type == LogType.Warning) warnings.Add(text); }
        // Subscribed before Start, because the settings are read and the warning raised while the
        // editor is starting.
        Log.MessageReceived += OnLog;
        try
        {
            using var game = LevelEditorGame.Start(size: "size_6x6");
            Assert.Equal(LevelSize.size_3x3, game.Editor.CurrentLevelSize);
            Assert.Equal(new Vector2(3, 3), game.Editor.levelSize);
        }
        finally
        {
            // The event is static, so a handler left on it would keep collecting warnings from
            // later tests.
            Log.MessageReceived -= OnLog;
        }
        Assert.Contains(warnings, w => w.Contains("editor.size") && w.Contains("size_6x6"));
    }

    /// <summary>
    /// Names must match an enum member exactly in case, though spaces around them are ignored. "3"
    /// is refused even though .NET's own enum parsing accepts numbers. Whatever is refused gives
    /// size_3x3 and a warning.
    /// </summary>
    [Theory]
    [InlineData("size_4x4", LevelSize.size_4x4, false)]
    [InlineData(" size_5x3 ", LevelSize.size_5x3, false)]
    [InlineData("size_9x9", LevelSize.size_3x3, true)]
    [InlineData("3", LevelSize.size_3x3, true)]
    [InlineData("SIZE_4X4", LevelSize.size_3x3, true)]
    [InlineData("", LevelSize.size_3x3, true)]
    public void Grid_size_names(string text, LevelSize expected, bool warned)
    {
        var (value, warnings) = Capture(() => LevelEditorSettings.SizeFrom(text));
        Assert.Equal(expected, value);
        Assert.Equal(warned, warnings.Count > 0);
    }

    /// <summary>
    /// Folder names are case-sensitive as well. Any other text, a path included, becomes Easy with
    /// a warning, so the setting cannot lead a save out of the level folders.
    /// </summary>
    [Theory]
    [InlineData("Easy", LevelType.Easy, false)]
    [InlineData("Medium", LevelType.Medium, false)]
    [InlineData("medium", LevelType.Easy, true)]
    [InlineData("Boss", LevelType.Easy, true)]
    [InlineData("../../config", LevelType.Easy, true)]
    public void Folder_names(string text, LevelType expected, bool warned)
    {
        var (value, warnings) = Capture(() => LevelEditorSettings.FolderFrom(text));
        Assert.Equal(expected, value);
        Assert.Equal(warned, warnings.Count > 0);
    }

    /// <summary>
    /// Both coordinates must be whole numbers from 0 to 2 on this grid. Anything else falls back to
    /// (0,0) as a whole, so the valid 1 in "1.5,1" is not kept.
    /// </summary>
    [Theory]
    [InlineData("2,1", 2, 1, false)]
    [InlineData("3,0", 0, 0, true)]
    [InlineData("-1,0", 0, 0, true)]
    [InlineData("1.5,1", 0, 0, true)]
    [InlineData("1", 0, 0, true)]
    public void Start_points_on_a_three_by_three_grid(string text, int x, int y, bool warned)
    {
        var (value, warnings) = Capture(() => LevelEditorSettings.StartFrom(text, LevelSize.size_3x3));
        Assert.Equal(new Vector2(x, y), value);
        Assert.Equal(warned, warnings.Count > 0);
    }

    /// <summary>
    /// Runs the reader with a handler on the static log event and returns its value with the
    /// warnings raised meanwhile. A warning from any other code running at that moment would count
    /// too; tests in the same xUnit collection do not run in parallel with each other. The finally
    /// removes the handler even when the reader throws.
    /// </summary>
    private static (T Value, List<string> Warnings) Capture<T>(Func<T> read)
    {
        var warnings = new List<string>();
        void OnLog(string text, string _, LogType type) { if (type == LogType.Warning) warnings.Add(text); }
        Log.MessageReceived += OnLog;
        try
        {
            return (read(), warnings);
        }
        finally
        {
            Log.MessageReceived -= OnLog;
        }
    }
}

/// The editor scene headless, on a scratch copy of the assets: the art, fonts, audio and configuration
/// linked, the levels copied, so saving never touches the real collection.
internal sealed class LevelEditorGame : IDisposable
{
    /// <summary>
    /// True when Start made the scratch folder itself; only then does Dispose delete it.
    /// </summary>
    private readonly bool ownsAssets;

    private LevelEditorGame(ScratchAssets assets, bool ownsAssets, HeadlessHost host)
    {
        Assets = assets;
        this.ownsAssets = ownsAssets;
        Host = host;
    }

    public ScratchAssets Assets { get; }

    public HeadlessHost Host { get; }

    /// <summary>
    /// Looked up afresh on each call, so it follows the scene that is loaded now.
    /// </summary>
    public PlayerEditor Editor => Host.Engine.Scenes.FindObjectOfType<PlayerEditor>() ?? throw new InvalidOperationException("No editor pen in the scene.");

    public LevelEditorScreen Screen => Host.Engine.Scenes.FindObjectOfType<LevelEditorScreen>()!;

    /// <summary>
    /// Counts the scene's root objects by name and leaves out those already marked for destruction,
    /// which may still be listed until the engine removes them.
    /// </summary>
    public int LiveLineObjects => Host.Engine.Scenes.ActiveScene.Roots.Count(r => r.Name == "Line" && r.IsAlive && !r.DestroyRequested);

    /// The editor on its own scratch assets, or on <paramref name="assets"/>, which the caller then disposes.
    public static LevelEditorGame Start(string size = "size_3x3", string folder = "Easy", string? start = null, ScratchAssets? assets = null)
    {
        // Has to be read before the next line fills in a missing folder, or the harness would
        // never know that it owns one.
        var owns = assets is null;
        assets ??= ScratchAssets.Create();
        var config = new Dictionary<string, string> { ["editor.size"] = size, ["editor.folder"] = folder };
        // Left out when not given, so that the editor's own default start applies.
        if (start is not null) config["editor.start"] = start;
        var engine = InkstepGame.Create(new GameStartOptions
        {
            Store = ProgressStore.InMemory(),
            Assets = new AssetStore(assets.Root),
            Seed = 1,
            ConfigOverrides = config,
        });
        // Registers the editor scene only if the game has not already done so.
        if (!engine.Scenes.HasScene(SceneNames.LevelEditor)) engine.Scenes.AddExtra(SceneNames.LevelEditor, LevelEditorScene.Build);
        var host = new HeadlessHost(engine);
        engine.LoadFirstScene(SceneNames.LevelEditor);
        host.Step();
        return new LevelEditorGame(assets, owns, host);
    }

    public void Step(int frames) => Host.Step(frames);

    public void Press(Key key) => Host.PressKey(key);

    /// <summary>
    /// Gives up with an exception after 120 steps, so a stuck pen fails the test instead of hanging
    /// it.
    /// </summary>
    public void WaitForPen() => Host.RunUntilOrThrow(() => !Editor.IsMoving, 120, "The editor pen's move");

    /// Presses each key (QWEADZXC are the eight moves) and waits for the move to end.
    public void Move(string keys)
    {
        foreach (var c in keys)
        {
            // The parse is case-sensitive, so the letters must be capitals. Other key names such
            // as S or R also parse and are pressed.
            Press(Enum.Parse<Key>(c.ToString()));
            WaitForPen();
        }
    }

    public void Move(IEnumerable<SWIPE_DIRECTION> swipes) => Move(string.Concat(swipes.Select(KeyFor)));

    /// <summary>
    /// The letters lie around S on the keyboard as the directions lie around the pen: Q W E above,
    /// A and D beside, Z X C below. A value outside the eight directions throws.
    /// </summary>
    public static char KeyFor(SWIPE_DIRECTION d) => d switch
    {
        SWIPE_DIRECTION.SD_UP => 'W',
        SWIPE_DIRECTION.SD_DOWN => 'X',
        SWIPE_DIRECTION.SD_LEFT => 'A',
        SWIPE_DIRECTION.SD_RIGHT => 'D',
        SWIPE_DIRECTION.SD_UP_RIGHT => 'E',
        SWIPE_DIRECTION.SD_DOWN_RIGHT => 'C',
        SWIPE_DIRECTION.SD_DOWN_LEFT => 'Z',
        SWIPE_DIRECTION.SD_UP_LEFT => 'Q',
        _ => throw new ArgumentOutOfRangeException(nameof(d)),
    };

    /// <summary>
    /// Sorted because the file system promises no order, which lets two listings be compared
    /// directly. The order is by text, so Level_10 comes before Level_2.
    /// </summary>
    public string[] FilesIn(string folder) => Directory.GetFiles(Path.Combine(Assets.Root, "levels", folder)).Select(Path.GetFileName).Order().ToArray()!;

    public void Dispose()
    {
        // The host goes first, so that nothing is still using the folder when it is deleted. A
        // folder passed in by the caller stays, which lets a test read the saved files afterwards.
        Host.Dispose();
        if (ownsAssets) Assets.Dispose();
    }
}

/// A scratch assets folder: links to the real art, fonts, audio and configuration, and a copy of the levels.
internal sealed class ScratchAssets : IDisposable
{
    private ScratchAssets(string root) => Root = root;

    public string Root { get; }

    public static ScratchAssets Create()
    {
        // A new GUID for each folder keeps tests and leftovers from earlier runs apart.
        var root = Path.Combine(Path.GetTempPath(), "inkstep-editor-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        // Linking saves copying the large folders, but a write below any of these four would land
        // in the real assets. Only levels may be changed. On Windows, creating links can need
        // extra rights.
        foreach (var dir in new[] { "art", "fonts", "audio", "config" })
            Directory.CreateSymbolicLink(Path.Combine(root, dir), Path.Combine(TestHost.SharedAssets.Root, dir));
        CopyTree(Path.Combine(TestHost.SharedAssets.Root, "levels"), Path.Combine(root, "levels"));
        return new ScratchAssets(root);
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        // File.Copy refuses to overwrite, so the target must start out empty, as the newly made
        // folder does.
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    /// <summary>
    /// The check on the folder makes a second call, or a folder already removed, harmless.
    /// </summary>
    public void Dispose()
    {
        // Deleting the folder removes the links, never what they point to.
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
    }
}
