using System.Globalization;
using System.Collections;
using Inkstep.Engine.Animation;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.UI;
using Inkstep.Game.Ads;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using Inkstep.Services.GameAnalytics;
using Inkstep.Services.Social;

namespace Inkstep.Game.Economy;

/// The board shop: the nine boards on one page, locked ones shown locked, the frame on the board in use. The
/// next board in the shop's order is bought with gems behind the random-pick show, or opened for free with
/// the star button (three presses collect three stars, the fourth opens the board). A rewarded video pays
/// 100 gems.
public sealed partial class BoardsShop : Behaviour
{
    public const int BoardCount = 9;

    /// Unlock order to board index: boards open in the order 0, 2, 7, 6, 3, 8, 1, 5, 4.
    public static readonly int[] OpenOrder = [0, 2, 7, 6, 3, 8, 1, 5, 4];

    /// The stars that make the star button ready.
    public const int StarsForBoard = 3;

    /// The price of the next board is entry "OpenedBoardsRV" − 1.
    public int[] Prices = [500, 1000, 1000, 1000, 1000, 1000, 1000, 1000, 1000, 1000, 1000, 1000, 1000];

    // Wired by the scene.
    public Text? GemsCount;
    public Text? UnlockPrice;
    /// The board buttons in order-index order: button i shows board OpenOrder[i].
    public Image?[] PensButtons = new Image?[BoardCount];
    public Sprite? LockedPensButton;
    public Sprite? RandomUnlockImage;
    public GameObject? UnlockButtonGO;
    public Sprite? UnlockButtonGOActive;
    public Sprite? UnlockButtonGOInactive;
    public GameObject? UnlockButtonGORV;
    public Sprite? UnlockedButtonGORV;
    public Sprite? DefaultButtonGORV;
    public GameObject? UnlockButtonBoards;
    public GameObject? UnlockButtonReady;
    public Text? RVCount;
    public GameObject? AddGemsButtonGO;
    public RectTransform? WinAnimRT;
    public Animator? GemsAnim;
    public RectTransform? CurPenFrame;

    // Run-time state of one visit.
    public Sprite?[] OpenPensButtons = new Sprite?[BoardCount];

    private int OpenedBoards => Engine.Store.Get(SavedKeys.OpenedBoardsRV);

    private int Gems => Engine.Store.Get(SavedKeys.Gems);

    private int Stars => Engine.Store.Get(SavedKeys.RVstarsBoard);

    /// The price of the next board, or null past the list.
    public int? NextPrice(int openedBoards)
    {
        var i = openedBoards - 1;
        return i >= 0 && i < Prices.Length ? Prices[i] : null;
    }

    protected override void Start()
    {
        var store = Engine.Store;
        for (var i = 0; i < BoardCount; i++) OpenPensButtons[i] = PensButtons[i]?.Sprite;
        SetText(GemsCount, Gems.ToString(CultureInfo.InvariantCulture));
        UpdateButtons();
        SetText(RVCount, Stars + "/3");
        if (Stars >= StarsForBoard) StarReady();
        Engine.Audio.ListenerVolume = store.Get(SavedKeys.Sound) == 0 ? 1f : 0f;
        SetText(UnlockPrice, NextPrice(OpenedBoards)?.ToString(CultureInfo.InvariantCulture) ?? "");
    }

    protected override void Update()
    {
        if (AdsManager.GetRewardGems)
        {
            AddGemsFunc();
            AdsManager.GetRewardGems = false;
        }
    }

    public void UpdateButtons()
    {
        var opened = OpenedBoards;
        for (var i = 0; i < BoardCount; i++) SetSprite(i, i < opened ? OpenPensButtons[i] : LockedPensButton);
        if (opened >= BoardCount)
        {
            AddGemsButtonGO?.SetActive(false);
            UnlockButtonGORV?.SetActive(false);
            UnlockButtonGO?.SetActive(false);
        }
        MoveFrameTo(Engine.Store.Get(SavedKeys.CurrentBoard));
        ShowUnlockButtonLook();
    }

