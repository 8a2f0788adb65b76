using Inkstep.Engine.Mathematics;

namespace Inkstep.Services.Ads;

/// The banner: created, loaded, refreshed and paid per impression.
public sealed partial class AdNetworkSimulator
{
    // ---- Banner ----

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        Record("banner-create", ("unit", adUnitId), ("position", position.ToString()));
        if (banners.ContainsKey(adUnitId)) return;
        var banner = NewBanner(adUnitId, position);
        if (pendingBannerShows.Remove(adUnitId)) banner.Visible = true;
        banners[adUnitId] = banner;
        LoadBanner(banner);
    }

    /// The banner waits on the same two timers over and over: its load, then its next refresh. (Made here, so
    /// the methods that start them capture nothing.)
    private BannerUnit NewBanner(string adUnitId, BannerPosition position)
    {
        var banner = new BannerUnit(adUnitId) { Position = position, Created = true };
        banner.LoadTimer = clock.Repeatable(() => BannerLoadEnded(banner));
        banner.RefreshTimer = clock.Repeatable(() => LoadBanner(banner));
        return banner;
    }

    // A banner asked to show before it exists appears once it is created and loaded.
    private readonly HashSet<string> pendingBannerShows = new(StringComparer.Ordinal);

    public void SetBannerExtraParameter(string adUnitId, string key, string value)
    {
        Record("banner-extra", ("unit", adUnitId), ("key", key), ("value", value));
        if (banners.TryGetValue(adUnitId, out var b)) b.Extras[key] = value;
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        Record("banner-color", ("unit", adUnitId), ("color", color));
        if (banners.TryGetValue(adUnitId, out var b)) b.Background = color;
    }

    public void ShowBanner(string adUnitId)
    {
        Record("banner-show", ("unit", adUnitId));
        if (!banners.TryGetValue(adUnitId, out var b))
        {
            pendingBannerShows.Add(adUnitId);
            return;
        }
        b.Visible = true;
        PayBannerImpression(b);
    }

    public void HideBanner(string adUnitId)
    {
        Record("banner-hide", ("unit", adUnitId));
        pendingBannerShows.Remove(adUnitId);
        if (banners.TryGetValue(adUnitId, out var b)) b.Visible = false;
    }

    /// The extra parameters set on a banner (tests and the docs' example).
    public IReadOnlyDictionary<string, string> BannerExtras(string adUnitId) =>
        banners.TryGetValue(adUnitId, out var b) ? b.Extras : new Dictionary<string, string>();

    private void LoadBanner(BannerUnit b)
    {
        b.Loading = true;
        Record("load", ("format", AdFormatNames.Of(AdFormat.Banner)), ("unit", b.Unit));
        clock.Start(b.LoadTimer, DrawLoadSeconds());
    }

    private void BannerLoadEnded(BannerUnit b)
    {
        b.Loading = false;
        var code = DrawFailure();
        if (code is null)
        {
            b.Loaded = true;
            var ad = MakeInfo(AdFormat.Banner, b.Unit, null);
            b.Ad = ad;
            b.ImpressionPaid = false;
            b.Creative++;
            Record("loaded", ("format", AdFormatNames.Of(AdFormat.Banner)), ("unit", b.Unit), ("network", settings.NetworkName));
            Banner.RaiseLoaded(b.Unit, ad);
            PayBannerImpression(b);
        }
        else
        {
            // A failed refresh keeps the banner that is up; the network tries again at the next refresh.
            Record("load-failed", ("format", AdFormatNames.Of(AdFormat.Banner)), ("unit", b.Unit), ("code", code.Value));
            Banner.RaiseLoadFailed(b.Unit, ErrorInfo(code.Value));
        }
        clock.Start(b.RefreshTimer, settings.BannerRefreshSeconds);
    }

    private void PayBannerImpression(BannerUnit b)
    {
        if (!b.Visible || !b.Loaded || b.ImpressionPaid || b.Ad is not { } ad) return;
        b.ImpressionPaid = true;
        PayRevenue(Banner, b.Unit, ad);
    }
}
