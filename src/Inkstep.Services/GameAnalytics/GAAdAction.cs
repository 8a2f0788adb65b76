namespace Inkstep.Services.GameAnalytics;

/// The ad-event actions of the game-analytics SDK.
public static class GAAdAction
{
    public const string Request = "Request";
    public const string Loaded = "Loaded";
    public const string Show = "Show";
    public const string FailedShow = "FailedShow";
    public const string Clicked = "Clicked";
    public const string RewardReceived = "RewardReceived";
}

/// The ad types of the game-analytics SDK's ad events.
public static class GAAdType
{
    public const string Banner = "Banner";
    public const string Interstitial = "Interstitial";
    public const string RewardedVideo = "RewardedVideo";
}

/// The ad-error categories of the game-analytics SDK's ad events.
public static class GAAdError
{
    public const string Undefined = "Undefined";
    public const string NoFill = "NoFill";
    public const string Offline = "Offline";
    public const string UnableToPrecache = "UnableToPrecache";
    public const string Unknown = "Unknown";
}
