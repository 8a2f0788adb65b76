/*
 * Drives the puzzle scene's HUD from the saved store and pays out bonuses. Awake repairs the
 * stored progress and reports the level, then Start resets the static state and fills labels,
 * bars, key icons and the shop badge from the store. After that Update polls RVBonus each frame
 * and hands any word it finds to HandleBonus, while GameStart and UpdateCounter run as routines
 * spread over frames. Delayed steps go through Invoke by method name, so those methods must keep
 * matching their nameof. The static fields outlive a scene, which is why both the reset hook and
 * Start set them.
 */
using System.Globalization;
using System.Collections;
using System.Numerics;
using Inkstep.Engine.Audio;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.UI;
using Inkstep.Game.Ads;
using Inkstep.Game.Analytics;
using Inkstep.Game.Core;
using Inkstep.Game.Economy;
using Inkstep.Services.GameAnalytics;
using Inkstep.Services.Social;

namespace Inkstep.Game.Flow;

/// The game-flow controller of the puzzle scene: the game state, the HUD (level label, gem counter, keys,
/// new-pen bar, shop badge, the two switches, the slide of the buttons when play begins), the level-start
/// report, and the end of the level (in its other file).
public sealed partial class UiManager : Behaviour
{
    static UiManager() => GameStatics.OnReset(() =>
    {
        gameCondition = GameCondition.NotStarted;
        RVBonus = "";
        _CoinAS = null;
    });

    /// <summary>
    /// Static, so it carries over from one scene to the next until Start or the reset hook puts it
    /// back to NotStarted.
    /// </summary>
    public static GameCondition gameCondition = GameCondition.NotStarted;
    public static AudioSource? _CoinAS;
    /// <summary>
    /// A one-word mailbox: a non-empty word is paid by the next Update and then cleared. It holds a
    /// single word, so a second one written before that Update replaces the first.
    /// </summary>
    public static string RVBonus = "";

    public GameObject? LevelTaskGO;
    public GameObject? InGameRestartBut;
    public GameObject? BoardsShopGO;
    public GameObject? Cam;
    public RectTransform? ShopButton;
    public RectTransform? RestartBut;
    public RectTransform? SettingsMenuBut;
    public GameObject? ShopBadge;
    public GameObject? MakeAcopyGO;
    public RectTransform? PerfectTextRT;
    public Color LevelColor = Color.White;
    public GameObject? SkipButGO;
    public Text? LevelText;
    public Text? GemsCounter;
    public Image?[] Keys = new Image?[3];
    public Sprite? Key;
    public GameObject? BoxesCanvas;
    public ParticleBurst? EndGameParticles;
    public bool AddKey;
    /// <summary>
    /// Gems counted on top of the stored balance. UpdateCounter raises it and counts the HUD to
    /// their sum: with 100 stored and 20 here, adding 20 makes this 40 and the counter runs to 140,
    /// while the store itself is untouched by that call.
    /// </summary>
    public int GemsCount;
    public Image? VibrBut;
    public Image? SoundBut;
    public Sprite? Vibr_0;
    public Sprite? Vibr_1;
    public Sprite? Sound_0;
    public Sprite? Sound_1;
    public AudioSource? FinishAS;
    public AudioSource? CoinAS;
    public Image? EndGameBG;
    public RectTransform? GemsForLevel;
    public GameObject? NextButGO;
    public GameObject? GemsAnim;
    public Image? PenSlider;
    public Text? PenSliderPercent;
    public RectTransform? NewPenWithBG;
    public RectTransform? ClaimBut;
    public Image? PenSliderRewarded;
    public Text? PenSliderPercentRewarded;
    public GameObject? ContinueBut;
    public Sprite[] SliderPens = [];
    public RectTransform? GetX3But;
    /// <summary>
    /// Set by Guard on an accepted press and cleared by OnClickEnable 4 seconds later; presses in
    /// between are ignored.
    /// </summary>
    public bool isClicked;

    /// The new pen's moment, shown when a claimed pen is paid.
    public PenReveal? PenReveal;
    /// <summary>
    /// Number of retries LogLevelStartEvent has scheduled while analytics was not ready.
    /// </summary>
    public float levelReportRetry;

    protected override void Awake()
    {
        // The repair comes before this class's first read of the store, so the level reported
        // below and the values Start shows are the repaired ones.
        Core.StoredProgress.Repair(Engine.Store);
        LevelStarted(Engine.Store.Get(SavedKeys.CurLevel));
    }

    protected override void Start()
    {
        var store = Engine.Store;
        // Drops a bonus word still unpaid from an earlier scene; otherwise the first Update here
        // would pay it.
        RVBonus = "";
        gameCondition = GameCondition.NotStarted;
        _CoinAS = CoinAS;
        if (LevelText is not null) CaptionText.Show(LevelText, CaptionNames.Level, store.Get(SavedKeys.CurLevel).ToString(CultureInfo.InvariantCulture));
        // Must stay a bare invariant integer: CountGemsTo parses this text back to learn where its
        // count begins, and jumps straight to the new balance if it cannot.
        if (GemsCounter is not null) GemsCounter.Value = store.Get(SavedKeys.Gems).ToString(CultureInfo.InvariantCulture);
        if (PenSlider is not null) PenSlider.FillAmount = store.Get(SavedKeys.PenSliderVal);
        // The bar reads its stored share from the start; with every bar pen out it has nothing left to fill.
        if (PenSliderPercent is not null) PenSliderPercent.Value = PercentText(Easing.Clamp01(store.Get(SavedKeys.PenSliderVal)));
        DisablePenSlider = store.Get(SavedKeys.AvailablePens) >= Core.StoredProgress.BarPens;
        if (DisablePenSlider) PenSlider?.Transform.Parent?.GameObject.SetActive(false);
        ShowKeys();
        // NOTE: past the last price there is no next pen, and so no badge (the price table has 11 entries).
        if (Shop.NextPrice(store.Get(SavedKeys.OpenedPens)) is { } price && store.Get(SavedKeys.Gems) >= price)
            ShopBadge?.SetActive(true);
        BindBoxes();
        UpdateVibrAndSound();
        Invoke(nameof(LogLevelStartEvent), 1f);
    }

