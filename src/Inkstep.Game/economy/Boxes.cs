using System.Globalization;
using System.Collections;
using System.Numerics;
using Inkstep.Engine.Animation;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.Timing;
using Inkstep.Engine.UI;
using Inkstep.Game.Ads;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using Inkstep.Services.GameAnalytics;
using Inkstep.Services.Social;

namespace Inkstep.Game.Economy;

/// The key-box screen: an overlay of the puzzle scene with nine boxes. Three keys open three boxes; each pays
/// gems or, from the fourth box on, maybe the next box pen. A rewarded video pays three more keys. When the
/// keys are used up and the player goes on, the overlay fades out and the end of the level continues.
public sealed class Boxes : Behaviour
{
    /// The k-th box pen won is pen 27 + OpenOrder[k - 1]; the pen shop opens its last page in this order.
    public static readonly int[] OpenOrder = [0, 2, 7, 6, 3, 8, 1, 5, 4];

    public const int FirstBoxPen = 27;

    /// What a gem box pays, picked uniformly.
    public static readonly int[] GemAmounts = [25, 30, 35, 40];

    /// The overlay's fade-out; the overlay is hidden when it ends.
    public const float CloseSeconds = 0.57f;

    // Wired by the scene.
    public Image?[] keys = new Image?[3];
    public Sprite? ActiveKey;
    public Sprite? UsedKey;
    public GameObject? KeysGO;
    public GameObject? SelectaboxTextGO;
    public GameObject? MainPrize;
    public Image? PenImg;
    public Image? RewardedPen;

    /// The won pen's moment, shown when its box opens.
    public Flow.PenReveal? PenReveal;
    /// Pictures of the box pens in the order they are won (entry k is the (k + 1)-th box pen).
    public Sprite[] Pens = [];
    public GameObject? KeysAdBut;
    public GameObject? ContinueBut;
    public GameObject? ContinueButGO;
    public Text? GemsCounter;
    public Text? InGameGemsCounter;
    public GameObject? Player;

    /// The HUD under the screen: it fades out as the screen fades in and back as it fades out, so its caption
    /// and buttons never show through the shade, and it takes no clicks meanwhile.
    public CanvasGroup? CoveredHud;

    // State of one showing of the screen.
    public int keysCount;
    public int BoxesOpened;
    public bool PenWon;
    private Routine? KeysButtonsRoutine;

    protected override void OnEnable()
    {
        var store = Engine.Store;
        var won = store.Get(SavedKeys.OpenedPensChest);
        if (won >= 9) MainPrize?.SetActive(false);
        else if (won >= 0 && won < Pens.Length)
        {
            if (PenImg is not null) PenImg.Sprite = Pens[won];
            if (RewardedPen is not null) RewardedPen.Sprite = Pens[won];
        }
        // NOTE: clicks come back on here; the fade-out switched them off so a continue button acts once.
        if (GetComponent<CanvasGroup>() is { } group) group.Interactable = true;
        GetComponent<Animator>()?.SetTrigger("PlayAnim");
        if (GemsCounter is not null) GemsCounter.Value = store.Get(SavedKeys.Gems).ToString(CultureInfo.InvariantCulture);
        // The three keys are spent as the screen opens.
        store.Set(SavedKeys.Keys, 0);
        keysCount = 3;
        if (CoveredHud is not null) CoveredHud.Interactable = false;
        FollowWithHud();
    }

    protected override void LateUpdate() => FollowWithHud();

    protected override void OnDisable()
    {
        if (CoveredHud is null) return;
        CoveredHud.Alpha = 1f;
        CoveredHud.Interactable = true;
    }

    private void FollowWithHud()
    {
        if (CoveredHud is not null) CoveredHud.Alpha = 1f - (GetComponent<CanvasGroup>()?.Alpha ?? 1f);
    }

    /// Uses a key and decides what its box pays: −1 when no key is left, 0 for the prize pen, otherwise the
    /// number of gems.
    public int GetRandomReward()
    {
        if (keysCount == 0) return -1;
        keysCount--;
        BoxesOpened++;
        var n = BoxesOpened;
        if (keysCount == 0)
        {
            KeysGO?.SetActive(false);
            SelectaboxTextGO?.SetActive(false);
            if (n >= 9) ContinueButGO?.SetActive(true);
            else KeysButtonsRoutine = StartRoutine(ShowKeysForAdButtons());
        }
        if (keysCount < keys.Length && keys[keysCount] is { } spent) spent.Sprite = UsedKey;

        var store = Engine.Store;
        // The draw comes first and is made from the fourth box on, whether or not a pen can still be won.
        if (n >= 4 && PrizeDraw(n) && !PenWon && store.Get(SavedKeys.OpenedPensChest) <= 8)
        {
            PenWon = true;
            var social = Engine.Services.TryGet<ISocialSdk>();
            if (social is { IsInitialized: true }) social.LogAppEvent("Pen unlocked (From box)");
            Engine.Services.TryGet<IGameAnalytics>()?.AddDesignEvent("Pen unlocked (From box)");
            store.Set(SavedKeys.OpenedPensChest, store.Get(SavedKeys.OpenedPensChest) + 1);
            store.Set(SavedKeys.CurrentPen, OpenOrder[store.Get(SavedKeys.OpenedPensChest) - 1] + FirstBoxPen);
            Player?.GetComponent<Puzzle.Player>()?.UpdatePen();
            return 0;
        }

        var gems = GemAmounts[Engine.Random.Range(0, GemAmounts.Length)];
        // Its first step runs now, before the box stores the gems, so it counts up from the old balance.
        StartRoutine(UpdateCounter(gems));
        return gems;
    }

