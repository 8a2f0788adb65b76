namespace Inkstep.Services.Ads;

/// The events of one ad format, each given the ad-unit identifier. All are raised on the main thread.
public sealed class AdFormatEvents(AdFormat format)
{
    public AdFormat Format { get; } = format;

    public event Action<string, AdInfo>? Loaded;
    public event Action<string, AdErrorInfo>? LoadFailed;
    public event Action<string, AdInfo>? Displayed;
    public event Action<string, AdErrorInfo, AdInfo>? DisplayFailed;
    public event Action<string, AdInfo>? Clicked;
    /// A full-screen ad was closed by the player.
    public event Action<string, AdInfo>? Hidden;
    /// Rewarded formats only: the ad was watched to the end.
    public event Action<string, AdReward, AdInfo>? ReceivedReward;
    /// An impression earned money (revenue may be 0, or −1 when unknown).
    public event Action<string, AdInfo>? RevenuePaid;

    internal void RaiseLoaded(string unit, AdInfo info) => Loaded?.Invoke(unit, info);
    internal void RaiseLoadFailed(string unit, AdErrorInfo error) => LoadFailed?.Invoke(unit, error);
    internal void RaiseDisplayed(string unit, AdInfo info) => Displayed?.Invoke(unit, info);
    internal void RaiseDisplayFailed(string unit, AdErrorInfo error, AdInfo info) => DisplayFailed?.Invoke(unit, error, info);
    internal void RaiseClicked(string unit, AdInfo info) => Clicked?.Invoke(unit, info);
    internal void RaiseHidden(string unit, AdInfo info) => Hidden?.Invoke(unit, info);
    internal void RaiseReceivedReward(string unit, AdReward reward, AdInfo info) => ReceivedReward?.Invoke(unit, reward, info);
    internal void RaiseRevenuePaid(string unit, AdInfo info) => RevenuePaid?.Invoke(unit, info);

    /// Number of handlers on the revenue event (tests check that listeners are added once).
    public int RevenueListenerCount => RevenuePaid?.GetInvocationList().Length ?? 0;
}
