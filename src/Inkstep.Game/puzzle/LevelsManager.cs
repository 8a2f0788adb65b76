using System.Numerics;
using Inkstep.Engine.Assets;
using Inkstep.Engine.Logging;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;

namespace Inkstep.Game.Puzzle;

/// Sets the level up when the puzzle scene starts: the level for the stored number, its colour, the board,
/// the grid marker, the rate banner and the pickups; hands the level to the pen and to the target picture.
public sealed class LevelsManager : Behaviour
{
    public Camera? Cam;
    public GameObject? Player;
    public GameObject? LevelTask;
    public LevelData? CurLevelData;
    public LevelData? LevelToLoad;
    public GameObject[] LevelsPoints = new GameObject[3];
    public Vector2 CurLevelSize;
    public Color[] LevelColors = new Color[6];
    public Color CurLevelColor;
    public GameObject? KeyTemplate;
    public GameObject? GemTemplate;
    public GameObject? AndroidRateBanner;
    public GameObject[] Boadrs = new GameObject[9];

    /// The pickups placed by the set-up (tests and the bot read them).
    public List<GameObject> Pickups { get; } = new();

    protected override void Start()
    {
        Cam = Camera.Main;
        var store = Engine.Store;
        var level = store.Get(SavedKeys.CurLevel);

        // The colour-blind-safe palette, when the player has switched it on in the settings.
        if (Comfort.ComfortKeys.IsOn(store, SavedKeys.A11yPalette)) LevelColors = (Color[])Comfort.AccessiblePalette.Level.Clone();
        if (LevelColors.Length > 0) CurLevelColor = LevelColors[Mod(level, LevelColors.Length)];

        foreach (var board in Boadrs) board?.SetActive(false);
        var boardIndex = store.Get(SavedKeys.CurrentBoard);
        if (boardIndex >= 0 && boardIndex < Boadrs.Length) Boadrs[boardIndex]?.SetActive(true);
        else if (Boadrs.Length > 0) Boadrs[0]?.SetActive(true);

        if (level == store.Get(SavedKeys.ShowRateOnLevel))
        {
            AndroidRateBanner?.SetActive(true);
            store.Set(SavedKeys.ShowRateOnLevel, store.Get(SavedKeys.ShowRateOnLevel) + 10);
        }

        CurLevelData = LevelToLoad ?? LoadLevelFor(level);

        if (Cam?.GetComponent<UiManager>() is { } ui) ui.LevelColor = CurLevelColor;
        var setup = CurLevelData.Setup;
        Player?.GetComponent<Puzzle.Player>()?.LevelSetupFunc(setup, CurLevelColor);
        LevelTask?.GetComponent<Puzzle.LevelTask>()?.DrawLevelTask(setup, CurLevelColor);

        CurLevelSize = setup.LevelSize;
        var marker = GridSizes.IndexOf(CurLevelSize);
        if (marker >= 0 && marker < LevelsPoints.Length) LevelsPoints[marker]?.SetActive(true);

        PlacePickups(level, setup);
    }

    // NOTE: the remainder keeps the sign of the level, as the level lookup expects; colours need an index.
    private static int Mod(int value, int count) => ((value % count) + count) % count;

    /// The level for a stored number. A missing or broken asset is logged with its path and the first level
    /// is played instead, so a bad file never stops the game; when the first level's file is broken too, the
    /// level built in here is played.
    public LevelData LoadLevelFor(int level)
    {
        var path = LevelPaths.For(level, NumberOfFiles("Easy"), NumberOfFiles("Medium"));
        if (TryLoad(path) is { } data) return data;
        if (path != FirstLevel)
        {
            Log.Error($"Playing the first level instead of '{path}'.");
            if (TryLoad(FirstLevel) is { } first) return first;
        }
        Log.Error("Playing the built-in level instead.");
        return LastResort;
    }

    private const string FirstLevel = "Level_0";

    /// The level played when no file can be: the shipped first level, a line of two segments across a 3 × 3
    /// grid, which every pen can draw.
    public static LevelData LastResort { get; } = new("built-in", new LevelSetup
    {
        LevelSize = new Vector2(3, 3),
        pointsConnections = [new PointsConnections(new(0, 1), new(1, 1)), new PointsConnections(new(1, 1), new(2, 1))],
    });

    private LevelData? TryLoad(string path)
    {
        try
        {
            var data = LevelAssets.Load(Engine.Assets, path);
            if (data.Setup.pointsConnections.Count > 0 && GridSizes.IndexOf(data.Setup.LevelSize) >= 0) return data;
            Log.Error($"Level '{path}' has no segments or an unsupported size.");
        }
        catch (AssetException e)
        {
            Log.Error($"Level '{path}' could not be loaded ({e.Message}).");
        }
        return null;
    }

    public int NumberOfFiles(string path) => LevelAssets.NumberOfFiles(Engine.Assets, path);

    private void PlacePickups(int level, LevelSetup setup)
    {
        var segments = setup.pointsConnections;
        if (level % 10 != 0 && level % 3 == 0)
        {
            // A key needs a segment from the third on; a shorter figure simply gets none.
            if (KeyTemplate is null || segments.Count < 3) return;
            var j = Engine.Random.Range(2, segments.Count);
            var pos = BoardMapping.ToBoard(setup.LevelSize, segments[j].a);
            Pickups.Add(Instantiate(KeyTemplate, pos, Quaternion.Identity));
        }
        else if (level % 10 == 0)
        {
            if (GemTemplate is null) return;
            var placed = new List<Vector3>();
            foreach (var seg in segments)
            {
                var pos = BoardMapping.ToBoard(setup.LevelSize, seg.a);
                if (placed.Contains(pos)) continue;
                Pickups.Add(Instantiate(GemTemplate, pos, Quaternion.Identity));
                placed.Add(pos);
            }
        }
    }

    public Vector3 ConvertPointToPos(Vector2 LevelSize, Vector2 Point) => BoardMapping.ConvertPointToPos(LevelSize, Point);

    public void LoadLevel(int LevelNum) => Engine.Scenes.LoadScene(LevelNum);

    public void AndroidRate()
    {
        Engine.Platform.OpenUrl(Engine.Config.GetString("game.storePageUrl"));
        Engine.Store.Set(SavedKeys.ShowRateOnLevel, -1);
        AndroidRateBanner?.SetActive(false);
    }

    public void CloseAndroidRate() => AndroidRateBanner?.SetActive(false);
}
