namespace Inkstep.Services.Ads;

/// The reward record a rewarded ad reports when it was watched to the end.
public sealed record AdReward(string Label, int Amount);
