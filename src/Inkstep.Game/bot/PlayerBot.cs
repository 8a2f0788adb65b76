using System.Numerics;
using Inkstep.Engine;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Platform;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.UI;
using Inkstep.Game.Core;
using Inkstep.Game.Economy;
using Inkstep.Game.Flow;
using Inkstep.Game.Puzzle;

namespace Inkstep.Game.Bot;

/// Plays the game as a person would: it looks at the scene (what is shown, where buttons and the pen are on
/// screen, the figure it is asked to draw) and acts only through the pointer: taps on buttons and drags to
/// swipe. It never calls a handler or sets a field of the game.
public sealed class PlayerBot
{
    private readonly GameEngine engine;
    private readonly bool humanPace;
    private readonly Queue<PointerAction> plan = new();
    private int wait;
    private int levelFrames;
    private bool sawFinish;
    private Engine.Scenes.Scene? lastScene;

    private readonly record struct PointerAction(Vector2 Position, bool Pressed);

    public PlayerBot(GameEngine engine, bool humanPace, bool watchRewarded, int frameBudgetPerLevel = 60 * 90)
    {
        this.engine = engine;
        this.humanPace = humanPace;
        WatchRewarded = watchRewarded;
        FrameBudgetPerLevel = frameBudgetPerLevel;
    }

    public static PlayerBot FromConfig(GameEngine engine, bool humanPace) =>
        new(engine, humanPace, engine.Config.GetBool("autoplay.watchRewarded", false))
        {
            Shops = engine.Config.GetBool("autoplay.shop", false),
            Slips = Math.Clamp(engine.Config.GetFloat("autoplay.slips", 0f), 0f, 1f),
        };

    /// A hurried player: before each right move, with this chance, a wrong one (a segment off the figure, or a
    /// wipe of a painted one), put right at once by the move back. Drawn from the bot's own random source,
    /// seeded from the game's seed, so a run repeats with --seed and the game's own draws stay as they are.
    public float Slips { get; init; }

    /// Wrong moves made so far.
    public int SlipsMade { get; private set; }

    /// Strokes swiped in the puzzle so far, the wrong ones and the moves back included.
    public int MovesMade { get; private set; }

    private GameRandom? slipRandom;

    /// The move back after a wrong one: where the pen must stand for it, and the step.
    private (Vector2 From, Vector2 Step)? putRight;

    /// Now and then (every fifth level) the bot visits the pen shop and the board shop and buys the next
    /// pen and board when their purchase button shows it can be afforded.
    public bool Shops { get; init; }

    private enum ShopStep { None, Buying, Bought, Leaving }

    private ShopStep shopStep;
    private int shopVisitLevel;

    public bool WatchRewarded { get; }

    /// The bot answers the consent window with "No, thanks" instead of accepting it.
    public bool DeclineConsent { get; init; }

    public int FrameBudgetPerLevel { get; }

    /// Levels the bot has seen finished.
    public int LevelsFinished { get; private set; }

    /// Finished levels whose reward has been paid and whose next level is stored (the end screen's next
    /// button stores it when it appears; after key boxes that is a little later).
    public int LevelsCompleted => LevelsFinished == 0 ? 0 : engine.Store.Get(SavedKeys.CurLevel) > finishedAt ? LevelsFinished : LevelsFinished - 1;

    private int finishedAt;
    private bool sawPlaying;

    /// Set when the bot gave up: which level and which screen it was stuck on.
    public string? Failure { get; private set; }

    /// What the bot sees on the screen right now.
    public string CurrentScreen => Describe();

    /// Writes this frame's pointer into the engine's input. Call before every tick.
    public void BeforeFrame()
    {
        if (Failure is not null) return;
        var scene = engine.Scenes.ActiveScene;
        if (scene != lastScene) { lastScene = scene; plan.Clear(); wait = humanPace ? 30 : 2; levelFrames = 0; sawFinish = false; sawPlaying = false; putRight = null; triedVideos.Clear(); }

        levelFrames++;
        if (levelFrames > FrameBudgetPerLevel)
        {
            Failure = $"level {engine.Store.Get(SavedKeys.CurLevel)} was not finished within {FrameBudgetPerLevel} frames; stuck on {Describe()}";
            return;
        }

        // A finish counts only after this scene was seen in play (the state of the level before lingers for the
        // first frame of a new scene, until its controller starts).
        if (UiManager.gameCondition is GameCondition.NotStarted or GameCondition.InGame) sawPlaying = true;
        if (sawPlaying && !sawFinish && UiManager.gameCondition == GameCondition.GameFinished && scene.Name == Core.SceneNames.GamePlay)
        {
            sawFinish = true;
            LevelsFinished++;
            finishedAt = engine.Store.Get(SavedKeys.CurLevel);
        }

        if (plan.Count > 0) { Perform(); return; }
        if (wait > 0) { wait--; return; }
        Decide();
    }

