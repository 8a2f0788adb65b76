using Inkstep.Game.Analytics;

namespace Inkstep.Game.Ads;

/// The ad controller. Its pacing counters are shared by the whole process.
public sealed class AdsManager : SingleInstance<AdsManager>
{
    static AdsManager() => GameStatics.OnReset(() =>
    {
        GamePlayTime = 0f;
        GamesThisSession = 0;
    });

    /// Seconds of play counted by the puzzle scene, used for interstitial pacing.
    public static float GamePlayTime;

    /// Levels continued in this run.
    public static int GamesThisSession;

    /// Shows a rewarded video if one is ready; with the ad service off nothing is ever ready.
    public void ShowRewardedAd()
    {
    }

    /// Shows an interstitial if one is ready and the pacing allows it.
    public void ShowInterstitial()
    {
    }
}
