/*
 * Plays whole levels with a bot and then judges the game by the event log it wrote, not by its
 * objects. A test starts the game on its own data folder, gives or changes the consent answer,
 * plays on, and leaves the using block before ReadLog parses the file. Reports narrows the log to
 * lines that tell something about the player. Where the answer changes midway, the ad network's
 * "consent" line marks the place, and the lines before and after it are checked apart. The
 * keyboard test needs no log and only drives the window.
 */
using System.Text.Json;
using Inkstep.Engine.Input;
using Inkstep.Engine.Objects;
using Inkstep.Engine.UI;
using Inkstep.Game.Bot;
using Inkstep.Game.Consent;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using Inkstep.Services.EventLog;

namespace Inkstep.Game.Tests.Consent;

/// What the services send, read back from events.jsonl, when the player declines, withdraws in the settings
/// or says yes after a no; the bot plays through the pointer with ads running all along.
[Collection("Game")]
public sealed class PrivacyTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test, so each one gets a folder of its own and never
    /// reads the log of another.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "inkstep-privacy-" + Guid.NewGuid().ToString("N"));

    public PrivacyTests() => Directory.CreateDirectory(data);

    public void Dispose()
    {
        // A file that is still held must not turn a passed test into a failed one, so the folder
        // is then left in the temp directory.
        try { Directory.Delete(data, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Fields is the whole JSON object of the log line, from which B reads the flags that only some
    /// events carry.
    /// </summary>
    private sealed record Line(double T, string Service, string Event, JsonElement Fields)
    {
        /// <summary>
        /// Gives null when the field is missing or is not a boolean. A comparison with true or
        /// false then fails to match, and Assert.True and Assert.False both reject it, so a missing
        /// flag cannot pass for a "no".
        /// </summary>
        public bool? B(string name) => Fields.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null;
        public override string ToString() => $"{T:0.###} {Service} {Event}";
    }

    /// <summary>
    /// Call it after the game has been disposed. Each line is parsed as one JSON object, and Clone
    /// frees the element from its document so that it can be kept in the list.
    /// </summary>
    private List<Line> ReadLog() =>
        File.ReadAllLines(Path.Combine(data, EventLogWriter.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement.Clone())
            .Select(e => new Line(e.GetProperty("t").GetDouble(), e.GetProperty("service").GetString()!, e.GetProperty("event").GetString()!, e))
            .ToList();

    /// <summary>
    /// The ad network is not among these, because ads go on after a refusal. The tests check what
    /// it was told about consent separately.
    /// </summary>
    private static readonly HashSet<string> AnalyticsServices = ["game-analytics", "social", "attribution", "app-analytics"];

    /// Calls that switch a service or fetch the remote configuration: they say nothing about the player.
    private static readonly HashSet<(string, string)> Switches =
    [
        ("game-analytics", "submission"), ("game-analytics", "verbose"),
        ("social", "events"), ("attribution", "stop"),
        ("app-analytics", "dependency-check"), ("app-analytics", "dependencies"), ("app-analytics", "collection"),
        ("app-analytics", "remote-defaults"), ("app-analytics", "remote-fetch"), ("app-analytics", "remote-activate"),
    ];

    /// <summary>
    /// An event is left out by service and name together: "events" of "social" is only a switch,
    /// while "app-event" of the same service counts as a report.
    /// </summary>
    private static IEnumerable<Line> Reports(IEnumerable<Line> log) =>
        log.Where(l => AnalyticsServices.Contains(l.Service) && !Switches.Contains((l.Service, l.Event)));

    /// An install that has started before (the store's one-time wipe is done) with this answer stored.
    private static void Answered(Engine.Storage.ProgressStore store, int answer)
    {
        store.SetInt("ClearData4", 1);
        store.SetInt(UserConsentManager.ConsentKey, answer);
    }

    private static void Play(TestHost game, PlayerBot bot, int levels)
    {
        // The goal counts from what the bot has already finished, so one bot can play before and
        // after a change of the answer: 3 levels done and 3 more give a target of 6.
        var target = bot.LevelsCompleted + levels;
        for (var frame = 0; frame < 200_000 && bot.LevelsCompleted < target && bot.Failure is null; frame++)
        {
            // The bot sets its input before the step, so that the frame which follows already sees
            // it.
            bot.BeforeFrame();
            game.Step();
        }
        // Checked before the count, so a bot that got stuck shows its own failure and not just a
        // wrong number of levels.
        Assert.Null(bot.Failure);
        Assert.Equal(target, bot.LevelsCompleted);
    }

    /// The bot goes on to the next level; before it starts, the settings, then their privacy button.
    private static GDPRWindowController OpenFromSettings(TestHost game, PlayerBot bot)
    {
        // The scene object is kept, not its name, since the next level is a GamePlay scene as
        // well. The loop ends when another GamePlay scene is active with no full-screen ad over
        // it, or after 3000 frames.
        var scene = game.Engine.Scenes.ActiveScene;
        bool AdUp() => game.Engine.Scenes.FindObjectOfType<Game.Ads.AdOverlay>() is { IsShowingFullScreen: true };
        for (var frame = 0; frame < 3000 && (game.Engine.Scenes.ActiveScene == scene || game.Engine.Scenes.ActiveScene.Name != SceneNames.GamePlay || AdUp()); frame++)
        {
            bot.BeforeFrame();
            game.Step();
        }
        Assert.Equal(SceneNames.GamePlay, game.Engine.Scenes.ActiveScene.Name);
        // The bot plays with the pointer and may have left it pressed. It is released and 30
        // frames pass without the bot, so the clicks below start clean and the level is still not
        // started.
        game.Engine.Input.SetPointerButton(0, false);
        game.Step(30);
        Assert.Equal(GameCondition.NotStarted, UiManager.gameCondition);
        game.Click(game.Engine.Scenes.FindObjectsOfType<Button>().First(b => b.GameObject.Name == "SettingsButton" && b.GameObject.ActiveInHierarchy).GameObject);
        game.Click(game.Engine.Scenes.Find("ManageConsentButton")!);
        return ConsentGame.OnlyWindow(UserConsentManager.Instance);
    }

    private static void CloseSettings(TestHost game)
    {
        game.Click(game.Engine.Scenes.Find("SettingsCanvas/Card/CloseButton")!);
        game.Step(2);
    }

    [Fact]
    public void A_decline_on_the_first_window_leaves_no_report_about_the_player_and_the_game_plays_on()
    {
        using (var game = TestHost.Start(SceneNames.Boot, dataFolder: data))
        {
            var bot = new PlayerBot(game.Engine, humanPace: false, watchRewarded: false) { DeclineConsent = true };
            Play(game, bot, 4);
            // The bot gave this answer itself in the first window, as nothing was seeded in the
            // store.
            Assert.Equal(-1, game.Store.GetInt(UserConsentManager.ConsentKey));
            Assert.Empty(UserConsentManager.Instance.OpenWindows);
        }

        var log = ReadLog();
        Assert.Empty(Reports(log));
        // Ads are still shown, and the ad network was only ever told "no".
        Assert.Contains(log, l => l is { Service: "ad-network", Event: "displayed" or "banner-show" });
        Assert.All(log.Where(l => l is { Service: "ad-network", Event: "consent" }), l => Assert.False(l.B("hasUserConsent")));
        // Silence is not enough here: collection must have been switched off in so many words, and
        // never switched on.
        Assert.Contains(log, l => l is { Service: "app-analytics", Event: "collection" } && l.B("enabled") == false);
        Assert.DoesNotContain(log, l => l is { Service: "app-analytics", Event: "collection" } && l.B("enabled") == true);
    }

    [Fact]
    public void A_withdrawal_in_the_settings_stops_every_report_at_once()
    {
        using (var game = TestHost.Start(SceneNames.Boot, s => Answered(s, 1), dataFolder: data))
        {
            var bot = new PlayerBot(game.Engine, humanPace: false, watchRewarded: false);
            Play(game, bot, 3);

            var window = OpenFromSettings(game, bot);
            Assert.True(window.acceptMark!.ActiveSelf);
            Assert.False(window.declineMark!.ActiveSelf);
            game.Click(window.declineBtn!.GameObject);
            Assert.Empty(UserConsentManager.Instance.OpenWindows);
            Assert.Equal(-1, game.Store.GetInt(UserConsentManager.ConsentKey));
            Assert.False(UserConsentManager.Instance.HasUserConsent);
            CloseSettings(game);

            // More levels are played after the answer, because without new play an empty log would
            // prove nothing.
            Play(game, bot, 3);
        }

        var log = ReadLog();
        // The ad network hears the new answer first; what comes after it in the log came after the answer.
        var withdrawnAt = log.FindLastIndex(l => l is { Service: "ad-network", Event: "consent" } && l.B("hasUserConsent") == false);
        // An index of -1 would mean no such line, and 0 would leave nothing before it to check.
        Assert.True(withdrawnAt > 0);
        var before = Reports(log.Take(withdrawnAt)).ToList();
        // Before: the player's play went out to every service.
        foreach (var (service, name) in new[] { ("game-analytics", "progression"), ("social", "app-event"), ("attribution", "start"), ("app-analytics", "level-end"), ("app-analytics", "user-property") })
            Assert.Contains(before, l => l.Service == service && l.Event == name);
        // After: nothing more from any of them, and the ad network knows.
        Assert.Equal("", string.Join("; ", Reports(log.Skip(withdrawnAt))));
        Assert.False(log.Last(l => l is { Service: "ad-network", Event: "consent" }).B("hasUserConsent"));
    }

    [Fact]
    public void A_yes_after_a_no_starts_every_service_as_a_first_yes_does()
    {
        using (var game = TestHost.Start(SceneNames.Boot, s => Answered(s, -1), dataFolder: data))
        {
            var bot = new PlayerBot(game.Engine, humanPace: false, watchRewarded: false);
            Play(game, bot, 2);

            var window = OpenFromSettings(game, bot);
            Assert.True(window.declineMark!.ActiveSelf);
            Assert.False(window.acceptMark!.ActiveSelf);
            game.Click(window.acceptBtn!.GameObject);
            Assert.Equal(1, game.Store.GetInt(UserConsentManager.ConsentKey));
            CloseSettings(game);

            Play(game, bot, 2);
        }

        var log = ReadLog();
        // The first yes is taken here, while the withdrawal test takes the last no. The stored
        // refusal means that nothing may be reported ahead of this line.
        var acceptedAt = log.FindIndex(l => l is { Service: "ad-network", Event: "consent" } && l.B("hasUserConsent") == true);
        Assert.True(acceptedAt > 0);
        // Joining the lines into one text makes a failure name the time, service and event of each
        // unwanted report.
        Assert.Equal("", string.Join("; ", Reports(log.Take(acceptedAt))));
        var after = Reports(log.Skip(acceptedAt)).ToList();
        // The list holds the starting calls, such as "initialize" and "activate", beside the play
        // events: the services must come up in the middle of a running game, not only at its
        // start.
        foreach (var (service, name) in new[]
                 {
                     ("game-analytics", "initialize"), ("game-analytics", "progression"), ("social", "initialized"), ("social", "activate"),
                     ("social", "app-event"), ("attribution", "start"), ("app-analytics", "user-property"), ("app-analytics", "session-timeout"),
                     ("app-analytics", "level-start"), ("app-analytics", "level-end"),
                 })
            Assert.Contains(after, l => l.Service == service && l.Event == name);
        Assert.True(log.Last(l => l is { Service: "ad-network", Event: "consent" }).B("hasUserConsent"));
    }

    [Fact]
    public void The_window_answers_with_the_keyboard()
    {
        using var game = TestHost.Start(SceneNames.Boot);
        game.RunUntilOrThrow(() => UserConsentManager.Instance.OpenWindows.Count == 1, 300, "the consent window");
        var window = UserConsentManager.Instance.OpenWindows[0];
        var navigation = game.Engine.Ui.Navigation;

        // Tab goes in reading order: the two links, then the two answers, decline first.
        var visited = new List<Button?>();
        for (var i = 0; i < 4; i++)
        {
            game.PressKey(Key.Tab);
            visited.Add(navigation.Selected);
        }
        Assert.Equal([window.termsBtn, window.privacyBtn, window.declineBtn, window.acceptBtn], visited);
        // The arrows move between the answers as well.
        game.PressKey(Key.Left);
        // Four Tabs ended on the accept button, so one step to the left must reach the decline
        // button.
        Assert.Same(window.declineBtn, navigation.Selected);

        game.PressKey(Key.Enter);
        game.Step(2);
        Assert.Equal(-1, game.Store.GetInt(UserConsentManager.ConsentKey));
        Assert.Empty(UserConsentManager.Instance.OpenWindows);
        // The start goes on as after an accept: the map comes up.
        game.RunUntilOrThrow(() => game.Engine.Scenes.ActiveScene.Name == SceneNames.LevelMap, 300, "the level map");
    }
}
