using System.Globalization;
using System.Collections;
using System.Numerics;
using Inkstep.Engine.Animation;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.UI;
using Inkstep.Game.Ads;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using Inkstep.Services.GameAnalytics;
using Inkstep.Services.Haptics;
using Inkstep.Services.Social;

namespace Inkstep.Game.Economy;

/// The pen shop: all 36 pens on four pages, the frame on the pen in use, and the ways to get pens. The seven
/// gem pens of the first page are bought one after the other behind a short random-pick show; pen 1 is
/// earned by a visit to our social page; the video pens of pages two and three open for a rewarded video once
/// the new-pen bar has made them available; the box pens of the last page are won in the key boxes and only
/// shown here. Everything shown is read from the store, and every change is written to it at once.
public sealed partial class Shop : Behaviour
{
    public const int PenCount = 36;
    public const int PensPerPage = 9;
    public const int PageCount = 4;
    public const int GemPens = 9;
    public const int FirstVideoPen = 9;
    public const int VideoPens = 18;
    public const int FirstBoxPen = 27;

    /// Unlock order to pen index. Every test of whether a pen is open works on the order index.
    public static readonly int[] OpenOrder =
    [
        0, 1, 7, 6, 3, 8, 2, 5, 4,
        9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26,
        27, 29, 34, 33, 30, 35, 28, 32, 31,
    ];

    /// Where the frame goes for a pen, in the units of the pen's page (origin at the page's top centre).
    public static Vector2 CellPosition(int pen)
    {
        var c = pen % PensPerPage;
        return new Vector2(c % 3 * 92f - 92f, c / 3 * -115.4f - 264.2f);
    }

    // Wired by the scene.
    public Text? GemsCount;
    public Text? UnlockPrice;
    /// The pen buttons in order-index order: button i shows pen OpenOrder[i]; its first child is its badge.
    public Image?[] PensButtons = new Image?[PenCount];
    public Sprite? LockedPensButton;
    public Sprite? InstDisabled;
    public Sprite? RandomUnlockImage;
    public GameObject? UnlockButtonGO;
    public Sprite? UnlockButtonGOActive;
    public Sprite? UnlockButtonGOInactive;
    public GameObject? AddGemsButtonGO;
    public RectTransform? WinAnimRT;
    public Animator? GemsAnim;
    public RectTransform? CurPenFrame;
    public RectTransform? MainPages;
    public RectTransform?[] Pages = new RectTransform?[PageCount];
    public Image?[] PagePoints = new Image?[PageCount];
    public Color ActivePoint = Color.White;
    public Color NotActivePoint = Color.White;
    public GameObject? LeftBut;
    public GameObject? RightBut;
    public RectTransform? CanvasRT;

    // Run-time state of one visit.
    public Sprite?[] OpenPensButtons = new Sprite?[PenCount];
    public int CurPage;
    public float StartSwipeX;
    public float xMousePosition;
    public float StartX;
    /// The video pen waiting for its video, as pen index − 8.
    public int OpenPenInd;

    private int OpenedPens => Engine.Store.Get(SavedKeys.OpenedPens);

    private int Gems => Engine.Store.Get(SavedKeys.Gems);

    protected override void Start()
    {
        var store = Engine.Store;
        Engine.Services.TryGet<IHaptics>()?.Initialize();
        for (var i = 0; i < PenCount; i++) OpenPensButtons[i] = PensButtons[i]?.Sprite;
        SetText(UnlockPrice, NextPrice(OpenedPens));
        SetText(GemsCount, Gems);
        UpdateButtons();
        for (var i = 0; i < PageCount; i++)
            if (Pages[i] is { } page) page.AnchoredPosition = new Vector2(i * PageWidth, 0f);
        Engine.Audio.ListenerVolume = store.Get(SavedKeys.Sound) == 0 ? 1f : 0f;
        UpdatePagePoint();
    }

    protected override void Update()
    {
        // NOTE: one reward per frame; when both arrive together the pen follows one frame after the gems.
        if (AdsManager.GetRewardGems)
        {
            AddGemsFunc();
            AdsManager.GetRewardGems = false;
        }
        else if (AdsManager.GetRewardPen)
        {
            UnlockRVPen();
            AdsManager.GetRewardPen = false;
        }
    }

    /// Refreshes every button, the purchase buttons and the frame from the store.
    public void UpdateButtons()
    {
        var store = Engine.Store;
        var opened = OpenedPens;
        for (var i = 0; i < GemPens; i++) SetSprite(i, i < opened ? OpenPensButtons[i] : LockedPensButton);

        if (store.Get(SavedKeys.InstPenOpen) == 0)
        {
            SetSprite(1, InstDisabled);
            Badge(1)?.SetActive(true);
        }
        else Badge(1)?.SetActive(false);

        var available = store.Get(SavedKeys.AvailablePens);
        for (var i = 0; i < VideoPens; i++)
        {
            var button = FirstVideoPen + i;
            if (store.Get(SavedKeys.OpenedPensRV(i + 1)) == 1)
            {
                Badge(button)?.SetActive(false);
                SetSprite(button, OpenPensButtons[button]);
            }
            else if (i < available) Badge(button)?.SetActive(true);
            else
            {
                Badge(button)?.SetActive(false);
                SetSprite(button, LockedPensButton);
            }
        }

        var chest = store.Get(SavedKeys.OpenedPensChest);
        for (var i = FirstBoxPen; i < PenCount; i++) SetSprite(i, i - FirstBoxPen < chest ? OpenPensButtons[i] : LockedPensButton);

        if (opened >= GemPens)
        {
            UnlockButtonGO?.SetActive(false);
            AddGemsButtonGO?.SetActive(false);
        }
        ShowUnlockButtonLook();
        MoveFrameTo(store.Get(SavedKeys.CurrentPen));
    }

