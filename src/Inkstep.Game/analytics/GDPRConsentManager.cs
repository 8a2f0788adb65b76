using Inkstep.Engine.Logging;
using Inkstep.Game.Consent;
using Inkstep.Services.Ads;

namespace Inkstep.Game.Analytics;

/// The consent hook: once the ad network has started, it reports the player's consent answer to its
/// subscribers (the ad controller, the app-analytics controller and the SDK glue), which start what the
/// answer allows. An answer given or withdrawn later in the run is reported again, so a player who answers
/// after the network has started is not left without (or with) analytics until the next run.
public sealed class GDPRConsentManager : SingleInstance<GDPRConsentManager>
{
    static GDPRConsentManager() => GameStatics.OnReset(() => OnGDPRVerified = null);

    /// The consent report: true when the player has consented.
    public static event Action<bool>? OnGDPRVerified;

    private UserConsentManager? watched;

    /// Called by the ad controller with the network's configuration once the network has started (the record
    /// itself is not read). Reports the answer as the consent manager holds it now.
    public void ProcessGDPRConsent(AdSdkConfiguration sdkConfiguration)
    {
        var consent = UserConsentManager.Instance;
        Relay(consent.HasUserConsent);
        if (watched != consent)
        {
            if (watched is not null) watched.ConsentChanged -= OnConsentChanged;
            watched = consent;
            consent.ConsentChanged += OnConsentChanged;
        }
    }

    private void OnConsentChanged(bool hasConsent)
    {
        if (IsAlive) Relay(hasConsent);
    }

    /// Every subscriber, in the order they subscribed; with none nothing happens.
    private static void Relay(bool hasConsent)
    {
        if (OnGDPRVerified is not { } handlers) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<bool>)handler)(hasConsent);
            }
            catch (Exception e)
            {
                // One subscriber's fault must not keep the answer from the others.
                Log.Exception(e);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (watched is not null) watched.ConsentChanged -= OnConsentChanged;
        watched = null;
    }
}
