namespace Inkstep.Services.Ads;

/// What the ad network tells about one ad: which unit and format, which network filled it, the placement it
/// was shown for, and what the impression earned (US dollars; −1 when the network cannot tell). A value, so
/// telling the game about an impression allocates nothing.
public readonly record struct AdInfo(
    string AdUnitIdentifier,
    AdFormat AdFormat,
    string NetworkName,
    string NetworkPlacement,
    string? Placement,
    string CreativeIdentifier,
    double Revenue,
    string RevenuePrecision);