    /// The prize odds rise with the boxes opened on this screen: 0.4 for boxes 4 to 6, 1/2 for box 7, certain
    /// from box 8 on.
    private bool PrizeDraw(int n) => n switch
    {
        <= 6 => Engine.Random.Range(0, 10) <= 3,
        7 => Engine.Random.Range(0, 2) == 0,
        _ => true,
    };

    /// The screen's gem counter counts up to the new balance and pulses, in a third of a second.
    public IEnumerator UpdateCounter(int NewGems)
    {
        var start = Engine.Store.Get(SavedKeys.Gems);
        if (GemsCounter is not null) GemsCounter.Value = start.ToString(CultureInfo.InvariantCulture);
        // The texts the counter will pass through are made here, as it starts, not one per frame.
        var texts = new string[Math.Max(0, NewGems) + 1];
        for (var i = 0; i < texts.Length; i++) texts[i] = (start + i).ToString(CultureInfo.InvariantCulture);
        lastBalance = start + texts.Length - 1;
        lastBalanceText = texts[^1];
        var t = 0f;
        while (t < 2f)
        {
            t += 6f * Time.DeltaTime;
            var value = start + NewGems * Easing.Clamp01(t / 2f);
            if (GemsCounter is not null)
            {
                var shown = (int)value;
                GemsCounter.Value = shown - start >= 0 && shown - start < texts.Length ? texts[shown - start] : shown.ToString(CultureInfo.InvariantCulture);
                var s = Easing.QuadInOut(1f, 1.2f, PingPong(t, 1f));
                GemsCounter.Transform.LocalScale = new Vector3(s, s, s);
            }
            yield return null;
        }
    }

    // The balance the last count-up ends on, and its text, which the HUD's counter takes over on closing.
    private int lastBalance = -1;
    private string? lastBalanceText;

    /// t running 0 → length → 2 × length gives 0 → length → 0, and so on.
    private static float PingPong(float t, float length)
    {
        var r = t - 2f * length * MathF.Floor(t / (2f * length));
        return length - MathF.Abs(r - length);
    }

    private static readonly WaitForSeconds ContinueDelay = new(1.5f);

    /// The offer of three more keys grows in; the plain continue button follows 1.5 s later.
    public IEnumerator ShowKeysForAdButtons()
    {
        KeysAdBut?.SetActive(true);
        var t = 0f;
        while (t < 1f)
        {
            t += 4f * Time.DeltaTime;
            if (KeysAdBut is not null) KeysAdBut.Transform.LocalScale = new Vector3(t, t, t);
            yield return null;
        }
        yield return ContinueDelay;
        ContinueBut?.SetActive(true);
    }

    /// The offer's button: three keys for a rewarded video. Nothing happens when no video is ready.
    public void ShowAdForKeys()
    {
        Engine.Store.Set(SavedKeys.RewardForTheVideo, "Keys");
        AdsManager.Instance.ShowRewardedAd();
    }

    /// Three more keys, paid by a rewarded video whose reward word was "Keys"; the reward handler calls it.
    /// The boxes opened so far still count towards the prize odds.
    /// A paid "three keys" video raises the shared flag; this screen is its only reader and clears it.
    protected override void Update()
    {
        if (!Ads.AdsManager.GetReward) return;
        Ads.AdsManager.GetReward = false;
        AddKeysButFunc();
    }

    public void AddKeysButFunc()
    {
        KeysGO?.SetActive(true);
        SelectaboxTextGO?.SetActive(true);
        // Stopped so that the plain continue button does not turn up later.
        StopRoutine(KeysButtonsRoutine);
        KeysButtonsRoutine = null;
        KeysAdBut?.SetActive(false);
        ContinueBut?.SetActive(false);
        foreach (var key in keys)
            if (key is not null) key.Sprite = ActiveKey;
        keysCount = 3;
    }

    /// Both continue buttons: the overlay fades out and the end of the level goes on.
    public void RemoveBoxesCanvas()
    {
        KeysAdBut?.SetActive(false);
        ContinueBut?.SetActive(false);
        if (GetComponent<CanvasGroup>() is { } group) group.Interactable = false;
        var gems = Engine.Store.Get(SavedKeys.Gems);
        if (InGameGemsCounter is not null) InGameGemsCounter.Value = gems == lastBalance && lastBalanceText is not null ? lastBalanceText : gems.ToString(CultureInfo.InvariantCulture);
        GetComponent<Animator>()?.SetTrigger("RemoveCanvas");
        Invoke(nameof(SetActiveFalse), CloseSeconds);
    }

    public void SetActiveFalse()
    {
        GameObject.SetActive(false);
        Camera.Main?.GetComponent<UiManager>()?.StartRoutine("StandartEndGame");
    }
}