    private void Perform()
    {
        var action = plan.Dequeue();
        engine.Input.SetPointerPosition(action.Position);
        engine.Input.SetPointerButton(0, action.Pressed);
    }

    private void Enqueue(Vector2 position, bool pressed, int frames = 1)
    {
        for (var i = 0; i < frames; i++) plan.Enqueue(new PointerAction(position, pressed));
    }

    private void Decide()
    {
        var scene = engine.Scenes.ActiveScene;

        // A full-screen ad: close it as soon as its close button shows (a rewarded one only then pays).
        if (engine.Scenes.FindObjectOfType<Ads.AdOverlay>() is { IsShowingFullScreen: true } ad)
        {
            if (ad.CloseButton is { } close && close.ActiveInHierarchy) TryTap(close);
            else wait = humanPace ? 10 : 2;
            return;
        }

        // A consent window above everything: answer it, as a new player does.
        if (FindShown(DeclineConsent ? "DeclineButton" : "AcceptButton") is { } answer)
        {
            if (!TryTap(answer)) wait = humanPace ? 10 : 2;
            return;
        }

        if (scene.Name == Core.SceneNames.LevelMap)
        {
            TapMapLabel();
            return;
        }
        if (scene.Name is Core.SceneNames.PenShop or Core.SceneNames.BoardsShop)
        {
            VisitShop(scene.Name == Core.SceneNames.PenShop);
            return;
        }
        if (scene.Name != Core.SceneNames.GamePlay) return;

        // Key boxes first: they sit above the end screen.
        var boxes = engine.Scenes.FindObjectOfType<Boxes>();
        if (boxes is not null && boxes.GameObject.ActiveInHierarchy)
        {
            if (TryPressBoxesScreen(boxes)) return;
            wait = humanPace ? 20 : 3;
            return;
        }

        var flow = engine.Scenes.FindObjectOfType<UiManager>();
        if (flow is null) return;

        if (UiManager.gameCondition == GameCondition.GameFinished)
        {
            if (WatchRewarded && TryTapVideo(flow.ClaimBut?.GameObject)) return;
            if (WatchRewarded && flow.GemsForLevel?.Find("Get x3 But") is { } x3 && TryTapVideo(x3.GameObject)) return;
            if (TryTap(flow.ContinueBut)) return;
            if (TryTap(flow.NextButGO)) return;
            wait = humanPace ? 10 : 2;
            return;
        }

        if (Shops && UiManager.gameCondition == GameCondition.NotStarted && ShouldVisitShops() && TryTap(engine.Scenes.Find("ShopButton")))
        {
            shopVisitLevel = engine.Store.Get(SavedKeys.CurLevel);
            shopStep = ShopStep.None;
            return;
        }

        if (UiManager.gameCondition is GameCondition.NotStarted or GameCondition.InGame)
        {
            if (WatchRewarded && flow.SkipButGO is { ActiveSelf: true } skip && engine.Random.Value < 0.002f && TryTapVideo(skip)) return;
            PlanNextStroke();
        }
    }

    private bool ShouldVisitShops()
    {
        var level = engine.Store.Get(SavedKeys.CurLevel);
        return level % 5 == 0 && level != shopVisitLevel;
    }

    /// In a shop: buy once if the purchase button is green (affordable), then go on: pens → boards → play.
    private void VisitShop(bool penShop)
    {
        var unlock = engine.Scenes.Find("UnlockButton");
        var affordable = unlock?.GetComponent<Image>()?.Sprite?.Path.Contains("pill_green", StringComparison.Ordinal) == true;
        if (shopStep == ShopStep.None)
        {
            shopStep = ShopStep.Buying;
            if (affordable && TryTap(unlock)) { wait = humanPace ? 240 : 200; return; }
        }
        shopStep = ShopStep.None;
        if (penShop && TryTap(engine.Scenes.Find("BoardsButton"))) return;
        TryTap(engine.Scenes.Find("BackButton"));
    }

