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

/// The formats' names as the events carry them (the same texts as the names above, without formatting one).
public static class AdFormatNames
{
    public static string Of(AdFormat format) => format switch
    {
        AdFormat.Banner => nameof(AdFormat.Banner),
        AdFormat.Interstitial => nameof(AdFormat.Interstitial),
        AdFormat.Rewarded => nameof(AdFormat.Rewarded),
        AdFormat.CrossPromo => nameof(AdFormat.CrossPromo),
        AdFormat.MRec => nameof(AdFormat.MRec),
        AdFormat.RewardedInterstitial => nameof(AdFormat.RewardedInterstitial),
        _ => format.ToString(),
    };
}
