using System.Collections;
using System.Globalization;
using Inkstep.Engine.Animation;
using Inkstep.Engine.Mathematics;
using Inkstep.Game.Ads;
using Inkstep.Game.Analytics;
using Inkstep.Game.Core;
using Inkstep.Services.GameAnalytics;
using Inkstep.Services.Social;

namespace Inkstep.Game.Flow;

/// The HUD's gem counter as rewards are paid, the rewarded bonuses (triple gems, a claimed pen, a skip), their
/// social reports, and the five end-screen buttons with their shared guard.
public sealed partial class UiManager
{
    public IEnumerator UpdateCounter(int TimeMultiplayer, int AddGemsCount)
    {
        GemsCount += AddGemsCount;
        var count = CountGemsTo(Engine.Store.Get(SavedKeys.Gems) + GemsCount, TimeMultiplayer);
        while (count.MoveNext()) yield return count.Current;
    }

    /// How long the HUD's gem counter takes to count up to a new balance.
    public const float GemCountSeconds = 0.8f;

    // Each count takes the counter over from the one before, which then only finishes its pulse.
    private int gemCounts;

    /// The HUD's gem counter counts from the number it shows to <paramref name="balance"/> and pulses (one
    /// pulse in 2 / <paramref name="pulseSpeed"/> seconds). A single gem steps at once.
    private IEnumerator CountGemsTo(int balance, int pulseSpeed)
    {
        var counter = GemsCounter;
        if (counter is null) yield break;
        var run = ++gemCounts;
        var from = int.TryParse(counter.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown) ? shown : balance;
        // The texts it passes through are made here, as it starts, not one per frame.
        var steps = Math.Min(Math.Abs(balance - from), 60);
        var texts = new string[steps + 1];
        for (var i = 0; i <= steps; i++)
            texts[i] = (steps == 0 ? balance : from + (int)((long)(balance - from) * i / steps)).ToString(CultureInfo.InvariantCulture);
        var seconds = steps <= 1 ? 0f : GemCountSeconds;
        var t = 0f;
        var elapsed = 0f;
        while (true)
        {
            if (run == gemCounts)
                counter.Value = texts[seconds <= 0f ? steps : (int)(steps * Easing.Clamp01(elapsed / seconds))];
            var pulsing = t < 2f;
            var p = 1f - MathF.Abs(Math.Clamp(t - 2f * MathF.Floor(t / 2f), 0f, 2f) - 1f);
            SetScale(counter.Transform, pulsing ? Easing.QuadInOut(1f, 1.2f, p) : 1f);
            if (!pulsing && elapsed >= seconds) yield break;
            yield return null;
            t += Time.DeltaTime * pulseSpeed;
            elapsed += Time.DeltaTime;
        }
    }

    private void HandleBonus(string word)
    {
        var store = Engine.Store;
        if (word == "GetX3")
        {
            if (!levelPaid)
            {
                tripleWaiting = true;
                return;
            }
            GemsAnim?.SetActive(true);
            GemsAnim?.GetComponent<Animator>()?.SetTrigger("PlayAnim");
            GemsForLevel?.Find("Get x3 But")?.GameObject.SetActive(false);
            var g = GemsCount;
            StartRoutine(UpdateCounter(10, g));
            SetCountText("+" + (GemsCount + g));
            store.Set(SavedKeys.Gems, store.Get(SavedKeys.Gems) + GemsCount);
        }
        else if (word == "ClaimPen")
        {
            store.Set(SavedKeys.PenSliderVal, 0f);
            ClaimBut?.GameObject.SetActive(false);
            NextButGO?.SetActive(false);
            ContinueBut?.SetActive(true);
            var n = store.Get(SavedKeys.AvailablePens);
            store.Set(SavedKeys.OpenedPensRV(n), 1);
            store.Set(SavedKeys.CurrentPen, store.Get(SavedKeys.AvailablePens) + 8);
            // The claimed pen's moment (with its chime), then it is the pen on the board.
            if (PenReveal is not null) PenReveal.Show(store.Get(SavedKeys.CurrentPen));
            else Engine.Audio.PlayOneShot(GameSounds.Unlock);
        }
    }

    public void RewardedEvent()
    {
        var store = Engine.Store;
        var social = Engine.Services.TryGet<ISocialSdk>();
        if (social is { IsInitialized: true }) social.LogAppEvent("Rewarded video shown");
        if (SDKManager.HasGaInitialized) Engine.Services.TryGet<IGameAnalytics>()?.AddDesignEvent("Rewarded video shown");
        var word = store.Get(SavedKeys.RewardForTheVideo);
        if (word == "Skip")
        {
            store.Set(SavedKeys.Gems, store.Get(SavedKeys.Gems) + GemsCount);
            LevelSkiped(store.Get(SavedKeys.CurLevel));
            LogRewardedVideoWatchedEvent("Skip");
            if (SDKManager.HasGaInitialized) Engine.Services.TryGet<IGameAnalytics>()?.AddDesignEvent("Level skiped", store.Get(SavedKeys.CurLevel));
            store.Set(SavedKeys.CurLevel, store.Get(SavedKeys.CurLevel) + 1);
            store.Set(SavedKeys.RewardForTheVideo, "");
            Engine.Scenes.LoadScene(Core.SceneNames.GamePlay);
        }
        else if (word == "Keys")
        {
            LogRewardedVideoWatchedEvent("+3 keys");
            BoxesCS?.AddKeysButFunc();
            store.Set(SavedKeys.RewardForTheVideo, "");
        }
    }

    public void LevelSkiped(int number) => LogSocial("Level skiped", "Number", number);

    public void LogRewardedVideoWatchedEvent(string placement) => LogSocial("Rewarded video watched", "Placement", placement);

    private void LogSocial(string name, string key, object value)
    {
        var social = Engine.Services.TryGet<ISocialSdk>();
        if (social is not { IsInitialized: true }) return;
        social.LogAppEvent(name, null, new Dictionary<string, object> { [key] = value });
    }

    /// The five end-screen buttons share one guard: one press per 4 seconds.
    private bool Guard()
    {
        if (isClicked) return false;
        isClicked = true;
        Invoke(nameof(OnClickEnable), 4f);
        return true;
    }

    public void GetX3Coins()
    {
        if (!Guard()) return;
        Engine.Store.Set(SavedKeys.RewardForTheVideo, "GetX3");
        AdsManager.Instance.ShowRewardedAd();
    }

    public void ClaimNewPen()
    {
        if (!Guard()) return;
        Engine.Store.Set(SavedKeys.RewardForTheVideo, "ClaimPen");
        AdsManager.Instance.ShowRewardedAd();
    }

    public void SkipBut()
    {
        if (!Guard()) return;
        Engine.Store.Set(SavedKeys.RewardForTheVideo, "Skip");
        AdsManager.Instance.ShowRewardedAd();
    }

    public void ContinueButFunc()
    {
        if (!Guard()) return;
        AdsManager.GamesThisSession++;
        AdsManager.Instance.ShowInterstitial();
        Engine.Scenes.LoadScene(Core.SceneNames.GamePlay);
        ContinueBut?.SetActive(false);
    }

    public void ReplayButFunc()
    {
        if (!Guard()) return;
        AdsManager.Instance.ShowInterstitial();
        Engine.Scenes.LoadScene(Core.SceneNames.GamePlay);
        ContinueBut?.SetActive(false);
    }
}
