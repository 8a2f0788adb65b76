using Inkstep.Engine.Mathematics;

namespace Inkstep.Services.Ads;

/// What the ad network has on screen, for the overlay that draws it, and the player's touches on it.
public interface IAdDisplay
{
    /// Seconds on the clock the countdowns run on (unscaled).
    double Now { get; }

    /// The full-screen ad on screen, or null.
    FullScreenAd? FullScreen { get; }

    /// The banner to draw, or null when none is created, loaded and shown.
    BannerAd? VisibleBanner { get; }

    /// The close button: closes the ad when it may be closed; false otherwise.
    bool CloseFullScreen();

    void ClickFullScreen();

    void ClickBanner();
}

/// A full-screen ad on screen. Its countdown runs on the unscaled clock; the close button appears when
/// <see cref="IsClosable"/> turns true; a rewarded ad pays when the countdown ends.
public sealed class FullScreenAd
{
    internal FullScreenAd(AdFormat format, AdInfo info, int creative, double startedAt, double seconds, double closableAfter)
    {
        Format = format;
        Info = info;
        Creative = creative;
        StartedAt = startedAt;
        Seconds = seconds;
        ClosableAfter = closableAfter;
    }

    public AdFormat Format { get; }
    public AdInfo Info { get; }
    /// Which house creative to draw (0, 1, 2 …; the overlay wraps it around its list).
    public int Creative { get; }
    public double StartedAt { get; }
    /// Length of the countdown.
    public double Seconds { get; }
    /// Seconds after which the player may close the ad before the end; negative: only at the end.
    public double ClosableAfter { get; }
    public bool CountdownEnded { get; internal set; }
    public bool RewardEarned { get; internal set; }

    public double SecondsLeft(double now) => Math.Max(0, StartedAt + Seconds - now);

    public bool IsClosable(double now) => CountdownEnded || (ClosableAfter >= 0 && now - StartedAt >= ClosableAfter);
}

/// A banner on screen: its unit, where it sits and its background colour. A value: the overlay reads it every
/// frame.
public readonly record struct BannerAd(string AdUnitId, BannerPosition Position, Color Background, int Creative);
