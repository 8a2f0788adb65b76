/*
 * Checks the board shop scene by opening it through ShopScreen with seeded progress, pressing its
 * buttons by name and comparing the stored counters with the sprites and labels shown. Gems,
 * OpenedBoardsRV, RVstarsBoard and CurrentBoard in the store carry the state between presses, so a
 * seeded value puts the shop straight into the middle of its progress. A press settles the price
 * and the count of open boards first, while the new board becomes the current one only after a
 * short highlight, which is why tests advance the host before they read it. The second class
 * measures where the bottom buttons stand once the stars have changed which of them are visible.
 */
using System.Globalization;
using Inkstep.Engine.Objects;
using Inkstep.Engine.UI;
using Inkstep.Game.Ads;
using Inkstep.Game.Core;
using Inkstep.Game.Economy;

namespace Inkstep.Game.Tests.Economy;

/// The board shop: its unlock order, purchases, the star button and gems for a video.
[Collection("Game")]
public class BoardShopTests
{
    /// <summary>
    /// The stored value is a count, not a board number: it opens that many boards from the front of
    /// the order 0, 2, 7, 6, 3, 8, 1, 5, 4. A count of 5 therefore opens 0, 2, 7, 6 and 3, while
    /// board 1 stays locked until seven are open.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(2, new[] { 0, 2 })]
    [InlineData(5, new[] { 0, 2, 7, 6, 3 })]
    [InlineData(9, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 })]
    public void The_shop_shows_and_lets_choose_the_first_boards_of_its_order(int opened, int[] open)
    {
        using var screen = ShopScreen.Open(SceneNames.BoardsShop, s => s.SetInt("OpenedBoardsRV", opened));
        var shop = screen.Boards;
        for (var board = 0; board < BoardsShop.BoardCount; board++)
        {
            var look = screen.Object($"Board_{board}").GetComponent<Image>()!.Sprite;
            Assert.True(open.Contains(board) == (look != shop.LockedPensButton), $"board {board} looks open: {look != shop.LockedPensButton}");
            // No board has the number 99, so a press that is ignored cannot leave a value that
            // looks like a choice.
            screen.Store.SetInt("CurrentBoard", 99);
            screen.Press($"Board_{board}");
            Assert.True(open.Contains(board) == (screen.Store.GetInt("CurrentBoard") == board), $"board {board} chosen");
        }
        Assert.Equal(opened < 9, screen.Shown("UnlockButton"));
        Assert.Equal(opened < 9, screen.Shown("StarButton"));
        Assert.Equal(opened < 9, screen.Shown("AddGemsButton"));
    }

    [Fact]
    public void Eight_purchases_open_the_boards_in_the_order_2_7_6_3_8_1_5_4_for_7500_gems()
    {
        using var screen = ShopScreen.Open(SceneNames.BoardsShop, s => s.SetInt("Gems", 7500));
        var shop = screen.Boards;
        // Board 0 is missing because it is open from the start, so the first purchase raises the
        // count to 2.
        int[] order = [2, 7, 6, 3, 8, 1, 5, 4];
        var gems = 7500;
        for (var k = 0; k < order.Length; k++)
        {
            // The first board costs 500 and the other seven 1000 each: 500 + 7 × 1000 = 7500,
            // which leaves exactly nothing at the end.
            var price = k == 0 ? 500 : 1000;
            Assert.Equal(price.ToString(CultureInfo.InvariantCulture), shop.UnlockPrice!.Value);
            screen.Tap("UnlockButton");
            gems -= price;
            Assert.Equal(gems, screen.Store.GetInt("Gems"));
            Assert.Equal(2 + k, screen.Store.GetInt("OpenedBoardsRV"));
            // Gems and count are already settled here, but the choice of the new board waits for
            // the highlight to finish, so the host runs on until it arrives.
            screen.Host.RunUntilOrThrow(() => screen.Store.GetInt("CurrentBoard") == order[k], 200, $"purchase {k + 1}");
            Assert.Equal(Shop.CellPosition(order[k]), shop.CurPenFrame!.AnchoredPosition);
        }
        Assert.Equal(0, screen.Store.GetInt("Gems"));
        Assert.False(screen.Shown("UnlockButton"));
        Assert.False(screen.Shown("StarButton"));
        Assert.False(screen.Shown("AddGemsButton"));

        // Nothing opens past the ninth board.
        shop.UnlockButton();
        // The buttons are hidden by now, so the handlers are called directly to show that the
        // count stays at 9.
        shop.UnlockButtonRV();
        Assert.Equal(9, screen.Store.GetInt("OpenedBoardsRV"));
    }

    [Fact]
    public void Three_presses_of_the_star_button_collect_three_stars_and_the_fourth_opens_the_next_board_for_free()
    {
        using var screen = ShopScreen.Open(SceneNames.BoardsShop, s =>
        {
            s.SetInt("Gems", 5000);
            // A leftover request for gems is seeded so that the loop below can see a star press
            // clear it.
            s.SetString("RewardForTheVideo", "Add100Gems");
        });
        var shop = screen.Boards;
        var star = shop.UnlockButtonGORV!.GetComponent<Image>()!;

        foreach (var expected in new[] { "1/3", "2/3" })
        {
            screen.Tap("StarButton");
            Assert.Equal(expected, shop.RVCount!.Value);
            Assert.Equal("", screen.Store.GetString("RewardForTheVideo"));
            Assert.True(screen.Shown("UnlockButton"));
            Assert.Same(shop.DefaultButtonGORV, star.Sprite);
        }

        screen.Tap("StarButton");
        Assert.Equal("3/3", shop.RVCount!.Value);
        Assert.Equal(3, screen.Store.GetInt("RVstarsBoard"));
        Assert.Same(shop.UnlockedButtonGORV, star.Sprite);
        // The third star only swaps the buttons: buying gives way to UnlockButtonBoards, and the
        // count of boards is still at its default of 1.
        Assert.False(screen.Shown("UnlockButton"));
        Assert.True(screen.Shown("UnlockButtonBoards"));
        Assert.False(screen.Shown("UnlockButtonReady"));
        Assert.Equal(1, screen.Store.GetInt("OpenedBoardsRV", 1));

        screen.Tap("StarButton");
        Assert.Equal("0/3", shop.RVCount!.Value);
        Assert.Equal(0, screen.Store.GetInt("RVstarsBoard"));
        Assert.Equal(2, screen.Store.GetInt("OpenedBoardsRV"));
        // The full set of stars pays for this board, so the balance stays at 5000 although a
        // purchase would have cost 500.
        Assert.Equal(5000, screen.Store.GetInt("Gems"));
        Assert.Same(shop.DefaultButtonGORV, star.Sprite);
        Assert.False(screen.Shown("UnlockButton"));
        Assert.False(screen.Shown("UnlockButtonBoards"));
        Assert.True(screen.Shown("UnlockButtonReady"));

        screen.Host.RunUntilOrThrow(() => screen.Store.GetInt("CurrentBoard") == 2, 200, "the free board");
        // PensButtons follows the unlock order, not the board numbers: index 1 holds board 2, the
        // second board to open.
        Assert.NotSame(shop.LockedPensButton, shop.PensButtons[1]!.Sprite);
    }

    [Fact]
    public void Three_stored_stars_make_the_star_button_ready_when_the_shop_opens()
    {
        // No press is made here, so the ready look must come from the stored count as the shop
        // opens.
        using var screen = ShopScreen.Open(SceneNames.BoardsShop, s => s.SetInt("RVstarsBoard", 3));
        Assert.Equal("3/3", screen.Boards.RVCount!.Value);
        Assert.Same(screen.Boards.UnlockedButtonGORV, screen.Boards.UnlockButtonGORV!.GetComponent<Image>()!.Sprite);
        Assert.True(screen.Shown("UnlockButtonBoards"));
        Assert.False(screen.Shown("UnlockButton"));
    }

    [Fact]
    public void The_gems_button_asks_for_a_video_that_pays_100_gems_and_may_make_a_board_affordable()
    {
        // 400 is below the first price of 500, so the buy button starts inactive and a tap on it
        // opens nothing.
        using var screen = ShopScreen.Open(SceneNames.BoardsShop, s => s.SetInt("Gems", 400));
        var shop = screen.Boards;
        var buy = shop.UnlockButtonGO!.GetComponent<Image>()!;
        Assert.Same(shop.UnlockButtonGOInactive, buy.Sprite);
        screen.Tap("UnlockButton");
        Assert.Equal(1, screen.Store.GetInt("OpenedBoardsRV", 1));

        screen.Tap("AddGemsButton");
        Assert.Equal("Add100Gems", screen.Store.GetString("RewardForTheVideo"));
        // The static flag is how a watched video reaches the shop. It is set by hand here, and the
        // next step must pay 100 gems and clear it, or the reward would be paid again.
        AdsManager.GetRewardGems = true;
        screen.Host.Step();
        Assert.False(AdsManager.GetRewardGems);
        // 400 + 100 = 500, exactly the price, which proves that an equal balance is enough to buy.
        Assert.Equal("500", shop.GemsCount!.Value);
        Assert.Same(shop.UnlockButtonGOActive, buy.Sprite);
    }

    [Fact]
    public void The_eighth_unlock_lights_only_the_last_button_and_opens_board_4()
    {
        using var screen = ShopScreen.Open(SceneNames.BoardsShop, s =>
        {
            s.SetInt("OpenedBoardsRV", 8);
            s.SetInt("Gems", 1000);
        });
        var shop = screen.Boards;
        screen.Host.Click(shop.UnlockButtonGO!);
        // With eight boards open only the last place in the order is locked, so the highlight has
        // a single button to land on: index 8, which is board 4.
        Assert.Same(shop.RandomUnlockImage, shop.PensButtons[8]!.Sprite);
        Assert.Equal(1, shop.PensButtons.Count(b => b!.Sprite == shop.RandomUnlockImage));
        screen.Host.StepSeconds(0.15f);
        Assert.Equal(4, screen.Store.GetInt("CurrentBoard"));
        Assert.NotSame(shop.LockedPensButton, shop.PensButtons[8]!.Sprite);
    }
}

