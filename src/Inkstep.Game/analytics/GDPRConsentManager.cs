using Inkstep.Engine.Logging;
using Inkstep.Game.Consent;
using Inkstep.Services.Ads;

namespace Inkstep.Game.Analytics;

/// The consent hook: once the ad network has started, it reports the player's consent answer to its
/// subscribers (the ad controller, the app-analytics controller and the SDK glue), which start what the
/// answer allows. When the answer changes later in the run (the player answers after the network has
/// started, withdraws it in the settings, or the stored answer is read only after the start) it is reported
/// again, so the services follow the answer instead of keeping the one of the first report until the next run.
public sealed class GDPRConsentManager : SingleInstance<GDPRConsentManager>
{
    static GDPRConsentManager() => GameStatics.OnReset(() => OnGDPRVerified = null);

    /// The consent report: true when the player has consented.
    public static event Action<bool>? OnGDPRVerified;

    private UserConsentManager? watched;
    private bool lastReported;

    /// Called by the ad controller with the network's configuration once the network has started (the record
    /// itself is not read). Reports the answer as the consent manager holds it now.
    public void ProcessGDPRConsent(AdSdkConfiguration sdkConfiguration)
    {
        var consent = UserConsentManager.Instance;
        lastReported = consent.HasUserConsent;
        Relay(lastReported);
        if (watched != consent)
        {
            if (watched is not null) watched.ConsentChanged -= OnConsentChanged;
            watched = consent;
            consent.ConsentChanged += OnConsentChanged;
        }
    }

    private void OnConsentChanged(bool hasConsent) => Follow(hasConsent);

    // NOTE: the consent manager reads the stored answer without telling anyone; a network that started
    // before that read reported "no", so the answer is compared every frame as well.
    protected override void Update()
    {
        if (watched is not null) Follow(watched.HasUserConsent);
    }

    private void Follow(bool hasConsent)
    {
        if (!IsAlive || hasConsent == lastReported) return;
        lastReported = hasConsent;
        Relay(hasConsent);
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
