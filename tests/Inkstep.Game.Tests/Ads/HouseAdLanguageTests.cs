/*
 * Plays through the house ads with the stored language set to German and compares the visible
 * texts with fixed German ones. One test follows a single session in order: banner, interstitial
 * card with its countdown, close button, then a rewarded video up to its reward. Texts are read
 * from the overlay's object tree by path, or from its countdown property.
 */
using Inkstep.Engine.UI;
using Inkstep.Game.Ads;
using Inkstep.Game.Tests.Analytics;

namespace Inkstep.Game.Tests.Ads;

/// The house ads speak the player's language: the banner's line, the full-screen card and its countdown.
[Collection("Game")]
public class HouseAdLanguageTests
{
    private static readonly string[] GermanBannerLines = ["Mehr Stifte im Shop!", "Neue Bretter zum Zeichnen", "Sammle drei Schlüssel, öffne die Truhen"];
    /// <summary>
    /// The order matters: the index of the title found here selects the subtitle expected beside
    /// it.
    /// </summary>
    private static readonly string[] GermanTitles = ["Mehr Stifte im Shop!", "Zeichne auf neuen Brettern", "Drei Schlüssel öffnen die Truhen"];

    /// <summary>
    /// The path is relative to the parent, with a slash between levels. A missing child or Text
    /// component ends the test with a null reference.
    /// </summary>
    private static string TextOf(Inkstep.Engine.Objects.GameObject parent, string path) =>
        parent.Transform.Find(path)!.GameObject.GetComponent<Text>()!.Value;

    [Fact]
    public void A_german_player_sees_the_banner_the_card_and_the_countdowns_in_german()
    {
        // The language is stored before the rig starts, so the ads are built with it already in
        // place.
        using var rig = SdkRig.Start(seed: s => s.SetString("Language", "de-DE"));
        rig.RunUntilAdsReady();
        rig.StepUntil(() => rig.Overlay.IsShowingBanner, 10f, "the banner");
        Assert.Contains(TextOf(rig.Overlay.BannerStrip!, "Line"), GermanBannerLines);
        Assert.Equal("Anzeige", TextOf(rig.Overlay.BannerStrip!, "AdBadge/Caption"));

        // Two continues satisfy the pacing rule for the first interstitial, so no ten seconds of
        // play are needed.
        AdsManager.GamesThisSession = 2;
        rig.Ads.ShowInterstitial();
        rig.Step();
        Assert.True(rig.Overlay.IsShowingFullScreen);
        var title = TextOf(rig.Overlay.AdCard!, "Title");
        var at = Array.IndexOf(GermanTitles, title);
        Assert.True(at >= 0, $"the title \"{title}\" is not German");
        string[] subtitles = ["36 Stifte zum Sammeln, vom Bleistift bis Neon.", "Neun Bretter, vom Papier bis zum Nachthimmel.", "Jede Truhe hält Edelsteine, eine sogar einen Stift."];
        Assert.Equal(subtitles[at], TextOf(rig.Overlay.AdCard!, "Subtitle"));
        Assert.Matches(@"^Anzeige · \d+$", rig.Overlay.CountdownText);
        rig.StepUntil(() => rig.Overlay.CloseButton!.ActiveInHierarchy, 10f, "the close button");
        // Once the ad can be closed, the caption loses its number and separator.
        Assert.Equal("Anzeige", rig.Overlay.CountdownText);
        rig.Click(rig.Overlay.CloseButton!);

        rig.RunUntilAdsReady();
        rig.Store.SetString("RewardForTheVideo", "GetX3");
        rig.Ads.ShowRewardedAd();
        rig.Step();
        Assert.Matches(@"^Belohnung in \d+ s$", rig.Overlay.CountdownText);
        // The video pays after ten seconds; the extra 0.2 leaves room for whole frames.
        rig.StepSeconds(10.2f);
        Assert.Equal("Belohnung erhalten!", rig.Overlay.CountdownText);
    }
}
