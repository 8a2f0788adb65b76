using Inkstep.Engine.Objects;
using Inkstep.Game.Ads;

namespace Inkstep.Game.Analytics;

/// The service controllers of the process-wide "Controller" object, as the boot scene places them. The
/// order is the order in which they hear the consent report: the ad controller, app analytics, the SDK glue.
public static class SdkSetup
{
    /// Adds the controllers to the object that already carries <see cref="Controller"/>.
    public static void AddControllers(GameObject controllerObject)
    {
        var config = controllerObject.Engine.Config;
        controllerObject.AddComponent<KeepAlive>();
        controllerObject.AddComponent<GDPRConsentManager>();
        controllerObject.AddComponent<AdsManager>();
        controllerObject.AddComponent<FirebaseController>();
        controllerObject.AddComponent<SDKManager>();
        var attribution = controllerObject.AddComponent<AppsFlyerAnalytics>();
        // The attribution keys are configuration of the app, set where the component is placed.
        attribution.devKey = config.GetString("attribution.devKey");
        attribution.appID = config.GetString("attribution.appId");
        attribution.isDebugMode |= config.GetBool("attribution.debug", false);
        controllerObject.AddComponent<ABManager>();
        controllerObject.AddComponent<GARemoteConfigs>();
    }
}