    partial void BindBoxes();

    /// <summary>
    /// Paints the first icons only, so 2 keys change icons 0 and 1 and leave icon 2 with its own
    /// sprite. It never restores an icon, so calling it after keys are spent would not clear them.
    /// </summary>
    private void ShowKeys()
    {
        var keys = Engine.Store.Get(SavedKeys.Keys);
        for (var i = 0; i < 3 && i < Keys.Length; i++)
            if (i < keys && Keys[i] is { } icon) icon.Sprite = Key;
    }

    /// <summary>
    /// Sent from Awake, so replaying a level reports it again. If the social service is not
    /// initialized by then the report is dropped, with no retry.
    /// </summary>
    public void LevelStarted(int number)
    {
        var social = Engine.Services.TryGet<ISocialSdk>();
        if (social is null || !social.IsInitialized) return;
        social.LogAppEvent("Level started", null, new Dictionary<string, object> { ["Number"] = number });
    }

    /// <summary>
    /// Reports each new level once. Until analytics is ready it reschedules itself every 2 seconds,
    /// at most six times (the counter passes at 0 to 5), so with Start's 1 second delay the last
    /// try comes about 13 seconds in.
    /// </summary>
    public void LogLevelStartEvent()
    {
        var store = Engine.Store;
        if (SDKManager.HasGaInitialized)
        {
            var level = store.Get(SavedKeys.CurLevel);
            var reported = store.Get(SavedKeys.LastReportedLevel);
            // A replayed level stops here: with 7 stored as reported, level 7 sends nothing, while
            // level 8 is sent and then stored.
            if (level <= reported) return;
            if (SDKManager.HasGaInitialized)
                Engine.Services.TryGet<IGameAnalytics>()?.AddProgressionEvent(ProgressionStatus.Start, "Level_" + store.Get(SavedKeys.CurLevel));
            FirebaseController.Instance.OnLevelStartedEvent(store.Get(SavedKeys.CurLevel));
            store.Set(SavedKeys.LastReportedLevel, level);
            return;
        }
        if (levelReportRetry <= 5f)
        {
            Invoke(nameof(LogLevelStartEvent), 2f);
            levelReportRetry += 1f;
        }
    }

    protected override void Update()
    {
        AdsManager.GamePlayTime += Time.DeltaTime;
        if (GetX3But is not null)
        {
            var s = GetX3But.LocalScale;
            GetX3But.LocalScale = new Vector3(Math.Clamp(s.X, 0f, 1.1f), Math.Clamp(s.Y, 0f, 1.1f), Math.Clamp(s.Z, 0f, 1.1f));
        }
        if (RVBonus != "")
        {
            HandleBonus(RVBonus);
            // Cleared even when HandleBonus could not pay yet: a triple that arrives before the
            // level is paid is remembered in tripleWaiting, not by keeping the word here.
            RVBonus = "";
        }
    }

    /// The HUD slide when play begins: the restart and settings buttons leave to the left, the shop to the right.
    public IEnumerator GameStart()
    {
        var t = 0f;
        while (t < 1f)
        {
            // Two units per second, so the slide lasts half a second; at t = 0.5 the restart
            // button is midway, at x = 0.
            t += 2f * Time.DeltaTime;
            if (RestartBut is not null) RestartBut.AnchoredPosition = new Vector2(Easing.QuadInOut(110f, -110f, t), -553f);
            if (SettingsMenuBut is not null) SettingsMenuBut.AnchoredPosition = new Vector2(Easing.QuadInOut(77.2f, -95f, t), -270.5f);
            if (ShopButton is not null) ShopButton.AnchoredPosition = new Vector2(Easing.QuadInOut(-124f, 124f, t), 288f);
            yield return null;
        }
        Invoke(nameof(EnableSkipButtonAnim), 5f);
    }

    public void EnableSkipButtonAnim()
    {
        if (SkipButGO?.GetComponent<Engine.Animation.Animator>() is { } anim) anim.Enabled = true;
    }

    public void UpdateVibrAndSound() => PlayerSwitches.Show(Engine, SoundBut, Sound_0, Sound_1, VibrBut, Vibr_0, Vibr_1);

    public void VibrButFunc()
    {
        PlayerSwitches.Toggle(Engine, SavedKeys.Vibr);
        UpdateVibrAndSound();
    }

    public void SoundButFunc()
    {
        PlayerSwitches.Toggle(Engine, SavedKeys.Sound);
        UpdateVibrAndSound();
    }

    public void ChangeScene(string SceneName) => Engine.Scenes.LoadScene(SceneName);

    public void OpenUrl(string Link) => Engine.Platform.OpenUrl(Link);

    /// <summary>
    /// Silent until Start has set the source, and again after a reset clears it.
    /// </summary>
    public static void PlayCoinSound() => _CoinAS?.Play();

    /// <summary>
    /// UpdateCounter is an iterator, so it must be started as a routine; merely calling it would
    /// change neither GemsCount nor the counter.
    /// </summary>
    public void UpdateCounterFunc(int TimeMultiplayer, int AddGemsCount) => StartRoutine(UpdateCounter(TimeMultiplayer, AddGemsCount));

    public void OnClickEnable() => isClicked = false;
}
