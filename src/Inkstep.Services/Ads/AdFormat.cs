namespace Inkstep.Services.Ads;

/// The ad network's formats. The game shows the first three; the others only ever report revenue.
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    CrossPromo,
    MRec,
    RewardedInterstitial,
}
