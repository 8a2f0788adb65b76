using System.Numerics;
using Inkstep.Engine.Objects;
using Inkstep.Game.Core;
using Inkstep.Game.Economy;

namespace Inkstep.Game.Tests.Economy;

/// Turning the pen shop's pages by dragging and with the arrows.
[Collection("Game")]
public class ShopPagingTests
{
    private const float W = RectTransform.CanvasWidth;

    /// A point over the grid, where a drag starts on a pen.
    private static readonly Vector2 OnGrid = new(540f, 1023f);

    private static float StripX(Shop shop) => shop.MainPages!.AnchoredPosition.X;

    private static void GoToPage(ShopScreen screen, int page)
    {
        for (var i = 0; i < page; i++)
        {
            screen.Tap("RightBut");
            screen.Host.StepSeconds(0.3f);
        }
        Assert.Equal(page, screen.Pens.CurPage);
    }

    [Theory]
    // Less than 2 % of the width: the strip stays where the finger left it.
    [InlineData(0, 16f, 0, 16f)]
    [InlineData(1, -16f, 1, -W - 16f)]
    // 2 % to 10 %: it settles back on the page.
    [InlineData(0, -54f, 0, 0f)]
    [InlineData(2, 100f, 2, -2f * W)]
    // More than 10 %: the page turns, or settles back at either end.
    [InlineData(0, -120f, 1, -W)]
    [InlineData(2, 162f, 1, -W)]
    [InlineData(0, 162f, 0, 0f)]
    [InlineData(3, -162f, 3, -3f * W)]
    public void A_release_turns_the_page_settles_back_or_leaves_the_strip_by_the_share_of_the_width_dragged(int startPage, float dx, int endPage, float endX)
    {
        using var screen = ShopScreen.Open(SceneNames.PenShop);
        var shop = screen.Pens;
        GoToPage(screen, startPage);

        screen.Host.Drag(OnGrid, OnGrid + new Vector2(dx, 0f));
        screen.Host.StepSeconds(0.3f);

        Assert.Equal(endPage, shop.CurPage);
        Assert.Equal(endX, StripX(shop), 2);
        // A drag is never a tap on the pen it started on.
        Assert.Equal(0, screen.Store.GetInt("CurrentPen"));
        Assert.Empty(screen.Host.Engine.Platform.OpenedLinks);
    }

    [Theory]
    [InlineData(0, 300f, 50f)]
    [InlineData(3, -300f, -3f * W - 50f)]
    public void The_strip_cannot_be_dragged_more_than_50_units_past_either_end(int startPage, float dx, float limit)
    {
        using var screen = ShopScreen.Open(SceneNames.PenShop);
        var shop = screen.Pens;
        GoToPage(screen, startPage);
        var host = screen.Host;

        host.PointerDown(OnGrid);
        for (var i = 1; i <= 6; i++) host.PointerMove(OnGrid + new Vector2(dx * i / 6f, 0f));
        Assert.Equal(limit, StripX(shop), 2);
        host.PointerUp(OnGrid + new Vector2(dx, 0f));
        host.StepSeconds(0.3f);
        Assert.Equal(-startPage * W, StripX(shop), 2);
    }

    [Fact]
    public void The_strip_follows_the_finger_while_it_is_held()
    {
        using var screen = ShopScreen.Open(SceneNames.PenShop);
        var host = screen.Host;
        host.PointerDown(OnGrid);
        host.PointerMove(OnGrid + new Vector2(-100f, 0f));
        host.PointerMove(OnGrid + new Vector2(-240f, 0f));
        Assert.Equal(-240f, StripX(screen.Pens), 2);
        host.PointerMove(OnGrid + new Vector2(-60f, 0f));
        Assert.Equal(-60f, StripX(screen.Pens), 2);
    }

    [Fact]
    public void The_arrows_step_through_the_pages_hide_at_the_ends_and_the_dots_follow()
    {
        using var screen = ShopScreen.Open(SceneNames.PenShop);
        var shop = screen.Pens;

        for (var page = 1; page <= 3; page++)
        {
            screen.Tap("RightBut");
            Assert.Equal(page, shop.CurPage);
            // A quarter of a second, eased, then exactly on the page.
            screen.Host.StepSeconds(0.1f);
            Assert.InRange(StripX(shop), -page * W + 1f, -(page - 1) * W - 1f);
            screen.Host.StepSeconds(0.2f);
            Assert.Equal(-page * W, StripX(shop), 3);
            Assert.Equal(shop.ActivePoint, shop.PagePoints[page]!.Color);
            Assert.Equal(shop.NotActivePoint, shop.PagePoints[page - 1]!.Color);
            Assert.True(shop.LeftBut!.ActiveSelf);
            Assert.Equal(page < 3, shop.RightBut!.ActiveSelf);
        }

        // The arrows pass −1 and +1; past the last page +1 only settles.
        shop.MovePages(1);
        Assert.Equal(3, shop.CurPage);

        for (var page = 2; page >= 0; page--)
        {
            screen.Tap("LeftBut");
            screen.Host.StepSeconds(0.3f);
            Assert.Equal(page, shop.CurPage);
            Assert.Equal(-page * W, StripX(shop), 3);
        }
        Assert.False(shop.LeftBut!.ActiveSelf);
        Assert.True(shop.RightBut!.ActiveSelf);
    }

    [Theory]
    // A full-screen window wider than the game's picture: bars beside it, left and right (where the next page
    // would lie if it were drawn).
    [InlineData(1920, 1080, 300f, 540f)]
    [InlineData(1920, 1080, 1500f, 540f)]
    // A window taller than the picture: bars above and below it.
    [InlineData(1080, 2400, 540f, 100f)]
    [InlineData(1080, 2400, 900f, 2330f)]
    public void A_drag_that_starts_in_the_bars_beside_the_picture_turns_the_page_and_a_tap_there_presses_nothing(int width, int height, float x, float y)
    {
        // Every pen of the first two pages could be chosen or asks for a video, if a tap reached it.
        using var screen = ShopScreen.Open(SceneNames.PenShop, s => { s.SetInt("OpenedPens", 9); s.SetInt("AvailablePens", 9); });
        var host = screen.Host;
        host.Engine.Screen.Resize(width, height);
        var from = new Vector2(x, y);

        host.Tap(from);
        host.StepSeconds(0.3f);
        Assert.Equal(0, screen.Store.GetInt("CurrentPen"));
        Assert.Equal("", screen.Store.GetString("RewardForTheVideo"));

        host.Drag(from, from + new Vector2(-300f, 0f));
        host.StepSeconds(0.3f);
        Assert.Equal(1, screen.Pens.CurPage);

        host.Tap(from);
        host.StepSeconds(0.3f);
        Assert.Equal(1, screen.Pens.CurPage);
        Assert.Equal(0, screen.Store.GetInt("CurrentPen"));
        Assert.Equal("", screen.Store.GetString("RewardForTheVideo"));
    }

    [Fact]
    public void A_short_tap_on_a_pen_still_chooses_it()
    {
        using var screen = ShopScreen.Open(SceneNames.PenShop, s => s.SetInt("OpenedPens", 3));
        var host = screen.Host;
        var pen7 = screen.Object("Pen_07").RectTransform!.CanvasRect.Center;
        host.Drag(pen7, pen7 + new Vector2(6f, 0f), moveFrames: 2);
        Assert.Equal(7, screen.Store.GetInt("CurrentPen"));
        Assert.Equal(0f, StripX(screen.Pens));
    }
}
