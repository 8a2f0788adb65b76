/*
 * Opens the board shop and the board picker one after the other on equal saves and compares which
 * boards each shows as open, where the frame lies and what a purchase gives. OpenInShop and
 * OpenInPicker read the same fact from different signs, since the shop marks closed boards with a
 * picture and the picker hides them.
 */
using Inkstep.Engine.UI;
using Inkstep.Game.Core;
using Inkstep.Game.Economy;

namespace Inkstep.Game.Tests.Economy;

/// The board shop and the board picker read the same saved progress the same way: the same boards are the
/// player's on both, and a purchase on either opens the same next board.
[Collection("Game")]
public class BoardScreensAgreeTests
{
    /// <summary>
    /// Goes through the boards by number, so the result is ascending and not in opening order. That
    /// is why the expected sets below are sorted: 0, 2, 7, 6, 3, 8 is written 0, 2, 3, 6, 7, 8.
    /// </summary>
    private static int[] OpenInShop(ShopScreen screen) =>
        Enumerable.Range(0, 9).Where(b => screen.Object($"Board_{b}").GetComponent<Image>()!.Sprite != screen.Boards.LockedPensButton).ToArray();

    private static int[] OpenInPicker(ShopScreen screen) =>
        Enumerable.Range(0, 9).Where(b => screen.Shown($"Board_{b}")).ToArray();

    [Theory]
    [InlineData(1, 0, new[] { 0 })]
    [InlineData(2, 2, new[] { 0, 2 })]
    [InlineData(3, 7, new[] { 0, 2, 7 })]
    [InlineData(3, 0, new[] { 0, 2, 7 })]
    [InlineData(6, 8, new[] { 0, 2, 3, 6, 7, 8 })]
    [InlineData(9, 4, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 })]
    public void Both_screens_show_the_same_boards_open_and_frame_the_board_in_use(int opened, int current, int[] open)
    {
        void Save(Engine.Storage.ProgressStore s)
        {
            s.SetInt("OpenedBoardsRV", opened);
            s.SetInt("CurrentBoard", current);
        }
        using (var shop = ShopScreen.Open(SceneNames.BoardsShop, Save))
        {
            Assert.Equal(open, OpenInShop(shop));
            // The shop places a board by its number, the picker by its turn in the opening order.
            // Board 7 with three open lies in cell 7 here but in slot 2 there, so the picker's
            // frame is compared with the board itself.
            Assert.Equal(Shop.CellPosition(current), shop.Boards.CurPenFrame!.AnchoredPosition);
        }
        using var picker = ShopScreen.Open(SceneNames.BoardPicker, Save);
        Assert.Equal(open, OpenInPicker(picker));
        Assert.True(picker.Picker.CurBoardFrame!.GameObject.ActiveSelf);
        Assert.Equal(picker.Object($"Board_{current}").RectTransform!.AnchoredPosition, picker.Picker.CurBoardFrame.AnchoredPosition);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 6)]
    [InlineData(8, 4)]
    public void A_purchase_on_either_screen_opens_and_chooses_the_same_next_board(int opened, int next)
    {
        void Save(Engine.Storage.ProgressStore s)
        {
            s.SetInt("OpenedBoardsRV", opened);
            s.SetInt("Gems", 1000);
        }
        using (var shop = ShopScreen.Open(SceneNames.BoardsShop, Save))
        {
            shop.Tap("UnlockButton");
            shop.Host.StepSeconds(3f);          // the random-pick show
            Assert.Equal(next, shop.Store.GetInt("CurrentBoard"));
            Assert.Contains(next, OpenInShop(shop));
        }
        // The picker starts from the same save again, not from what the shop left behind, so both
        // purchases begin with equal boards and gems.
        using var picker = ShopScreen.Open(SceneNames.BoardPicker, Save);
        picker.Tap("UnlockButton");
        Assert.Equal(next, picker.Store.GetInt("CurrentBoard"));
        Assert.Equal(opened + 1, picker.Store.GetInt("OpenedBoardsRV"));
        Assert.Contains(next, OpenInPicker(picker));
    }
}