    /// A pen button was pressed; Ind is the pen it shows.
    public void ChangePen(int Ind)
    {
        var store = Engine.Store;
        var a = 0;
        for (var i = 0; i < OpenOrder.Length; i++)
            if (OpenOrder[i] == Ind) a = i;

        if (a == 1 && store.Get(SavedKeys.InstPenOpen) == 0)
        {
            OpenSocialPage();
            return;
        }
        if (a < GemPens)
        {
            if (a >= OpenedPens) return;
        }
        else if (a < FirstBoxPen)
        {
            if (store.Get(SavedKeys.OpenedPensRV(a - 8)) != 1)
            {
                if (a - FirstVideoPen < store.Get(SavedKeys.AvailablePens))
                {
                    store.Set(SavedKeys.RewardForTheVideo, "ShopPenUnlock");
                    AdsManager.Instance.ShowRewardedAd();
                    OpenPenInd = Ind - 8;
                }
                return;
            }
        }
        else if (a - FirstBoxPen >= store.Get(SavedKeys.OpenedPensChest)) return;

        store.Set(SavedKeys.CurrentPen, Ind);
        MoveFrameTo(Ind);
    }

    /// Selects the pen at order index i.
    public void ChangePenWithOrderInd(int Ind)
    {
        if (Ind < 0 || Ind >= OpenOrder.Length) return;
        Engine.Store.Set(SavedKeys.CurrentPen, OpenOrder[Ind]);
        MoveFrameTo(OpenOrder[Ind]);
    }

    /// Buys the next gem pen. The purchase is booked at once; the pen shows as open and is selected when the
    /// random-pick show ends.
    public void UnlockButton()
    {
        var store = Engine.Store;
        var n = OpenedPens;
        if (n < 2 || n >= GemPens || NextPrice(n) is not { } price) return;
        if (Gems < price) return;

        var social = Engine.Services.TryGet<ISocialSdk>();
        if (social is { IsInitialized: true })
        {
            social.LogAppEvent("Pen purchased");
            social.LogAppEvent("Pen unlocked");
        }
        var analytics = Engine.Services.TryGet<IGameAnalytics>();
        analytics?.AddDesignEvent("Pen purchase");
        analytics?.AddDesignEvent("Pen unlocked");

        // Its first pass runs now, before the purchase is booked.
        StartRoutine(RandomUnlockAnim());
        store.Set(SavedKeys.Gems, Gems - price);
        store.Set(SavedKeys.OpenedPens, n + 1);
        Engine.Audio.PlayOneShot(GameSounds.Purchase);
        SetText(GemsCount, Gems);
        SetText(UnlockPrice, NextPrice(n + 1));
    }

    public IEnumerator RandomUnlockAnim()
    {
        yield return RandomUnlockAnimPasses.Run(OpenedPens, () => OpenedPens, Engine.Random,
            k => SetSprite(k, RandomUnlockImage), k => SetSprite(k, LockedPensButton));
        WinAnimRT?.GameObject.GetComponent<Animator>()?.SetTrigger("PlayAnim");
        Engine.Audio.PlayOneShot(GameSounds.Unlock);
        UpdateButtons();
        ChangePenWithOrderInd(OpenedPens - 1);
    }

    /// Asks for a rewarded video that pays 100 gems.
    public void AddGemsButtonRV()
    {
        Engine.Store.Set(SavedKeys.RewardForTheVideo, "Add100Gems");
        AdsManager.Instance.ShowRewardedAd();
    }

    /// The video paid: 100 gems.
    public void AddGemsFunc()
    {
        Engine.Store.Set(SavedKeys.Gems, Gems + 100);
        SetText(GemsCount, Gems);
        GemsAnim?.SetTrigger("PlayAnim");
        ShowUnlockButtonLook();
    }

    /// The video paid: the waiting video pen opens and is selected.
    public void UnlockRVPen()
    {
        var store = Engine.Store;
        store.Set(SavedKeys.OpenedPensRV(OpenPenInd), 1);
        store.Set(SavedKeys.CurrentPen, OpenPenInd + 8);
        Engine.Audio.PlayOneShot(GameSounds.Unlock);
        UpdateButtons();
    }

    public void ChangeScene(string SceneName) => Engine.Scenes.LoadScene(SceneName);

    private void ShowUnlockButtonLook()
    {
        if (UnlockButtonGO?.GetComponent<Image>() is not { } image) return;
        // NOTE: past the price list there is nothing to buy; the button is hidden by then.
        var price = NextPrice(OpenedPens);
        image.Sprite = price is null || Gems < price ? UnlockButtonGOInactive : UnlockButtonGOActive;
    }

    private void MoveFrameTo(int pen)
    {
        if (CurPenFrame is null || pen < 0 || pen >= PenCount || Pages[pen / PensPerPage] is not { } page) return;
        CurPenFrame.SetParent(page, false);
        CurPenFrame.AnchoredPosition = CellPosition(pen);
    }

    private void SetSprite(int button, Sprite? sprite)
    {
        if (PensButtons[button] is { } image) image.Sprite = sprite;
    }

    private GameObject? Badge(int button) =>
        PensButtons[button] is { } image && image.Transform.ChildCount > 0 ? image.Transform.GetChild(0).GameObject : null;

    private static void SetText(Text? text, int? value)
    {
        if (text is not null) text.Value = value?.ToString(CultureInfo.InvariantCulture) ?? "";
    }
}