    /// The first active object of that name in the loaded scenes (kept-alive ones included).
    private GameObject? FindShown(string name) => engine.Scenes.Find(name);

    /// On the map: tap the number label on the current level's box once the glide has settled.
    private void TapMapLabel()
    {
        var label = engine.Scenes.Find("LevelText");
        var cam = Camera.Main;
        if (label is null || cam is null) return;
        var p = cam.WorldToScreenPoint(label.Transform.Position);
        if (p.Z <= 0f || p.X < 0 || p.Y < 0 || p.X > engine.Screen.Width || p.Y > engine.Screen.Height) { wait = 5; return; }
        var screen = new Vector2(p.X, p.Y);
        if (lastLabelPosition is { } last && Vector2.Distance(last, screen) < 0.5f)
        {
            Enqueue(screen, true, humanPace ? 4 : 1);
            Enqueue(screen, false);
            wait = humanPace ? 60 : 10;
        }
        else
        {
            wait = humanPace ? 10 : 3;
        }
        lastLabelPosition = screen;
    }

    private Vector2? lastLabelPosition;

    private bool TryPressBoxesScreen(Boxes boxes)
    {
        // Whatever is on offer: an unopened box, then the buttons of the screen (continue, the three-keys offer).
        // The key counter on the screen says whether a box can still be opened.
        if (boxes.keysCount > 0)
            foreach (var box in boxes.GameObject.GetComponentsInChildren<Box>())
                if (IsTappable(box.GameObject) && !box.IsOpened && TryTap(box.GameObject)) return true;
        foreach (var button in boxes.GameObject.GetComponentsInChildren<Button>())
        {
            if (!IsTappable(button.GameObject) || button.GameObject.GetComponent<Box>() is not null) continue;
            var isVideo = button.GameObject.Name.Contains("Video", StringComparison.OrdinalIgnoreCase) || button.GameObject.Name.Contains("Keys", StringComparison.OrdinalIgnoreCase);
            if (isVideo && !WatchRewarded) continue;
            if (isVideo ? TryTapVideo(button.GameObject) : TryTap(button.GameObject)) return true;
        }
        return false;
    }

    private void PlanNextStroke()
    {
        if (!Player.CanDraw) return;
        var player = engine.Scenes.FindObjectOfType<Player>();
        var levels = engine.Scenes.FindObjectOfType<LevelsManager>();
        var cam = Camera.Main;
        if (player is null || levels?.CurLevelData is null || cam is null) return;
        var painted = new List<(Vector2, Vector2)>();
        foreach (var line in player.DrawnLines)
            if (line.LineParentGO is { IsAlive: true }) painted.Add((line.a, line.b));

        Vector2? step;
        if (putRight is { } back)
        {
            putRight = null;
            // A wrong move the pen did not make (a wipe the controls refuse) needs no move back.
            step = GridPoint.Same(back.From, player.CurPoint) ? back.Step : null;
            if (step is not null) { SwipeStep(player, cam, step.Value); return; }
        }
        try
        {
            step = Solver.NextStep(levels.CurLevelData.Setup, player.CurPoint, painted);
        }
        catch (InvalidOperationException)
        {
            step = null;
        }
        if (step is not { } s) return;
        if (Slips > 0f && UiManager.gameCondition == GameCondition.InGame && WrongStep(levels.CurLevelData.Setup, player, painted) is { } wrong)
        {
            SlipsMade++;
            putRight = (player.CurPoint + wrong, -wrong);
            s = wrong;
        }
        SwipeStep(player, cam, s);
    }

