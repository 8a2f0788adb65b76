using Inkstep.Game.Core;
namespace Inkstep.Game.Economy;

/// The star button: each press below three stars adds a star; with three stars the next press opens the
/// next board for free, behind the same random-pick show as a purchase, and the count starts again.
public sealed partial class BoardsShop
{
    public void UnlockButtonRV()
    {
        var store = Engine.Store;
        if (Stars < StarsForBoard)
        {
            UnlockRVBoardFunc();
            return;
        }
        // NOTE: the button stays up while the show runs; nothing opens past the ninth board.
        if (OpenedBoards >= BoardCount) return;
        StartRoutine(RandomUnlockAnim());
        store.Set(SavedKeys.OpenedBoardsRV, OpenedBoards + 1);
        store.Set(SavedKeys.RVstarsBoard, 0);
        AfterStarUnlock();
        SetText(RVCount, 0 + "/3");
    }

    /// Counts a star.
    public void UnlockRVBoardFunc()
    {
        var store = Engine.Store;
        store.Set(SavedKeys.RVstarsBoard, Stars + 1);
        store.Set(SavedKeys.RewardForTheVideo, "");
        if (Stars >= StarsForBoard) StarReady();
        SetText(RVCount, Stars + "/3");
    }

    /// Three stars: the star button shows it is ready to open a board.
    private void StarReady()
    {
        if (UnlockButtonGORV?.GetComponent<Engine.UI.Image>() is { } look) look.Sprite = UnlockedButtonGORV;
        UnlockButtonGO?.SetActive(false);
        UnlockButtonBoards?.SetActive(true);
        UnlockButtonReady?.SetActive(false);
    }

    /// A board was opened by stars.
    private void AfterStarUnlock()
    {
        if (UnlockButtonGORV?.GetComponent<Engine.UI.Image>() is { } look) look.Sprite = DefaultButtonGORV;
        UnlockButtonGO?.SetActive(false);
        UnlockButtonBoards?.SetActive(false);
        UnlockButtonReady?.SetActive(true);
    }
}
