using Inkstep.Game.Analytics;
using Inkstep.Game.Core;
using Inkstep.Game.Economy;
using Inkstep.Game.Flow;
using Inkstep.Services.Ads;
using Inkstep.Services.GameAnalytics;
using Inkstep.Services.Social;

namespace Inkstep.Game.Ads;

/// Rewarded videos: one is kept loaded; a screen stores its reward word under "RewardForTheVideo" and asks
/// for the video; when the video has been watched to the end the dispatch pays the word (a skip is paid here,
/// the others raise a flag or bonus word that the offering screen acts on) and clears it. No screen waits.
public sealed partial class AdsManager
{
    /// Raised for "Keys"; the key-box screen pays three keys and clears it.
    public static bool GetReward;

    /// Raised for "ShopPenUnlock"; the pen shop unlocks the video pen and clears it.
    public static bool GetRewardPen;

    /// Raised for "Add100Gems"; the pen shop or the board shop pays 100 gems and clears it.
    public static bool GetRewardGems;

    /// Shows a rewarded video if one is ready; otherwise nothing at all (the reward word stays stored).
    public void ShowRewardedAd()
    {
        if (Ads is { } ads && ads.IsRewardedAdReady(RewardedAdUnitId)) ads.ShowRewardedAd(RewardedAdUnitId, null, null);
    }

    public void LoadRewardedAd()
    {
        if (Ads is not { } ads) return;
        ads.LoadRewardedAd(RewardedAdUnitId);
        Report(GAAdAction.Request, GAAdType.RewardedVideo, RewardedAdUnitId);
    }

    public void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo) => Report(GAAdAction.Loaded, GAAdType.RewardedVideo, adUnitId);

    public void OnRewardedAdFailedEvent(string adUnitId, AdErrorInfo error)
    {
        Invoke(nameof(LoadRewardedAd), 1f);
        Report(GAAdAction.FailedShow, GAAdType.RewardedVideo, adUnitId, GetLatestAdError(error.Code));
    }

    public void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo) => Report(GAAdAction.Show, GAAdType.RewardedVideo, adUnitId);

    public void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdErrorInfo error, AdInfo adInfo)
    {
        LoadRewardedAd();
        Report(GAAdAction.FailedShow, GAAdType.RewardedVideo, adUnitId, GetLatestAdError(error.Code));
    }

    public void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo) => Report(GAAdAction.Clicked, GAAdType.RewardedVideo, adUnitId);

    /// The video was closed, watched or not.
    public void OnRewardedAdDismissedEvent(string adUnitId, AdInfo adInfo) => LoadRewardedAd();

    /// The video was watched to the end. The reward record's label and amount are not used: the word pays.
    public void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        RewardedEvent();
        Report(GAAdAction.RewardReceived, GAAdType.RewardedVideo, adUnitId);
    }

    /// The reward dispatch: pays the stored reward word, then clears it.
    public void RewardedEvent()
    {
        var store = Engine.Store;
        DesignEvent("Rewarded video shown");
        ResetAdsTimer();
        switch (store.Get(SavedKeys.RewardForTheVideo))
        {
            case "Skip":
                var level = store.Get(SavedKeys.CurLevel);
                LevelSkiped(level);
                LogRewardedVideoWatchedEvent("Skip");
                DesignEvent("Level skiped", level);
                store.Set(SavedKeys.CurLevel, store.Get(SavedKeys.CurLevel) + 1);
                Engine.Scenes.LoadScene(Core.SceneNames.GamePlay);
                break;
            case "Keys":
                Pay("Keys from box", () => GetReward = true);
                break;
            case "Add100Gems":
                Pay("+100 Gems (shop)", () => GetRewardGems = true);
                break;
            case "Board":
                Pay("RV in boards shop", () => BulletsCustomizeSceneManager.BoardsRVwatched = true);
                break;
            case "GetX3":
                Pay("GetX3Coins", () => UiManager.RVBonus = "GetX3");
                break;
            case "ClaimPen":
                Pay("Pen for completed levels", () => UiManager.RVBonus = "ClaimPen");
                break;
            case "ShopPenUnlock":
                Pay("RV for pen in shop", () => GetRewardPen = true);
                break;
            case Comfort.HintGuide.RewardWord:
                // The desktop's hint: the puzzle's hint guide shows the next step and clears the flag.
                Pay("Hint", () => Comfort.HintGuide.RewardPending = true);
                break;
        }
        store.Set(SavedKeys.RewardForTheVideo, "");
    }

    private void Pay(string placement, Action action)
    {
        LogRewardedVideoWatchedEvent(placement);
        DesignEvent(placement);
        action();
    }

    public void LevelSkiped(int number) => SocialEvent("Level skiped", "Number", number);

    public void LogRewardedVideoWatchedEvent(string placement) => SocialEvent("Rewarded video watched", "Placement", placement);

    private void SocialEvent(string name, string key, object value)
    {
        var social = Engine.Services.TryGet<ISocialSdk>();
        if (social is not { IsInitialized: true }) return;
        social.LogAppEvent(name, null, new Dictionary<string, object> { [key] = value });
    }

    private void DesignEvent(string id, float? value = null)
    {
        if (!SDKManager.HasGaInitialized) return;
        Engine.Services.TryGet<IGameAnalytics>()?.AddDesignEvent(id, value);
    }
}
