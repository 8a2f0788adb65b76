using Inkstep.Services.Hosting;

namespace Inkstep.Services.Attribution;

/// The attribution service's configuration (assets/config/attribution.json, section "attribution"): the
/// developer key and app identifier the game hands over, and the stand-in's knobs.
public sealed record AttributionSettings
{
    public const string Section = "attribution";

    public bool Enabled { get; init; } = true;
    /// The SDK's debug logging (forced on in development builds by the game).
    public bool Debug { get; init; }
    /// Seconds from the start until the server's answer.
    public double ResponseSeconds { get; init; } = 1.0;
    /// The status code the server answers with.
    public int ResponseStatus { get; init; } = 200;

    public static AttributionSettings From(ConfigSection c)
    {
        var d = new AttributionSettings();
        return new AttributionSettings
        {
            Enabled = c.GetBool("enabled", d.Enabled),
            Debug = c.GetBool("debug", d.Debug),
            ResponseSeconds = c.GetDouble("responseSeconds", d.ResponseSeconds, 0, 3600),
            ResponseStatus = c.GetInt("responseStatus", d.ResponseStatus),
        };
    }
}
