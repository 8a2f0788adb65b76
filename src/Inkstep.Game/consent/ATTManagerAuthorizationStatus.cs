namespace Inkstep.Game.Consent;

/// The answers to the tracking-permission request of mobile systems that ask for it.
public enum ATTManagerAuthorizationStatus
{
    NotDetermined = 0,
    Authorised = 1,
    Denied = 2,
    Restricted = 3,
}
