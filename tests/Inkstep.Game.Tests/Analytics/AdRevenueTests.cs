using System.Globalization;
using Inkstep.Game.Analytics;
using Inkstep.Services.Ads;
using Inkstep.Services.AppAnalytics;
using Inkstep.Services.Attribution;

namespace Inkstep.Game.Tests.Analytics;

/// Every impression's revenue: to the attribution service always, as "purchase" to app analytics when it is
/// ready and the amount is not negative.
[Collection("Game")]
public class AdRevenueTests
{
    private static SdkRig ReadyRig()
    {
        var rig = SdkRig.Start();
        rig.StepUntil(() => FirebaseController.Instance.isFirebaseInitialized && AppsFlyerAnalytics.Instance!.HasInitialized, 5f, "the analytics' start");
        // Drops the events of the start, so the counts below cover only what the test itself
        // sends.
        rig.Recorder.Clear();
        return rig;
    }

    private static AdInfo Impression(double revenue) =>
        new("0123456789abcdef", AdFormat.Interstitial, "Inkstep House Ads", "house", null, "house-1", revenue, "estimated");

    /// <summary>
    /// Zero is the boundary: it still counts as a purchase, while -0.01 reaches attribution only.
    /// </summary>
    [Theory]
    [InlineData(0.0, true)]
    [InlineData(0.012, true)]
    [InlineData(-0.01, false)]
    public void A_revenue_goes_to_attribution_and_to_app_analytics_unless_negative(double revenue, bool purchase)
    {
        using var rig = ReadyRig();
        AdRevenueTracker.OnAdRevenuePaidEvent("0123456789abcdef", Impression(revenue));

        var logged = Assert.Single(rig.Recorder.Of(AttributionStandIn.Service, "ad-revenue"));
        Assert.Equal(revenue, (double)logged["revenue"]!);
        Assert.Equal("USD", logged["currency"]);
        Assert.Equal("Inkstep House Ads", logged["network"]);
        // The keys are sorted because their order carries no meaning here; the purchase fields
        // further down are compared in the order they were sent.
        Assert.Equal(["adUnitIdentifier", "location"], ((IDictionary<string, string>)logged["params"]!).Keys.Order());

        var purchases = rig.Recorder.Of(AppAnalyticsStandIn.Service, "purchase").ToList();
        Assert.Equal(purchase ? 1 : 0, purchases.Count);
        if (purchase)
        {
            Assert.Equal(["value", "currency", "location", "networkName", "adUnitIdentifier"], purchases[0].Fields.Keys);
            Assert.Equal(revenue, (double)purchases[0]["value"]!);
            // The impression built above contains no country, so this value comes from elsewhere.
            Assert.Equal("US", purchases[0]["location"]);
        }
    }

    [Fact]
    public void On_a_device_with_a_decimal_comma_the_revenue_keeps_its_value()
    {
        using var rig = ReadyRig();
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German formatting writes 0.0015 as "0,0015". Reading that with invariant rules would
            // take the comma as a group separator and give 15.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            AdRevenueTracker.OnAdRevenuePaidEvent("0123456789abcdef", Impression(0.0015));
            // The second report skips the tracker and passes the comma text directly, so the
            // reading side is checked on its own.
            AppsFlyerAnalytics.SendAdRevenue(new Dictionary<string, string>
            {
                ["adUnitIdentifier"] = "0123456789abcdef", ["currency"] = "USD", ["networkName"] = "n", ["value"] = "0,0015", ["location"] = "DE",
            });
        }
        finally
        {
            // The culture belongs to the thread, so leaving it changed could alter later tests.
            CultureInfo.CurrentCulture = before;
        }
        Assert.Equal([0.0015, 0.0015], rig.Recorder.Of(AttributionStandIn.Service, "ad-revenue").Select(e => (double)e["revenue"]!));
    }

    [Fact]
    public void Real_impressions_reach_both_services_through_listeners_set_once()
    {
        using var rig = SdkRig.Start();
        // The rig has already set the listener; this repeated call must not add another, or each
        // impression would be reported twice.
        AdRevenueTracker.Initialize();
        Assert.Equal(1, rig.Network.Interstitial.RevenueListenerCount);
        rig.StepSeconds(6f);
        // The tracker's listener and game analytics' impression link.
        Assert.Equal(2, rig.Network.Interstitial.RevenueListenerCount);
        var banners = rig.Recorder.Of(AdNetworkSimulator.Service, "revenue").Count(e => (string?)e["format"] == "Banner");
        Assert.True(banners >= 1);
        // No full-screen ad is shown in these seconds, so the banners account for all the revenue,
        // and equal counts mean none was lost or doubled.
        Assert.Equal(banners, rig.Recorder.Of(AttributionStandIn.Service, "ad-revenue").Count());
    }
}
