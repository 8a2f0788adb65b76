namespace Inkstep.Services.Ads;

/// What the ad network delivers when it has started: the user's country (ISO 3166 alpha-2, such as "DE").
public sealed record AdSdkConfiguration(string CountryCode);
