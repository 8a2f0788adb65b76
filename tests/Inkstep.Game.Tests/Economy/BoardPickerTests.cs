/*
 * Opens the board picker on a prepared save through ShopScreen, taps objects by name and compares
 * the store, the pictures and the positions. The save holds only how many boards are open, in
 * OpenedBoardsRV; which ones they are follows from that many first entries of
 * BoardsShop.OpenOrder. Slots and board numbers are therefore different things, and a purchase or
 * a paid video raises the count, chooses the new board and moves the purchase slot.
 */
using Inkstep.Engine.UI;
using Inkstep.Game.Core;
using Inkstep.Game.Economy;

namespace Inkstep.Game.Tests.Economy;

/// The board picker: only open boards are shown, in their opening order from the first slot, and the purchase
/// slot sits where the next one will appear.
[Collection("Game")]
public class BoardPickerTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(9)]
    public void The_picker_fills_its_first_slots_with_the_open_boards_and_puts_the_purchase_slot_on_the_next(int opened)
    {
        using var screen = ShopScreen.Open(SceneNames.BoardPicker, s => s.SetInt("OpenedBoardsRV", opened));
        for (var slot = 0; slot < 9; slot++)
        {
            var board = BoardsShop.OpenOrder[slot];
            // The right side is compared first, so this reads "shown exactly when slot is below
            // opened". With 3 open, slots 0 to 2 are shown and 3 to 8 hidden.
            Assert.True(screen.Shown($"Board_{board}") == slot < opened, $"board {board} shown");
            // Hidden boards are placed too, which is why the purchase slot can later be compared
            // with the place of a board that is not open yet.
            Assert.Equal(Shop.CellPosition(slot), screen.Object($"Board_{board}").RectTransform!.AnchoredPosition);
        }

        // With all nine open there is no next slot, so both ways to get a board must be gone.
        Assert.Equal(opened < 9, screen.Shown("UnlockButton"));
        Assert.Equal(opened < 9, screen.Shown("BoardVideoButton"));
        if (opened < 9)
            Assert.Equal(Shop.CellPosition(opened), screen.Object("UnlockButton").RectTransform!.AnchoredPosition);
    }

    [Fact]
    public void Buying_opens_and_chooses_the_next_board_at_once_and_the_slot_moves_on()
    {
        using var screen = ShopScreen.Open(SceneNames.BoardPicker, s =>
        {
            s.SetInt("OpenedBoardsRV", 3);
            s.SetInt("Gems", 1500);
        });
        var picker = screen.Picker;
        var slot = picker.UnlockButtonGO!.GetComponent<Image>()!;
        Assert.Same(picker.ActiveBut, slot.Sprite);
        Assert.Equal("1000", screen.Text("Price"));

        screen.Tap("UnlockButton");
        // The opening order begins 0, 2, 7, 6, 3. Three boards are open, so the fourth, board 6,
        // is bought, and 1500 gems less the price of 1000 leave 500.
        Assert.Equal(6, screen.Store.GetInt("CurrentBoard"));
        Assert.Equal(4, screen.Store.GetInt("OpenedBoardsRV"));
        Assert.Equal(500, screen.Store.GetInt("Gems"));
        Assert.Equal("500", screen.Text("GemsCount"));
        Assert.True(screen.Shown("Board_6"));
        Assert.Equal(screen.Object("Board_6").RectTransform!.AnchoredPosition, picker.CurBoardFrame!.AnchoredPosition);
        // Board 3 is the fifth in the order and still hidden, so its place is where the purchase
        // slot must now lie.
        Assert.Equal(screen.Object("Board_3").RectTransform!.AnchoredPosition, picker.UnlockButtonGO.RectTransform!.AnchoredPosition);
        Assert.Same(picker.InActiveBut, slot.Sprite);

        // Too few gems now: the slot does nothing.
        screen.Tap("UnlockButton");
        Assert.Equal(4, screen.Store.GetInt("OpenedBoardsRV"));
    }

    [Fact]
    public void A_paid_board_video_opens_the_next_board_for_free()
    {
        using var screen = ShopScreen.Open(SceneNames.BoardPicker, s => s.SetInt("OpenedBoardsRV", 8));
        screen.Tap("BoardVideoButton");
        Assert.Equal("Board", screen.Store.GetString("RewardForTheVideo"));

        // Setting this flag stands for a video watched to its end. The picker picks it up on the
        // next frame and clears it, so one video pays only once.
        BulletsCustomizeSceneManager.BoardsRVwatched = true;
        screen.Host.Step();
        Assert.False(BulletsCustomizeSceneManager.BoardsRVwatched);
        Assert.Equal(9, screen.Store.GetInt("OpenedBoardsRV"));
        Assert.Equal(4, screen.Store.GetInt("CurrentBoard"));
        Assert.Equal("", screen.Store.GetString("RewardForTheVideo"));
        Assert.False(screen.Shown("UnlockButton"));
        Assert.False(screen.Shown("BoardVideoButton"));

        // A second one has nothing left to open.
        BulletsCustomizeSceneManager.BoardsRVwatched = true;
        screen.Host.Step();
        Assert.Equal(9, screen.Store.GetInt("OpenedBoardsRV"));
    }

    [Fact]
    public void Any_shown_board_can_be_chosen_and_the_gem_counter_follows_the_store_every_frame()
    {
        using var screen = ShopScreen.Open(SceneNames.BoardPicker, s => s.SetInt("OpenedBoardsRV", 4));
        screen.Press("Board_1");                 // not open: a press changes nothing
        // The save has no board in use, and a number that was never stored reads as 0.
        Assert.Equal(0, screen.Store.GetInt("CurrentBoard"));
        screen.Tap("Board_2");
        Assert.Equal(2, screen.Store.GetInt("CurrentBoard"));
        Assert.Equal(screen.Object("Board_2").RectTransform!.AnchoredPosition, screen.Picker.CurBoardFrame!.AnchoredPosition);

        // The gems are written straight to the store, past the picker, so only its own reading in
        // the next frame can change the label.
        screen.Store.SetInt("Gems", 77);
        screen.Host.Step();
        Assert.Equal("77", screen.Text("GemsCount"));
    }

    /// <summary>
    /// With two open, the boards are 0 and 2. Board 1 comes later in the order, so it stays closed
    /// although its number is below the count.
    /// </summary>
    [Theory]
    [InlineData(2, 0, true)]
    [InlineData(2, 2, true)]
    [InlineData(2, 1, false)]
    public void The_frame_shows_only_on_a_board_the_picker_shows(int opened, int current, bool shown)
    {
        // A board in use that is not open (a save edited by hand) has no slot to frame.
        using var screen = ShopScreen.Open(SceneNames.BoardPicker, s =>
        {
            s.SetInt("OpenedBoardsRV", opened);
            s.SetInt("CurrentBoard", current);
        });
        Assert.Equal(shown, screen.Picker.CurBoardFrame!.GameObject.ActiveSelf);
    }
}