/// The board shop's row of buttons at the bottom keeps what it shows centred.
[Collection("Game")]
public class BoardShopButtonRowTests
{
    /// <summary>
    /// Listed from left to right. Filtering this array keeps that order, so the first and last
    /// names found give the outer edges of the row.
    /// </summary>
    private static readonly string[] Row = ["UnlockButton", "StarButton", "AddGemsButton"];

    /// <summary>
    /// Three stars, whether stored or reached by a press from two, hide the buy button. A press
    /// with three already stored spends them on a board, and the buy button is still hidden just
    /// after it.
    /// </summary>
    [Theory]
    // Stored stars, presses of the star button, the buttons shown then.
    [InlineData(0, 0, new[] { "UnlockButton", "StarButton", "AddGemsButton" })]
    [InlineData(3, 0, new[] { "StarButton", "AddGemsButton" })]
    [InlineData(2, 1, new[] { "StarButton", "AddGemsButton" })]
    [InlineData(3, 1, new[] { "StarButton", "AddGemsButton" })]
    public void The_buttons_shown_stand_centred_on_the_screen_and_clear_of_each_other(int stars, int presses, string[] shown)
    {
        using var screen = ShopScreen.Open(SceneNames.BoardsShop, s => s.SetInt("RVstarsBoard", stars));
        for (var i = 0; i < presses; i++) screen.Tap("StarButton");
        screen.Host.Step();

        Assert.Equal(shown, Row.Where(screen.Shown));
        var rects = shown.Select(n => screen.Object(n).RectTransform!.CanvasRect).ToList();
        var left = rects[0].X;
        // The free space right of the last button. It must equal the left edge of the first one,
        // which holds only when the visible group is centred, whether two or three buttons are in
        // it.
        var right = RectTransform.CanvasWidth - rects[^1].Max.X;
        Assert.Equal(left, right, 1);
        // The lower bound keeps neighbours from touching, and the upper one catches a hole left
        // where a hidden button used to stand.
        for (var i = 1; i < rects.Count; i++) Assert.InRange(UiLayout.Gap(rects[i - 1], rects[i]), 16f, 80f);
    }
}
