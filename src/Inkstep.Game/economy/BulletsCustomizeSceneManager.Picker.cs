using System.Globalization;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.UI;
using Inkstep.Game.Ads;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;

namespace Inkstep.Game.Economy;

/// The board picker: a plain grid that shows only the open boards. Boards open in the board shop's order
/// (<see cref="BoardsShop.OpenOrder"/>), so both screens show the same boards as the player's; the grid holds
/// them in that order, and the purchase button stands on the slot where the next board will appear and opens
/// it at once; a rewarded video opens it for free. The board opened is selected straight away.
public sealed partial class BulletsCustomizeSceneManager
{
    public const int BoardCount = 9;

    /// The reward word of the free board's video.
    public const string BoardRewardWord = "Board";

    /// The price of the next board is entry "OpenedBoardsRV" − 1.
    public int[] Prices = [500, 1000, 1000, 1000, 1000, 1000, 1000, 1000, 1000, 1000, 1000, 1000, 1000];

    // Wired by the scene.
    /// The board buttons by board index.
    public Image?[] BoardsButtons = new Image?[BoardCount];
    public GameObject? UnlockButtonGO;
    public Sprite? ActiveBut;
    public Sprite? InActiveBut;
    public RectTransform? CurBoardFrame;
    public Text? PriceText;
    public Text? CoinsText;
    /// The button that asks for the free board's video; hidden with the purchase button.
    public GameObject? BoardVideoButtonGO;

    private int OpenedBoards => Engine.Store.Get(SavedKeys.OpenedBoardsRV);

    private int Gems => Engine.Store.Get(SavedKeys.Gems);

    /// The price of the next board, or null past the list.
    public int? NextPrice(int openedBoards)
    {
        var i = openedBoards - 1;
        return i >= 0 && i < Prices.Length ? Prices[i] : null;
    }

    protected override void Start()
    {
        BoardsRVwatched = false;
        UpdateButtons();
        Engine.Audio.ListenerVolume = Engine.Store.Get(SavedKeys.Sound) == 0 ? 1f : 0f;
    }

    protected override void Update()
    {
        if (BoardsRVwatched)
        {
            UnlockRVBoardFunc();
            BoardsRVwatched = false;
        }
        if (CoinsText is not null) CoinsText.Value = Gems.ToString(CultureInfo.InvariantCulture);
    }

    /// Whether the board is one of the open ones: the first "OpenedBoardsRV" boards of the opening order.
    public bool IsOpen(int board)
    {
        var at = Array.IndexOf(BoardsShop.OpenOrder, board);
        return at >= 0 && at < OpenedBoards;
    }

    /// The board the next purchase opens, or null when all are open.
    private int? NextBoard => OpenedBoards is >= 0 and < BoardCount ? BoardsShop.OpenOrder[OpenedBoards] : null;

    public void UpdateButtons()
    {
        var opened = OpenedBoards;
        for (var i = 0; i < BoardCount; i++) BoardsButtons[i]?.GameObject.SetActive(IsOpen(i));

        var price = NextPrice(opened);
        if (PriceText is not null) PriceText.Value = price?.ToString(CultureInfo.InvariantCulture) ?? "";
        if (UnlockButtonGO?.GetComponent<Image>() is { } look) look.Sprite = price is null || Gems < price ? InActiveBut : ActiveBut;

        MoveFrameTo(Engine.Store.Get(SavedKeys.CurrentBoard));

        if (opened >= BoardCount)
        {
            UnlockButtonGO?.SetActive(false);
            BoardVideoButtonGO?.SetActive(false);
        }
        else if (UnlockButtonGO?.RectTransform is { } buy && NextBoard is { } board && SlotOf(board) is { } next)
            buy.AnchoredPosition = next.AnchoredPosition;
    }

    /// The purchase button: the next board for gems, opened and selected at once.
    public void UnlockButtonRV()
    {
        if (OpenedBoards >= BoardCount || NextPrice(OpenedBoards) is not { } price || Gems < price) return;
        Engine.Store.Set(SavedKeys.Gems, Gems - price);
        Engine.Audio.PlayOneShot(GameSounds.Purchase);
        UnlockRVBoardFunc();
    }

    /// Asks for a rewarded video that opens the next board.
    public void BoardVideoButton()
    {
        Engine.Store.Set(SavedKeys.RewardForTheVideo, BoardRewardWord);
        AdsManager.Instance.ShowRewardedAd();
    }

    /// Opens and selects the next board.
    public void UnlockRVBoardFunc()
    {
        var store = Engine.Store;
        // NOTE: a video paid after the last board has nothing left to open.
        if (NextBoard is not { } board) return;
        store.Set(SavedKeys.CurrentBoard, board);
        store.Set(SavedKeys.OpenedBoardsRV, OpenedBoards + 1);
        store.Set(SavedKeys.RewardForTheVideo, "");
        Engine.Audio.PlayOneShot(GameSounds.Unlock);
        UpdateButtons();
    }

    /// A board button was pressed; only open boards are shown, and only they can be chosen.
    public void ChangePen(int Ind)
    {
        if (!IsOpen(Ind)) return;
        Engine.Store.Set(SavedKeys.CurrentBoard, Ind);
        MoveFrameTo(Ind);
    }

    private void MoveFrameTo(int board)
    {
        if (CurBoardFrame is null) return;
        // NOTE: a stored board in use that is not open (a save edited by hand) has no slot here; the frame is
        // then hidden rather than left on an empty slot or the purchase slot.
        var slot = SlotOf(board);
        var shown = slot is not null && slot.GameObject.ActiveSelf;
        CurBoardFrame.GameObject.SetActive(shown);
        if (shown) CurBoardFrame.AnchoredPosition = slot!.AnchoredPosition;
    }

    public void ChangeScene(string SceneName) => Engine.Scenes.LoadScene(SceneName);

    private RectTransform? SlotOf(int board) =>
        board >= 0 && board < BoardCount ? BoardsButtons[board]?.GameObject.RectTransform : null;
}