    /// With the chance of <see cref="Slips"/>, a step that makes the drawing wrong: along a segment next to the
    /// pen that is not in the figure and not painted (it paints it), or along a painted one of the figure (it
    /// wipes it); null for a right move.
    private Vector2? WrongStep(LevelSetup level, Player player, List<(Vector2 A, Vector2 B)> painted)
    {
        slipRandom ??= new GameRandom(unchecked(engine.Random.Seed * 31 + 17));
        if (slipRandom.Value >= Slips) return null;
        var canWipe = engine.Store.Get(Core.SavedKeys.ControlType) != 2;   // that control scheme refuses wipes of the figure
        var choices = new List<Vector2>(8);
        var pen = player.CurPoint;
        for (var d = SWIPE_DIRECTION.SD_UP; d <= SWIPE_DIRECTION.SD_UP_LEFT; d++)
        {
            Steps.TryGetStep(d, out var step);
            var to = pen + step;
            if (to.X < 0f || to.Y < 0f || to.X >= level.LevelSize.X || to.Y >= level.LevelSize.Y) continue;
            var inFigure = level.pointsConnections.Exists(r => r.EqualToLine(new DrawnLine(pen, to, null)));
            var isPainted = painted.Exists(p => (GridPoint.Same(p.A, pen) && GridPoint.Same(p.B, to)) || (GridPoint.Same(p.A, to) && GridPoint.Same(p.B, pen)));
            if ((!inFigure && !isPainted) || (inFigure && isPainted && canWipe)) choices.Add(step);
        }
        return choices.Count == 0 ? null : choices[slipRandom.Range(0, choices.Count)];
    }

    /// Swipes the way the step looks on screen, starting at the pen like a player would.
    private void SwipeStep(Player player, Camera cam, Vector2 s)
    {
        var from3 = cam.WorldToScreenPoint(player.Transform.Position);
        var to3 = cam.WorldToScreenPoint(player.PointToPos(new Vector3(player.CurPoint + s, 0f)));
        var from = new Vector2(from3.X, from3.Y);
        var delta = new Vector2(to3.X, to3.Y) - from;
        if (delta.LengthSquared() < 1e-3f) return;
        var length = Math.Clamp(engine.Screen.Height * 0.08f, 60f, 260f);
        var to = from + Vector2.Normalize(delta) * length;
        MovesMade++;
        Drag(from, to, humanPace ? 10 : 3);
        wait = humanPace ? 14 : 1;
    }

    private void Drag(Vector2 from, Vector2 to, int moveFrames)
    {
        Enqueue(from, true);
        for (var i = 1; i <= moveFrames; i++) Enqueue(Vector2.Lerp(from, to, (float)i / moveFrames), true);
        Enqueue(to, false);
    }

    private static bool IsTappable(GameObject go)
    {
        if (!go.ActiveInHierarchy) return false;
        var button = go.GetComponent<Button>();
        return button is null || button.IsInteractable;
    }

    private bool TryTap(GameObject? go)
    {
        if (go is null || !IsTappable(go) || go.RectTransform is not { } rt) return false;
        var s = rt.LossyScale;
        if (MathF.Abs(s.X) < 0.5f || MathF.Abs(s.Y) < 0.5f) return false;   // still popping in
        var screen = engine.Screen.CanvasToScreen(rt.CanvasRect.Center);
        // Only tap what is really on top there (what a player's finger would hit).
        var hit = engine.Ui.Raycast(rt.CanvasRect.Center);
        if (hit is null || !IsSelfOrChild(go, hit)) return false;
        Enqueue(screen, true, humanPace ? 4 : 1);
        Enqueue(screen, false);
        wait = humanPace ? 30 : 4;
        return true;
    }

    /// Video buttons already pressed on this screen. Each is pressed once: a video that does not come (none
    /// loaded, or the display failed) is not asked for again and again; the bot goes on without it.
    private readonly HashSet<GameObject> triedVideos = new();

    private bool TryTapVideo(GameObject? go)
    {
        if (go is null || triedVideos.Contains(go) || !TryTap(go)) return false;
        triedVideos.Add(go);
        return true;
    }

    private static bool IsSelfOrChild(GameObject parent, GameObject hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
            if (t.GameObject == parent) return true;
        return false;
    }

    private string Describe()
    {
        var scene = engine.Scenes.ActiveScene;
        if (scene.Name != Core.SceneNames.GamePlay) return $"the {scene.Name} screen";
        var boxes = engine.Scenes.FindObjectOfType<Boxes>();
        if (boxes is not null && boxes.GameObject.ActiveInHierarchy) return "the key boxes";
        return UiManager.gameCondition == GameCondition.GameFinished ? "the end-of-level screen" : "the puzzle";
    }
}