    /// A board button was pressed; Ind is the board it shows. Only open boards can be chosen.
    public void ChangePen(int Ind)
    {
        var a = 0;
        for (var i = 0; i < OpenOrder.Length; i++)
            if (OpenOrder[i] == Ind) a = i;
        if (a >= OpenedBoards) return;
        Engine.Store.Set(SavedKeys.CurrentBoard, Ind);
        MoveFrameTo(Ind);
    }

    public void ChangePenWithOrderInd(int Ind)
    {
        if (Ind < 0 || Ind >= OpenOrder.Length) return;
        Engine.Store.Set(SavedKeys.CurrentBoard, OpenOrder[Ind]);
        MoveFrameTo(OpenOrder[Ind]);
    }

    /// Buys the next board with gems. Booked at once; shown and selected when the show ends.
    public void UnlockButton()
    {
        var store = Engine.Store;
        var n = OpenedBoards;
        if (n < 1 || n >= BoardCount || NextPrice(n) is not { } price) return;
        if (Gems < price) return;

        var social = Engine.Services.TryGet<ISocialSdk>();
        if (social is { IsInitialized: true })
        {
            social.LogAppEvent("Board purchased");
            social.LogAppEvent("Board unlocked");
        }
        var analytics = Engine.Services.TryGet<IGameAnalytics>();
        analytics?.AddDesignEvent("Board purchase");
        analytics?.AddDesignEvent("Board unlocked");

        // Its first pass runs now, before the purchase is booked.
        StartRoutine(RandomUnlockAnim());
        store.Set(SavedKeys.Gems, Gems - price);
        store.Set(SavedKeys.OpenedBoardsRV, n + 1);
        Engine.Audio.PlayOneShot(GameSounds.Purchase);
        SetText(GemsCount, Gems.ToString(CultureInfo.InvariantCulture));
        SetText(UnlockPrice, NextPrice(n + 1)?.ToString(CultureInfo.InvariantCulture) ?? "");
    }

    public IEnumerator RandomUnlockAnim()
    {
        yield return RandomUnlockAnimPasses.Run(OpenedBoards, () => OpenedBoards, Engine.Random,
            k => SetSprite(k, RandomUnlockImage), k => SetSprite(k, LockedPensButton));
        var newest = OpenedBoards - 1;
        if (newest >= 0 && newest < OpenOrder.Length) MoveFrameTo(OpenOrder[newest]);
        WinAnimRT?.GameObject.GetComponent<Animator>()?.SetTrigger("PlayAnim");
        Engine.Audio.PlayOneShot(GameSounds.Unlock);
        UpdateButtons();
        ChangePenWithOrderInd(newest);
    }

    /// Asks for a rewarded video that pays 100 gems.
    public void AddGemsButtonRV()
    {
        Engine.Store.Set(SavedKeys.RewardForTheVideo, "Add100Gems");
        AdsManager.Instance.ShowRewardedAd();
    }

    public void AddGemsFunc()
    {
        Engine.Store.Set(SavedKeys.Gems, Gems + 100);
        SetText(GemsCount, Gems.ToString(CultureInfo.InvariantCulture));
        GemsAnim?.SetTrigger("PlayAnim");
        ShowUnlockButtonLook();
    }

    public void ChangeScene(string SceneName) => Engine.Scenes.LoadScene(SceneName);

    private void ShowUnlockButtonLook()
    {
        if (UnlockButtonGO?.GetComponent<Image>() is not { } image) return;
        var price = NextPrice(OpenedBoards);
        image.Sprite = price is null || Gems < price ? UnlockButtonGOInactive : UnlockButtonGOActive;
    }

    private void MoveFrameTo(int board)
    {
        if (CurPenFrame is null || board < 0 || board >= BoardCount) return;
        CurPenFrame.AnchoredPosition = Shop.CellPosition(board);
    }

    private void SetSprite(int button, Sprite? sprite)
    {
        if (button >= 0 && button < PensButtons.Length && PensButtons[button] is { } image) image.Sprite = sprite;
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }
}
