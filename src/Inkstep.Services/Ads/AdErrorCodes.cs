namespace Inkstep.Services.Ads;

/// The ad network's error codes that the stand-in produces.
public static class AdErrorCodes
{
    public const int Unspecified = -1;
    public const int NoFill = 204;
    public const int NoNetwork = -1009;
    public const int AdLoadFailed = -5001;
    /// A full-screen ad was asked for while another one is on screen.
    public const int FullscreenAdAlreadyShowing = -23;
    /// A full-screen ad was asked for before one was loaded.
    public const int FullscreenAdNotReady = -24;

    public static string Describe(int code) => code switch
    {
        Unspecified => "unspecified error",
        NoFill => "no fill",
        NoNetwork => "no network connection",
        AdLoadFailed => "ad load failed",
        FullscreenAdAlreadyShowing => "another full-screen ad is showing",
        FullscreenAdNotReady => "no ad is ready",
        _ => "error " + code,
    };
}
