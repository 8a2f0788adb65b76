/*
 * Traces the player's consent answer from the store or the consent window to the ad network, game
 * analytics, attribution and the social SDK. The relay runs once the ad network has started and
 * again whenever the answer changes, and each service starts or stays off accordingly. Most tests
 * start a rig with a stored answer, or none, step to the network's start and then compare the
 * recorded events in order. Timing matters, because the stored answer is read about a second after
 * the start and some services follow the relay with a delay.
 */
using Inkstep.Game.Analytics;
using Inkstep.Game.Consent;
using Inkstep.Services.Ads;
using Inkstep.Services.Attribution;
using Inkstep.Services.GameAnalytics;
using Inkstep.Services.Social;

namespace Inkstep.Game.Tests.Analytics;

/// The consent answer, relayed once the ad network has started, and what each answer starts.
[Collection("Game")]
public class ConsentRelayTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_answer_starts_the_analytics_services_or_keeps_them_off_and_the_banner_shows_either_way(bool consent)
    {
        using var rig = SdkRig.Start(consent);
        rig.StepUntil(() => rig.Network.IsInitialized, 3f, "the ad network's start");
        // Lets the relay run after the network's start; the waits below are measured from here.
        rig.Step(2);
        var relayedAt = rig.Engine.Time.UnscaledTime;

        Assert.Equal(consent, SDKManager.HasGaInitialized);
        // Exactly one submission event is expected, carrying the answer itself, so a refusal is
        // also passed on and not just left out.
        Assert.Equal([consent], rig.Events(GameAnalyticsStandIn.Service, "submission").Select(e => (bool)e["enabled"]!));
        Assert.Equal(consent, rig.Recorder.Of(AttributionStandIn.Service, "start").Any());
        Assert.Equal(consent, AppsFlyerAnalytics.Instance!.HasInitialized);
        // The network learns the answer as it stands when it is relayed (at its own start it was not read yet).
        Assert.Equal([false, consent], rig.Events(AdNetworkSimulator.Service, "consent").Select(e => (bool)e["hasUserConsent"]!));
        // The value is 1 for yes and for no, so it does not tell which answer was given.
        Assert.Equal(1, rig.Store.GetInt("GDPRDone"));

        // 0.95 and then 0.1 more seconds bracket the one-second delay before the social SDK
        // starts: not yet at 0.95, started at 1.05 if consent was given.
        rig.StepSeconds(0.95f);
        Assert.False(rig.Engine.Services.Get<ISocialSdk>().IsInitialized);
        rig.StepSeconds(0.1f);
        Assert.Equal(consent, rig.Engine.Services.Get<ISocialSdk>().IsInitialized);
        Assert.Equal(consent ? 1 : 0, rig.Events(SocialStandIn.Service, "activate").Count());

        // The SDK inventory is sent about three seconds after the relay, and only with consent.
        rig.StepUntil(() => rig.Engine.Time.UnscaledTime - relayedAt >= 3.05f, 3f, "three seconds");
        var inventory = rig.DesignIds.Where(id => id.StartsWith("SDK:", StringComparison.Ordinal)).ToList();
        Assert.Equal(consent, inventory.Count > 0);
        Assert.Equal(consent ? "1.0.0" : "", rig.Store.GetString("GASDKDetailsEntry"));

        // The banner does not depend on the answer, so it is checked for both.
        rig.StepSeconds(1f);
        Assert.True(rig.Overlay.IsShowingBanner);
        Assert.NotEmpty(rig.Events(AdNetworkSimulator.Service, "banner-show"));
    }

    [Fact]
    public void An_answer_given_after_the_network_started_is_relayed_when_it_is_given()
    {
        // A fresh install: the window is up when the network starts, so the first report says no.
        using var rig = SdkRig.Start(consent: null);
        rig.StepUntil(() => rig.Network.IsInitialized, 3f, "the ad network's start");
        rig.Step(2);
        Assert.False(SDKManager.HasGaInitialized);
        Assert.NotEmpty(UserConsentManager.Instance.OpenWindows);

        // No step follows before the checks, so the answer has to reach the services within this
        // call.
        UserConsentManager.Instance.SetConsent();

        Assert.True(SDKManager.HasGaInitialized);
        Assert.True(AppsFlyerAnalytics.Instance!.HasInitialized);
        // The recorder keeps the whole history: the first "no" from the network's start, then the
        // "yes" just given.
        Assert.Equal([false, true], rig.Events(GameAnalyticsStandIn.Service, "submission").Select(e => (bool)e["enabled"]!));
        Assert.True(rig.Network.HasUserConsent);

        // Withdrawn later: game analytics stops sending at once.
        UserConsentManager.Instance.RemoveConsent();
        Assert.False(SDKManager.HasGaInitialized);
        Assert.False(rig.Network.HasUserConsent);
    }

    /// <summary>
    /// The two values lie on either side of the one-second read. At 1.2 the answer is known when
    /// the network starts; at 0.5 the network hears "no" first and the "yes" must follow.
    /// </summary>
    [Theory]
    [InlineData("1.2")]
    [InlineData("0.5")]
    public void A_stored_yes_starts_analytics_even_when_the_network_starts_before_it_is_read(string initSeconds)
    {
        // The stored answer is read a second after the start; a network that is quicker first hears "no".
        using var rig = SdkRig.Start(consent: true, config: new Dictionary<string, string> { ["ads.initSeconds"] = initSeconds });
        // Later than both network starts and the read, so the two cases must have reached the same
        // state by now.
        rig.StepSeconds(1.4f);
        Assert.True(SDKManager.HasGaInitialized);
        Assert.True(rig.Network.HasUserConsent);
        // The attribution service must start once, even where the relay has run twice.
        Assert.Single(rig.Events(AttributionStandIn.Service, "start"));
    }

    [Fact]
    public void With_no_subscriber_the_relay_does_nothing()
    {
        using var rig = SdkRig.Start();
        rig.Step();
        var relay = GDPRConsentManager.Instance;
        var ga = rig.Engine.Services.Get<IGameAnalytics>();
        // Disabling every behaviour except the relay is what leaves it without subscribers.
        foreach (var c in rig.Engine.Scenes.FindObjectsOfType<Engine.Objects.Behaviour>()) c.Enabled = c is GDPRConsentManager;
        // Called by hand after a single step, before the network's own start would trigger it.
        relay.ProcessGDPRConsent(new AdSdkConfiguration("US"));
        Assert.False(ga.IsInitialized);
        Assert.False(SDKManager.HasGaInitialized);
    }

    /// <summary>
    /// The second SDKManager destroys its object along with the extra AdsManager on it. Single
    /// "initialize" events show that neither set up its service again.
    /// </summary>
    [Fact]
    public void A_second_glue_manager_leaves_and_starts_nothing()
    {
        using var rig = SdkRig.Start();
        rig.Step();
        var first = SDKManager.Instance;
        var other = Engine.Objects.GameObject.Create("Other");
        other.AddComponent<SDKManager>();
        other.AddComponent<Game.Ads.AdsManager>();
        rig.StepUntil(() => rig.Network.IsInitialized, 3f, "the ad network's start");
        rig.Step(2);

        Assert.False(other.IsAlive);
        Assert.Same(first, SDKManager.Instance);
        Assert.Single(rig.Events(AdNetworkSimulator.Service, "initialize"));
        Assert.Single(rig.Events(GameAnalyticsStandIn.Service, "initialize"));
    }
}
