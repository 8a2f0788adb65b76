/*
 * Checks the HUD of the playing scene: what it shows from stored progress, how the switches and
 * the frame updates change it, and when a level start is reported to analytics. At fills the
 * store, starts the scene and runs one step, so the HUD is already filled in when a test reads it.
 * Reports also depend on the static SDKManager.HasGaInitialized, which the analytics tests set
 * themselves, and on time passing in the host.
 */
using System.Numerics;
using Inkstep.Game.Analytics;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using Inkstep.Game.Puzzle;
using Inkstep.Services.GameAnalytics;

namespace Inkstep.Game.Tests.Flow;

/// <summary>
/// The game condition and the analytics flag are static, so these tests must not overlap with
/// others that use them.
/// </summary>
[Collection("Game")]
public class HudTests
{
    private static TestHost At(int level, Action<Engine.Storage.ProgressStore>? more = null)
    {
        // The extra values are written after the level, so a test could also override CurLevel
        // through them.
        var game = TestHost.Start(SceneNames.GamePlay, s => { s.SetInt("CurLevel", level); more?.Invoke(s); });
        game.Step();
        return game;
    }

    [Fact]
    public void The_hud_shows_the_stored_progress()
    {
        using var game = At(12, s => { s.SetInt("Gems", 340); s.SetInt("Keys", 2); s.SetFloat("PenSliderVal", 0.25f); });
        var flow = game.Flow;
        Assert.Equal("Level 12", flow.LevelText!.Value);
        Assert.Equal("340", flow.GemsCounter!.Value);
        Assert.Equal(0.25f, flow.PenSlider!.FillAmount);
        // With two stored keys, the first two slots carry the key sprite and the third a different
        // one.
        Assert.Same(flow.Key, flow.Keys[0]!.Sprite);
        Assert.Same(flow.Key, flow.Keys[1]!.Sprite);
        Assert.NotSame(flow.Key, flow.Keys[2]!.Sprite);
        Assert.Equal(GameCondition.NotStarted, UiManager.gameCondition);
    }

    /// <summary>
    /// The percentage is cut, not rounded: 0.6667 shows as 66%. The bar is still there at 17 pens
    /// and gone at 18, where the null skips the check of its text.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, "0%", true)]
    [InlineData(0.5f, 2, "50%", true)]
    [InlineData(0.6667f, 17, "66%", true)]
    [InlineData(0.4f, 18, null, false)]
    public void The_new_pen_bar_shows_the_stored_share_from_the_start_and_goes_once_every_bar_pen_is_out(float val, int pens, string? percent, bool shown)
    {
        using var game = At(12, s => { s.SetFloat("PenSliderVal", val); s.SetInt("AvailablePens", pens); });
        var flow = game.Flow;
        Assert.Equal(shown, flow.PenSlider!.Transform.Parent!.GameObject.ActiveInHierarchy);
        if (percent is not null) Assert.Equal(percent, flow.PenSliderPercent!.Value);
        Assert.Equal(!shown, flow.DisablePenSlider);
    }

    /// <summary>
    /// The two rows sit on either side of a price of 500, so exactly enough gems already counts as
    /// affordable.
    /// </summary>
    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    public void The_shop_badge_shows_once_the_next_pen_is_affordable(int gems, bool shown)
    {
        using var game = At(2, s => s.SetInt("Gems", gems));
        Assert.Equal(shown, game.Flow.ShopBadge!.ActiveSelf);
    }

    [Fact]
    public void The_switches_store_their_negated_state_and_sound_mutes_everything()
    {
        using var game = At(2);
        var flow = game.Flow;
        // The stored value is negated: 1 means off, and a fresh store counts as on. The first
        // press therefore stores 1 and sets the volume to 0.
        flow.SoundButFunc();
        Assert.Equal(1, game.Store.GetInt("Sound"));
        Assert.Equal(0f, game.Engine.Audio.ListenerVolume);
        Assert.Same(flow.Sound_1, flow.SoundBut!.Sprite);
        flow.SoundButFunc();
        Assert.Equal(0, game.Store.GetInt("Sound"));
        Assert.Equal(1f, game.Engine.Audio.ListenerVolume);
        flow.VibrButFunc();
        Assert.Equal(1, game.Store.GetInt("Vibr"));
        flow.VibrButFunc();
        Assert.Equal(0, game.Store.GetInt("Vibr"));
    }

    /// <summary>
    /// The scale is held between 0 and 1.1, and a value inside that range passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(1.3f, 1.1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.5f, 0.5f)]
    public void The_triple_button_scale_is_clamped_every_frame(float set, float expected)
    {
        using var game = At(2);
        game.Flow.GetX3But!.LocalScale = new Vector3(set, set, set);
        game.Step();
        Assert.Equal(expected, game.Flow.GetX3But.LocalScale.X);
    }

    [Fact]
    public void The_level_start_is_reported_once_analytics_is_ready_and_not_for_a_replay()
    {
        using var game = At(8);
        game.Engine.Services.Get<IGameAnalytics>().Initialize();
        // Four seconds pass while the flag is not yet set. The report must still go out within 1.2
        // seconds of setting it, so the flow has to keep retrying rather than try only at the
        // start.
        game.StepSeconds(4f);
        SDKManager.HasGaInitialized = true;
        game.StepSeconds(1.2f);
        Assert.Single(game.Events.Named("progression"), e => (string?)e["name"] == "Level_8" && (string?)e["status"] == "Start");
        Assert.Equal(8, game.Store.GetInt("lastReportedLevel"));

        // A replay of the same level in the same run reports nothing new.
        using var replay = At(8, s => s.SetInt("lastReportedLevel", 8));
        replay.Engine.Services.Get<IGameAnalytics>().Initialize();
        SDKManager.HasGaInitialized = true;
        replay.StepSeconds(2f);
        // Analytics is ready here as well, so what holds the report back is lastReportedLevel
        // being equal to the current level.
        Assert.Empty(replay.Events.Named("progression"));
    }

    [Fact]
    public void Without_analytics_the_start_report_is_tried_seven_times_then_dropped()
    {
        using var game = At(5);
        game.StepSeconds(20f);
        // Twenty seconds are enough for the retries to run out: the counter rests at 6 and no
        // further call is scheduled. The level is not marked as reported, so lastReportedLevel
        // keeps its default of 0.
        Assert.Equal(6f, game.Flow.levelReportRetry);
        Assert.False(game.Flow.IsInvoking(nameof(UiManager.LogLevelStartEvent)));
        Assert.Equal(0, game.Store.GetInt("lastReportedLevel"));
    }

    [Fact]
    public void The_first_swipe_slides_the_buttons_away()
    {
        using var game = At(2);
        // Only the first stroke of the solution is played, which is enough to set the buttons
        // moving.
        game.Swipe(Solver.Solve(game.CurrentLevel)[0]);
        game.StepSeconds(1f);
        // The ranges leave a few units of tolerance around the end positions, with the restart
        // button on the negative side and the shop button on the positive side.
        Assert.InRange(game.Flow.RestartBut!.AnchoredPosition.X, -112f, -109f);
        Assert.InRange(game.Flow.ShopButton!.AnchoredPosition.X, 123f, 126f);
        // One second after the swipe, the skip button's animation is still waiting to be invoked.
        Assert.True(game.Flow.IsInvoking(nameof(UiManager.EnableSkipButtonAnim)));
    }
}
