using System.Numerics;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.UI;
using Inkstep.Game.Ads;
using Inkstep.Game.Core;
using Inkstep.Game.Puzzle;

namespace Inkstep.Game.Tests.Flow;

/// The rate banner of level 11: one row of stars, and clear of every button, of the ad banner's strip and of
/// the figure the player draws, before the first swipe and in play.
[Collection("Game")]
public class RateBannerLayoutTests
{
    private static bool Under(Engine.Objects.Transform? t, Engine.Objects.Transform root)
    {
        for (; t is not null; t = t.Parent)
            if (t == root) return true;
        return false;
    }

    private static Rect Union(Rect a, Rect b) => Rect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_banner_covers_no_button_nor_the_ad_strip_nor_the_figure(bool inPlay)
    {
        using var game = TestHost.Start(SceneNames.GamePlay, s => s.SetInt("CurLevel", 11));
        game.Step(2);
        if (inPlay)
        {
            game.Swipe(Solver.Solve(game.CurrentLevel).Take(1));
            game.Step(60);
        }
        var banner = game.Levels.AndroidRateBanner!;
        Assert.True(banner.ActiveInHierarchy);

        // What the banner draws: its card and everything on it (the close button sits on its corner).
        var area = banner.RectTransform!.CanvasRect;
        foreach (var part in UiLayout.WithComponent<Graphic>(banner.Transform)) area = Union(area, part.RectTransform!.CanvasRect);

        var buttons = game.Engine.Scenes.FindObjectsOfType<Button>()
            .Where(b => !Under(b.Transform, banner.Transform) && b.GameObject.GetComponent<Image>() is { } i && i.EffectiveAlpha > 0f)
            .ToList();
        Assert.Contains(buttons, b => b.GameObject.Name == (inPlay ? "InGameRestartBut" : "ShopButton"));
        foreach (var button in buttons)
        {
            var rect = button.GameObject.RectTransform!.CanvasRect;
            Assert.True(UiLayout.Gap(area, rect) >= 8f, $"the rate banner {area} touches {button.GameObject.Name} {rect}");
        }
        Assert.True(area.Y >= AdOverlay.BannerHeight + 8f, $"the rate banner {area} reaches into the ad strip");

        var figureBottom = UiLayout.FigureOnCanvas(game.Engine).Y;
        Assert.True(area.Max.Y <= figureBottom, $"the rate banner {area} reaches over the figure, whose lowest point is at {figureBottom}");
    }

    [Fact]
    public void The_banner_shows_one_row_of_stars()
    {
        using var game = TestHost.Start(SceneNames.GamePlay, s => s.SetInt("CurLevel", 11));
        game.Step(2);
        var banner = game.Levels.AndroidRateBanner!;
        var stars = UiLayout.WithComponent<Image>(banner.Transform)
            .Where(g => g.GetComponent<Image>()!.Sprite?.Path.EndsWith("/star.svg", StringComparison.Ordinal) == true && g.Transform.Parent == banner.Transform)
            .Select(g => g.RectTransform!.CanvasRect).ToList();
        Assert.Equal(5, stars.Count);
        Assert.All(stars, s => Assert.Equal(stars[0].Center.Y, s.Center.Y, 0.01f));
        // The banner's own picture is the card under them and draws no stars of its own.
        var art = banner.GetComponent<Image>()!.Sprite!.Path;
        Assert.DoesNotContain("<polygon", File.ReadAllText(Path.Combine(TestHost.RepoRoot, "assets", art)));
    }
}
