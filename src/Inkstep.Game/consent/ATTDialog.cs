namespace Inkstep.Game.Consent;

/// The tracking-permission request. Only some mobile systems ask it; everywhere else, the desktop included,
/// the answer is Authorised at once. The game does not call it.
public static class ATTDialog
{
    public static void CallATTrackingDialog(Action<ATTManagerAuthorizationStatus>? onComplete) =>
        onComplete?.Invoke(ATTManagerAuthorizationStatus.Authorised);
}
