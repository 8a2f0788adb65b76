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
        var figure = UiLayout.FigureOnCanvas(game.Engine);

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
