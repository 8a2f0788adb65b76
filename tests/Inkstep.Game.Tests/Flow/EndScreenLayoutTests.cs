using System.Numerics;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Rendering;
using Inkstep.Game.Ads;
using Inkstep.Game.Core;
using Inkstep.Game.Puzzle;

namespace Inkstep.Game.Tests.Flow;

/// Where the end of a level puts its texts and panels: clear of the figure the player has just drawn, of each
/// other and of the banner.
[Collection("Game")]
public class EndScreenLayoutTests
{
    /// The farthest a figure reaches on any board (the 5 × 5 grid spans ±2.3) and the half width of its strokes
    /// and dots, in board units.
    private const float Reach = 2.3f + 0.35f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_praise_and_the_panels_cover_nothing_of_the_figure_nor_each_other(bool newPen)
    {
        using var game = TestHost.Start(SceneNames.GamePlay, s =>
        {
            s.SetInt("CurLevel", 2);
            if (newPen) s.SetFloat("PenSliderVal", 2f / 3f);
        });
        game.Step();
        game.Swipe(Solver.Solve(game.CurrentLevel));
        game.RunUntilOrThrow(() => game.Flow.NextButGO!.ActiveSelf, 1200, "the next button");
        var flow = game.Flow;

        // The figure as the pulled-back camera shows it, for the largest board.
        var camera = Camera.Main!;
        var corners = new[] { (-Reach, -Reach), (Reach, -Reach), (-Reach, Reach), (Reach, Reach) }
            .Select(c => camera.WorldToScreenPoint(new Vector3(c.Item1, 0f, c.Item2)))
            .Select(s => game.Engine.Screen.ScreenToCanvas(new Vector2(s.X, s.Y))).ToList();
        var figure = Rect.FromMinMax(new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y)), new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y)));

        var parts = new List<(string Name, Rect Area)> { ("praise", flow.PerfectTextRT!.CanvasRect), ("next button", flow.NextButGO!.RectTransform!.CanvasRect) };
        if (newPen)
        {
            parts.Add(("new pen", flow.NewPenWithBG!.CanvasRect));
            parts.Add(("claim button", flow.ClaimBut!.CanvasRect));
        }
        else parts.Add(("reward", flow.GemsForLevel!.CanvasRect));

        foreach (var (name, area) in parts)
        {
            Assert.True(UiLayout.Gap(area, figure) >= 0f, $"the {name} covers the figure: {area} against {figure}");
            Assert.True(area.Y >= AdOverlay.BannerHeight, $"the {name} reaches under the banner: {area}");
            foreach (var (other, otherArea) in parts.Where(p => p.Name != name))
                Assert.True(UiLayout.Gap(area, otherArea) >= 8f, $"the {name} touches the {other}");
        }
    }
}
