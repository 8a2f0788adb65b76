/*
 * Follows the consent answer from the stored "cons" value through UserConsentManager to the
 * window, the callback and the ConsentChanged event. The stored value is 1 for consent and -1 for
 * refusal, and a missing key means that no answer was given yet. HandleGdpr either calls back at
 * once, when an answer is stored, or opens a window and calls back after the click.
 * ConsentGame.Start fills the store before the game is created, so a seeded answer is there when
 * the manager is first asked for.
 */
using Inkstep.Engine.Logging;
using Inkstep.Engine.UI;
using Inkstep.Game.Consent;
using Inkstep.Game.Core;

namespace Inkstep.Game.Tests.Consent;

[Collection("Game")]
public class ConsentFlowTests
{
    [Fact]
    public void First_start_shows_the_window_and_accepting_stores_the_answer_before_calling_back()
    {
        using var game = ConsentGame.Start();
        var manager = UserConsentManager.Instance;
        var reports = new List<bool>();
        manager.ConsentChanged += reports.Add;
        // Stays null until the callback runs, so a callback that never came cannot be mistaken for
        // a stored number.
        int? storedAtCallback = null;
        var calls = 0;

        manager.HandleGdpr(() =>
        {
            calls++;
            // Reading the store inside the callback checks the order: the answer must be saved
            // before the caller is told to go on.
            storedAtCallback = game.Engine.Store.GetInt("cons");
        });

        Assert.True(manager.NoAnsweredBefore);
        Assert.False(manager.HasUserConsent);
        Assert.Equal(0, calls);
        Assert.False(game.Engine.Store.HasKey("cons"));
        var window = ConsentGame.OnlyWindow(manager);

        // Time alone must not count as an answer; the callback waits for the click.
        game.Step(30);
        Assert.Equal(0, calls);
        game.Click(window.acceptBtn!.GameObject);

        Assert.Equal(1, calls);
        Assert.Equal(1, storedAtCallback);
        Assert.Equal(1, game.Engine.Store.GetInt("cons"));
        Assert.True(manager.HasUserConsent);
        Assert.Equal([true], reports);
        Assert.False(window.IsAlive);
        Assert.Empty(manager.OpenWindows);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(-1, false)]
    public void A_stored_answer_calls_back_at_once_without_a_window(int stored, bool consent)
    {
        using var game = ConsentGame.Start(seed: s => s.SetInt("cons", stored));
        var manager = UserConsentManager.Instance;
        Assert.False(manager.HasUserConsent); // not read before HandleGdpr

        var calls = 0;
        manager.HandleGdpr(() => calls++);

        // No step lies between HandleGdpr and this check, so the callback has to run inside the
        // call itself.
        Assert.Equal(1, calls);
        Assert.False(manager.NoAnsweredBefore);
        Assert.Equal(consent, manager.HasUserConsent);
        Assert.Empty(manager.OpenWindows);
        Assert.Equal(stored, game.Engine.Store.GetInt("cons"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void The_window_shown_on_demand_closes_on_the_answer_that_stands_and_keeps_it(int stored)
    {
        using var game = ConsentGame.Start(seed: s => s.SetInt("cons", stored));
        var manager = UserConsentManager.Instance;
        manager.HandleGdpr(() => { });
        var reports = new List<bool>();
        // Subscribed only after HandleGdpr has read the stored answer, so the list covers just
        // what the window does.
        manager.ConsentChanged += reports.Add;

        manager.ShowGdprWithoutConsent();
        var window = ConsentGame.OnlyWindow(manager);
        // Clicks the button that repeats the stored answer: accept for 1, decline for -1. As
        // nothing changes, the window closes without a ConsentChanged report.
        game.Click((stored > 0 ? window.acceptBtn : window.declineBtn)!.GameObject);

        Assert.Empty(manager.OpenWindows);
        Assert.Equal(stored, game.Engine.Store.GetInt("cons"));
        Assert.Equal(stored > 0, manager.HasUserConsent);
        Assert.Empty(reports);
    }

    [Fact]
    public void Withdrawing_stores_minus_one_and_reports_it()
    {
        using var game = ConsentGame.Start(seed: s => s.SetInt("cons", 1));
        var manager = UserConsentManager.Instance;
        manager.HandleGdpr(() => { });
        var reports = new List<bool>();
        manager.ConsentChanged += reports.Add;

        manager.RemoveConsent();

        // Withdrawal writes -1 and does not delete the key. A missing key would count as
        // unanswered, and HandleGdpr would show the window again.
        Assert.Equal(-1, game.Engine.Store.GetInt("cons"));
        Assert.False(manager.HasUserConsent);
        Assert.Equal([false], reports);
    }

    [Theory]
    [InlineData(false, "False")]
    [InlineData(true, "True")]
    public void Creation_logs_the_version_and_whether_an_answer_was_stored(bool answered, string printed)
    {
        // The capture has to start before the game and the manager exist, or the line logged at
        // creation would be missed.
        using var log = new LogCapture();
        using var game = ConsentGame.Start(seed: s => { if (answered) s.SetInt("cons", 1); });
        // Instance is read twice on purpose: the Single check below fails if the second read
        // creates and logs another manager.
        _ = UserConsentManager.Instance;
        _ = UserConsentManager.Instance;

        var line = Assert.Single(log.Texts, t => t.Contains("version initialized"));
        Assert.Equal($"[Korvane User Consent Manager] 3.1 version initialized!\nGDPR answer was received: {printed}.", line);
    }

    [Fact]
    public void The_window_stays_open_and_on_top_across_a_scene_load()
    {
        using var game = ConsentGame.Start();
        var manager = UserConsentManager.Instance;
        var calls = 0;
        manager.HandleGdpr(() => calls++);
        var window = ConsentGame.OnlyWindow(manager);

        // The window is still unanswered when the scene changes, so the window and the callback
        // waiting behind it both have to survive the load.
        game.Engine.Scenes.LoadScene(SceneNames.LevelMap);
        game.Step(2);

        Assert.True(window.IsAlive);
        var canvas = window.GetComponentInParent<Canvas>();
        Assert.True(canvas.SortingOrder >= 100);
        // Away from the card, a click lands on the dimmed screen, not on whatever lies below.
        var hit = game.Engine.Ui.Raycast(new System.Numerics.Vector2(20f, 20f));
        Assert.Equal("Dim", hit?.Name);

        game.Click(window.acceptBtn!.GameObject);
        Assert.Equal(1, calls);
        Assert.Equal(1, game.Engine.Store.GetInt("cons"));
    }

    [Fact]
    public void A_new_game_in_the_same_process_starts_with_a_new_manager()
    {
        UserConsentManager first;
        // The inner using disposes the first game, with its window still unanswered, before the
        // second one starts.
        using (var game = ConsentGame.Start())
        {
            first = UserConsentManager.Instance;
            first.HandleGdpr(() => { });
        }
        using var again = ConsentGame.Start(seed: s => s.SetInt("cons", 1));
        var second = UserConsentManager.Instance;
        Assert.NotSame(first, second);
        // Already false without a call to HandleGdpr: the new manager knows from its own store
        // that an answer exists, and the first game's open window is not carried over.
        Assert.False(second.NoAnsweredBefore);
        Assert.Empty(second.OpenWindows);
    }
}

internal static class ComponentExtensions
{
    /// <summary>
    /// Looks on the component's own object first and then climbs parent by parent, so the nearest
    /// match wins. It throws when the root is passed without a match, which spares callers a null
    /// check and makes a test fail with a clear message.
    /// </summary>
    public static T GetComponentInParent<T>(this Engine.Objects.Component component) where T : class
    {
        for (var t = component.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is { } found) return found;
        throw new InvalidOperationException($"No {typeof(T).Name} above {component}.");
    }
}
