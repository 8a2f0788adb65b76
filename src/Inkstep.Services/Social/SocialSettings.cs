using Inkstep.Services.Hosting;

namespace Inkstep.Services.Social;

/// The knobs of the social stand-in (assets/config/social.json, section "social").
public sealed record SocialSettings
{
    public const string Section = "social";

    public bool Enabled { get; init; } = true;
    /// Seconds the start takes; 0 ends it inside the call.
    public double InitSeconds { get; init; }
    /// False makes every start fail (the SDK stays uninitialised).
    public bool Available { get; init; } = true;

    public static SocialSettings From(ConfigSection c)
    {
        var d = new SocialSettings();
        return new SocialSettings
        {
            Enabled = c.GetBool("enabled", d.Enabled),
            InitSeconds = c.GetDouble("initSeconds", d.InitSeconds, 0, 3600),
            Available = c.GetBool("available", d.Available),
        };
    }
}
