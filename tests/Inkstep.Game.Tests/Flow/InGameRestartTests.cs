/*
 * Plays a level through the test host and checks the restart button offered during play: where it
 * stands, what a press does and when it goes. Playing starts the level and draws part of its
 * solution, so each test begins in the middle of a level. The layout test compares rectangles on
 * the canvas, and TargetCardOnCanvas first projects the card from the world into that same space.
 * The last test finishes the solution from the point where Playing stopped.
 */
using System.Numerics;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.UI;
using Inkstep.Game.Ads;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using Inkstep.Game.Puzzle;

namespace Inkstep.Game.Tests.Flow;

/// The restart button of play: it stays while the level is played, clear of the target card, the banner strip
/// and the skip button, and goes when the level ends; the restart button beside the settings slides away.
[Collection("Game")]
public class InGameRestartTests
{
    /// <summary>
    /// Draws just the first two entries of the solution, which puts the level in play without
    /// ending it. A level solved by two entries would be over here, and the tests that expect play
    /// would fail. The caller disposes the host.
    /// </summary>
    private static TestHost Playing(int level = 7)
    {
        var game = TestHost.Start(SceneNames.GamePlay, s => s.SetInt("CurLevel", level));
        game.Step(2);
        game.Swipe(Solver.Solve(game.CurrentLevel).Take(2));
        game.StepSeconds(1f);                   // the HUD slide has ended
        return game;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that share an edge do not overlap: with a from 0
    /// to 10 and b from 10 to 20, 10 &lt; 10 is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;

    /// The target card's picture on the canvas, from its four corners seen through the camera.
    private static Rect TargetCardOnCanvas(TestHost game)
    {
        var card = game.Engine.Scenes.Find("TargetCard")!.GetComponent<SpriteRenderer>()!;
        var cam = Camera.Main!;
        var centre = card.Transform.Position;
        var half = card.Size / 2f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // The card lies flat in the world's X-Z plane, so its height runs along Z. The box grows
        // around each projected corner from inverted limits, so the first corner sets both min and
        // max.
        foreach (var (dx, dz) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
        {
            var p = cam.WorldToScreenPoint(centre + new Vector3(dx * half.X, 0f, dz * half.Y));
            var c = game.Engine.Screen.ScreenToCanvas(new Vector2(p.X, p.Y));
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }
        return Rect.FromMinMax(min, max);
    }

    [Fact]
    public void During_play_the_restart_button_is_on_screen_pressable_and_clear_of_the_card_the_banner_and_the_skip_button()
    {
        using var game = Playing();
        Assert.Equal(GameCondition.InGame, UiManager.gameCondition);
        var restart = game.Engine.Scenes.Find("InGameRestartBut")!;
        Assert.Same(game.Flow.InGameRestartBut, restart);
        Assert.True(restart.ActiveInHierarchy);
        Assert.True(restart.GetComponent<Button>()!.IsInteractable);
        var rect = restart.RectTransform!.CanvasRect;
        Assert.True(rect.X >= 0f && rect.Y >= 0f && rect.Max.X <= RectTransform.CanvasWidth && rect.Max.Y <= RectTransform.CanvasHeight, $"{rect} is off the canvas");
        var hit = game.Engine.Ui.Raycast(rect.Center);
        // The ray may land on a picture or caption directly on the button, so a direct child
        // counts as a hit too.
        Assert.True(hit == restart || hit?.Transform.Parent?.GameObject == restart, $"a press there lands on {hit?.Name}");

        Assert.False(Overlap(rect, TargetCardOnCanvas(game)), "the target card");
        Assert.False(Overlap(rect, game.Flow.SkipButGO!.RectTransform!.CanvasRect), "the skip button");
        var bannerStrip = new Rect(0f, 0f, RectTransform.CanvasWidth, AdOverlay.BannerHeight);
        Assert.False(Overlap(rect, bannerStrip), "the banner strip");

        // The other restart button has slid out of sight.
        var early = game.Flow.RestartBut!.CanvasRect;
        Assert.True(early.Max.X <= 0f, $"the restart button beside the settings is still at {early}");
    }

    [Fact]
    public void A_press_during_play_starts_the_level_afresh()
    {
        using var game = Playing();
        Assert.True(game.Player.MovesMade > 0);
        game.Click(game.Engine.Scenes.Find("InGameRestartBut")!);
        game.Step(2);
        Assert.Equal(GameCondition.NotStarted, UiManager.gameCondition);
        Assert.Equal(0, game.Player.MovesMade);
        Assert.Equal(7, game.Store.GetInt("CurLevel"));
        Assert.DoesNotContain(game.Engine.Scenes.ActiveScene.Roots, o => o.Name == "Line");
    }

    [Fact]
    public void It_goes_when_the_level_ends()
    {
        using var game = Playing();
        // Solving again must give the same order as in Playing, because the first two entries are
        // already drawn.
        game.Swipe(Solver.Solve(game.CurrentLevel).Skip(2));
        game.Step();
        Assert.Equal(GameCondition.GameFinished, UiManager.gameCondition);
        Assert.False(game.Flow.InGameRestartBut!.ActiveInHierarchy);
    }
}
