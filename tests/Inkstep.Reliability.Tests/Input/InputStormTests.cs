using Inkstep.Engine;
using Inkstep.Engine.Hosting;
using Inkstep.Engine.Storage;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using Inkstep.Game.Puzzle;
using Inkstep.Reliability.Tests.Support;

namespace Inkstep.Reliability.Tests.Input;

/// Thousands of frames of random pointer, touch and key storms, starting in every scene: nothing throws, the
/// pen never starts a move while one is running, and a guarded end-screen button never acts twice within its
/// guard.
[Collection("Game")]
public sealed class InputStormTests
{
    private const int StormFrames = 4_000;

    public static TheoryData<string> Scenes =>
        [SceneNames.Boot, SceneNames.LevelMap, SceneNames.GamePlay, SceneNames.PenShop, SceneNames.BoardsShop, SceneNames.BoardPicker, SceneNames.LevelEditor];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_storm_of_input_in_any_scene_throws_nothing_and_never_overlaps_two_moves(string scene)
    {
        using var assets = new AssetsCopy();
        using var log = new LogCapture();
        var store = ProgressStore.InMemory();
        if (scene != SceneNames.Boot)
        {
            // A player some way in, rich enough for the shops, who answered the consent window long ago.
            store.SetInt("ClearData4", 1);
            store.SetInt("cons", 1);
            store.SetInt("CurLevel", 14);
            store.SetInt("Gems", 20_000);
            store.SetInt("Keys", 2);
        }
        using var engine = InkstepGame.Create(new GameStartOptions { Store = store, Assets = assets.Store, Seed = scene.Length });
        var host = new HeadlessHost(engine);
        InkstepGame.Launch(engine, scene);
        // A seed of the scene's name that is the same in every run (a string's own hash code changes per process).
        var storm = new InputStorm(seed: StableSeed(scene));
        var moves = new MoveWatch(engine);
        var scenes = new HashSet<string>();
        for (var frame = 0; frame < StormFrames; frame++)
        {
            storm.Next(engine);
            host.Step();
            moves.AfterFrame();
            scenes.Add(engine.Scenes.ActiveScene.Name);
        }

        Assert.True(log.Exceptions.Count == 0, $"{log.Exceptions.Count} exceptions, the first: {log.Exceptions.FirstOrDefault()}");
        Assert.True(moves.Problems.Count == 0, string.Join("\n", moves.Problems));
        Assert.Contains(scene, scenes);
        if (scene == SceneNames.GamePlay) Assert.True(moves.Started > 10, $"the storm moved the pen only {moves.Started} times");
    }

    private static int StableSeed(string text)
    {
        var hash = 17;
        foreach (var c in text) hash = unchecked(hash * 31 + c);
        return hash;
    }

    [Fact]
    public void The_end_screen_buttons_act_once_per_guard_however_fast_they_are_hit()
    {
        using var log = new LogCapture();
        var store = ProgressStore.InMemory();
        // No ad ever fills, so a press for a video only stores its reward word, and nothing covers the buttons.
        using var game = BotGame.Start(store, null, seed: 9, new Dictionary<string, string> { ["ads.fillRate"] = "0" }, Repo.Assets);
        var engine = game.Engine;
        var random = new Random(9);
        var actions = new GuardWatch(engine);
        var hammered = 0;
        while (hammered < 6 && game.Engine.Time.FrameCount < 200_000)
        {
            // The bot plays up to an end screen, then a hand hits the guarded buttons as fast as frames go.
            if (UiManager.gameCondition != GameCondition.GameFinished || engine.Scenes.ActiveScene.Name != SceneNames.GamePlay)
            {
                game.Step();
                actions.AfterFrame();
                continue;
            }
            hammered++;
            var screen = engine.Scenes.FindObjectOfType<UiManager>();
            for (var frame = 0; frame < 8 * 60; frame++)
            {
                // Only this end screen: the next puzzle's buttons are not the ones under test.
                if (engine.Scenes.FindObjectOfType<UiManager>() != screen) break;
                if (engine.Scenes.FindObjectOfType<Game.Ads.AdOverlay>() is { IsShowingFullScreen: true })
                {
                    // A video the hand asked for: the bot closes it once it may be closed.
                    engine.Input.SetPointerButton(0, false);
                    game.Step();
                    actions.AfterFrame();
                    continue;
                }
                var buttons = GuardedButtons(engine);
                if (buttons.Count > 0)
                {
                    var rect = buttons[random.Next(buttons.Count)].RectTransform!.CanvasRect;
                    engine.Input.SetPointerPosition(engine.Screen.CanvasToScreen(rect.Center));
                    engine.Input.SetPointerButton(0, frame % 2 == 0);
                }
                engine.Tick(HeadlessHost.FrameSeconds);
                engine.Audio.Taken();
                actions.AfterFrame();
                // The word is wiped after each press, so that every press that acts stores it anew and is seen.
                store.SetString("RewardForTheVideo", "");
                if (engine.Scenes.ActiveScene.Name != SceneNames.GamePlay || UiManager.gameCondition != GameCondition.GameFinished) break;
            }
            engine.Input.SetPointerButton(0, false);
        }

        Assert.Equal(6, hammered);
        Assert.Empty(log.Exceptions);
        Assert.True(actions.Count >= 6, $"guarded buttons acted only {actions.Count} times; frames {engine.Time.FrameCount}, level {store.GetInt("CurLevel", 1)}, scene {engine.Scenes.ActiveScene.Name}");
        Assert.True(actions.Problems.Count == 0, string.Join("\n", actions.Problems));
    }

