/*
 * Checks how ad settings are read from configuration and in which order the service clock runs its
 * timers. Flat keys such as "ads.fillRate" become a ConfigSection, and AdNetworkSettings.From
 * combines that with a device locale, putting defaults in place of bad values. The timer test uses
 * no configuration and moves a ManualClock by hand.
 */
using Inkstep.Engine.Assets;
using Inkstep.Services.Ads;
using Inkstep.Services.Hosting;

namespace Inkstep.Services.Tests.Hosting;

public class ConfigSectionTests
{
    [Theory]
    [InlineData("ads.fillRate", "lots", "fillRate")]
    [InlineData("ads.fillRate", "1.5", "fillRate")]
    [InlineData("ads.initSeconds", "-3", "initSeconds")]
    [InlineData("ads.offline", "maybe", "offline")]
    public void A_value_of_the_wrong_kind_is_named_in_a_warning_and_its_default_is_used(string key, string value, string named)
    {
        using var log = new LogCapture();
        var section = new ConfigSection(GameConfig.FromValues(new Dictionary<string, string> { [key] = value }), AdNetworkSettings.Section);
        var settings = AdNetworkSettings.From(section, "en-US");
        // The locale passed above is "en-US", so the expected country is US.
        var defaults = new AdNetworkSettings { CountryCode = "US" };
        // FailureCodes is copied from the result, which takes it out of the comparison; the other
        // settings must equal their defaults.
        Assert.Equal(defaults with { FailureCodes = settings.FailureCodes }, settings);
        Assert.Contains(log.Messages, m => m.Text.Contains("assets/config/ads.json", StringComparison.Ordinal) && m.Text.Contains(named, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("de-DE", "", "DE")]
    [InlineData("fr", "", "US")]
    [InlineData(null, "", "US")]
    [InlineData("de-DE", "jp", "JP")]
    public void The_country_is_configured_or_taken_from_the_device_locale(string? locale, string configured, string expected)
    {
        var section = new ConfigSection(GameConfig.FromValues(new Dictionary<string, string> { ["ads.countryCode"] = configured }), AdNetworkSettings.Section);
        // A configured code wins and is upper-cased, so "jp" gives JP over de-DE. Otherwise the
        // region of the locale counts, with US for a locale without one, such as "fr", or for
        // null.
        Assert.Equal(expected, AdNetworkSettings.From(section, locale).CountryCode);
    }

    [Fact]
    public void Timers_run_in_due_order_and_one_set_while_polling_waits_for_the_next_poll()
    {
        var clock = new ManualClock();
        var order = new List<string>();
        clock.Clock.After(0.2, () => order.Add("b"));
        clock.Clock.After(0.1, () => { order.Add("a"); clock.Clock.After(0, () => order.Add("c")); });
        var cancelled = clock.Clock.After(0.1, () => order.Add("x"));
        // Was due at the same time as "a", so its absence from the list is due to the cancel.
        cancelled.Cancel();
        clock.Advance(0.11);
        Assert.Equal(["a"], order);
        // Exactly one frame, and so one poll: enough for "c", which was started with no delay
        // inside the callback of "a".
        clock.Advance(1.0 / 60);
        Assert.Equal(["a", "c"], order);
        clock.Advance(0.2);
        Assert.Equal(["a", "c", "b"], order);
    }
}