    private static List<Engine.Objects.GameObject> GuardedButtons(GameEngine engine)
    {
        var flow = engine.Scenes.FindObjectOfType<UiManager>();
        if (flow is null) return [];
        Engine.Objects.GameObject?[] candidates = [flow.ContinueBut, flow.NextButGO, flow.ClaimBut?.GameObject, flow.GemsForLevel?.Find("Get x3 But")?.GameObject, flow.SkipButGO];
        return candidates.Where(b => b is { ActiveInHierarchy: true, RectTransform: not null }).Select(b => b!).ToList();
    }

    /// The pen: a move runs ten fixed steps (t grows by 5 × 0.02 each), and no other may start before it ends.
    private sealed class MoveWatch(GameEngine engine)
    {
        private Player? pen;
        private int moves;
        private long? lastStart;

        public List<string> Problems { get; } = [];

        public int Started { get; private set; }

        public void AfterFrame()
        {
            var now = engine.Scenes.FindObjectOfType<Player>();
            if (now != pen) { pen = now; moves = now?.MovesMade ?? 0; lastStart = null; return; }
            if (pen is null || pen.MovesMade == moves) return;
            var step = engine.Time.FixedStepCount;
            if (pen.MovesMade > moves + 1) Problems.Add($"{pen.MovesMade - moves} moves started in one frame (frame {engine.Time.FrameCount})");
            else if (step - lastStart < 10) Problems.Add($"a move started {step - lastStart} fixed steps after the one before (frame {engine.Time.FrameCount})");
            Started += pen.MovesMade - moves;
            moves = pen.MovesMade;
            lastStart = step;
        }
    }

    /// What the five guarded end-screen buttons do: ask for a rewarded video (the reward is stored first) or
    /// go on to the next puzzle (counted in the session's games). Each screen may do one such thing per four
    /// seconds of game time.
    private sealed class GuardWatch
    {
        private readonly GameEngine engine;
        private readonly Dictionary<UiManager, float> lastAction = new();
        private UiManager? screen;
        private int games = Game.Ads.AdsManager.GamesThisSession;

        public GuardWatch(GameEngine engine)
        {
            this.engine = engine;
            engine.Store.Written += (key, _, value) =>
            {
                if (key == "RewardForTheVideo" && value is string { Length: > 0 } && UiManager.gameCondition == GameCondition.GameFinished)
                    Acted("a rewarded video for " + value, engine.Scenes.FindObjectOfType<UiManager>());
            };
        }

        public int Count { get; private set; }

        public List<string> Problems { get; } = [];

        public void AfterFrame()
        {
            // The load to the next puzzle happens at the end of the frame the button acted in: the screen that
            // acted is the one seen before this frame.
            if (Game.Ads.AdsManager.GamesThisSession != games) Acted("a move on to the next puzzle", screen);
            games = Game.Ads.AdsManager.GamesThisSession;
            screen = engine.Scenes.FindObjectOfType<UiManager>();
        }

        private void Acted(string what, UiManager? on)
        {
            if (on is null) return;
            var t = engine.Time.Time;
            Count++;
            if (lastAction.TryGetValue(on, out var last) && t - last < 4f - 1e-3f)
                Problems.Add($"{what} {t - last:0.000} s after the previous guarded action of the same screen (frame {engine.Time.FrameCount})");
            lastAction[on] = t;
        }
    }
}
