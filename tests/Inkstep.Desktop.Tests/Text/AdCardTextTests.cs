/*
 * Runs house ads in a real engine without a window and measures the words they put on screen. For
 * each language the test shows as many interstitials as there are creatives and then one rewarded
 * video; Check looks at the card and CheckCountdown at the pill. Both add to one shared list
 * instead of asserting, so a single run reports the misfits of all languages together. The order
 * of calls matters: the language is chosen first, an ad must be ready before it is shown, and it
 * is closed before the next one is awaited.
 */
using Inkstep.Engine.Hosting;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Storage;
using Inkstep.Engine.UI;
using Inkstep.Game.Ads;
using Inkstep.Game.Core;
using Inkstep.Services.Ads;
using UiText = Inkstep.Engine.UI.Text;

namespace Inkstep.Desktop.Tests.Text;

/// The full-screen house ad's card, laid out with the bundled fonts: every creative's title and subtitle, in
/// every language the game ships, each inside its own rectangle, one below the other, between the picture and
/// the progress bar; and the countdown on one line in its pill, for an ad and a video alike.
[Collection(Cli.InProcessGameCollection.Name)]
public class AdCardTextTests(FontFixture fonts) : IClassFixture<FontFixture>
{
    [Fact]
    public void Title_and_subtitle_never_overlap_in_any_language()
    {
        var store = ProgressStore.InMemory();
        store.SetInt("cons", 1);
        // A fill rate of 1 and tenth-of-a-second waits let each ad become ready within the bounded
        // waits below, and one-second ads keep the run short. The fixed seed makes it repeatable.
        var engine = InkstepGame.Create(new GameStartOptions
        {
            Store = store,
            Assets = TestEngines.Assets,
            Seed = 1,
            ConfigOverrides = new Dictionary<string, string>
            {
                ["ads.initSeconds"] = "0.1",
                ["ads.loadSeconds.min"] = "0.1",
                ["ads.loadSeconds.max"] = "0.1",
                ["ads.fillRate"] = "1",
                ["ads.interstitialSeconds"] = "1",
                ["ads.rewardedSeconds"] = "1",
            },
        });
        // The overlay lays the card out with the measurer the window registers.
        engine.Services.Register<ITextMeasurer>(fonts.Measurer);
        InkstepGame.Launch(engine, SceneNames.GamePlay);
        var host = new HeadlessHost(engine);
        var network = engine.Services.Get<IAdNetwork>();
        var unit = engine.Config.GetString("ads.interstitialAdUnitId");
        var videoUnit = engine.Config.GetString("ads.rewardedAdUnitId");
        var captions = Captions.Of(engine);

        var faults = new List<string>();
        foreach (var language in captions.Languages)
        {
            captions.Choose(language.languageIso);
            // The index only counts showings and is not passed on; the network decides which
            // creative comes up.
            for (var creative = 0; creative < HouseAds.Creatives.Length; creative++)
            {
                host.RunUntilOrThrow(() => network.IsInterstitialReady(unit), 600, "an interstitial");
                network.ShowInterstitial(unit, null, null);
                host.Step(2);
                var overlay = engine.Scenes.FindObjectOfType<AdOverlay>()!;
                Assert.True(overlay.IsShowingFullScreen);
                var card = overlay.AdCard!.Transform;
                Check(faults, language.languageIso, card);
                CheckCountdown(faults, language.languageIso, overlay);

                // At sixty frames a second, 70 frames are about 1.17 s, past the one-second length
                // set above. The countdown is measured again because its words may have changed,
                // and then the ad is closed.
                host.Step(70);
                CheckCountdown(faults, language.languageIso, overlay);
                host.Click(overlay.CloseButton!);
                host.Step();
                Assert.False(overlay.IsShowingFullScreen);
            }

            // A video's countdown, then its end.
            host.RunUntilOrThrow(() => network.IsRewardedAdReady(videoUnit), 600, "a video");
            // A video gets only the countdown check, once at the start and once after its second
            // has run out; its card is not measured.
            network.ShowRewardedAd(videoUnit, null, null);
            host.Step(2);
            var shown = engine.Scenes.FindObjectOfType<AdOverlay>()!;
            CheckCountdown(faults, language.languageIso, shown);
            host.Step(70);
            CheckCountdown(faults, language.languageIso, shown);
            host.Click(shown.CloseButton!);
            host.Step();
        }

        // Words longer than any shipped creative's, as a translation may bring them: the card still fits them.
        host.RunUntilOrThrow(() => network.IsInterstitialReady(unit), 600, "an interstitial");
        // This card stays open for all the long words, which are written over its own title and
        // subtitle.
        network.ShowInterstitial(unit, null, null);
        host.Step(2);
        var shownCard = engine.Scenes.FindObjectOfType<AdOverlay>()!.AdCard!.Transform;
        foreach (var (title, subtitle) in LongWords)
        {
            shownCard.Find("Title")!.GameObject.GetComponent<UiText>()!.Value = title;
            shownCard.Find("Subtitle")!.GameObject.GetComponent<UiText>()!.Value = subtitle;
            // The step gives the card a frame to take in the new words before their rectangles are
            // read.
            host.Step();
            Check(faults, "long words", shownCard);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Latin, Cyrillic, Thai and right-to-left Arabic are covered; the Thai title has no space at
    /// which a line could break.
    /// </summary>
    private static readonly (string Title, string Subtitle)[] LongWords =
    [
        ("Drei Schlüssel öffnen die Schatztruhen", "Jede Truhe enthält Edelsteine, und in einer wartet ein neuer Stift auf dich."),
        ("Три ключа открывают сундуки с сокровищами", "В каждом сундуке есть кристаллы, а в одном из них вас ждёт новая ручка."),
        ("กุญแจสามดอกเปิดหีบสมบัติได้ทุกใบเลยนะ", "ทุกหีบมีอัญมณี และหนึ่งในนั้นมีปากกาด้ามใหม่รอคุณอยู่"),
        ("ثلاثة مفاتيح تفتح صناديق الكنز كلها", "كل صندوق فيه جواهر، وفي واحد منها قلم جديد ينتظرك."),
    ];

    /// <summary>
    /// Measures the countdown at the font size it resolves to, and records a fault if it is wider
    /// than its rectangle or taller than one line. The pill is a sibling of the card, so it is
    /// looked up through the card's parent.
    /// </summary>
    private void CheckCountdown(List<string> faults, string language, AdOverlay overlay)
    {
        var pill = overlay.AdCard!.Transform.Parent!.Find("CountdownPill")!;
        var text = pill.Find("Countdown")!.GameObject.GetComponent<UiText>()!;
        var box = text.RectTransform.Size;
        var size = text.ResolvedFontSize(fonts.Measurer);
        // Text that does not wrap is measured with no width limit, so its full width shows up in
        // the comparison with the rectangle.
        var wrap = text.HorizontalOverflow == HorizontalWrapMode.Wrap ? box.X : float.PositiveInfinity;
        var laid = fonts.Measurer.Measure(text.Value, text.Font, size, text.Bold, wrap, text.LineSpacing);
        // A capital and a descender, measured without wrapping, give the height of a single line.
        var line = fonts.Measurer.Measure("Ag", text.Font, size, text.Bold, float.PositiveInfinity, text.LineSpacing);
        // The smaller height is the limit, so a wrapped countdown fails even in a tall box: with a
        // 40-unit line and an 80-unit box, two lines measure 80 and exceed 40.5. The half unit
        // absorbs rounding.
        if (laid.X > box.X + 0.5f || laid.Y > MathF.Min(box.Y, line.Y) + 0.5f)
            faults.Add($"{language} countdown \"{text.Value}\" is {laid.X:0}×{laid.Y:0} at size {size}, its rectangle {box.X:0}×{box.Y:0}, one line {line.Y:0}");
    }

    /// <summary>
    /// First compares each text's measured size with its own rectangle, then compares the
    /// rectangles with one another. Both are needed, since words can spill out of rectangles that
    /// do not themselves overlap.
    /// </summary>
    private void Check(List<string> faults, string language, Transform card)
    {
        UiText Part(string name) => card.Find(name)!.GameObject.GetComponent<UiText>()!;
        var (title, subtitle) = (Part("Title"), Part("Subtitle"));
        var picture = card.Find("Picture")!.GameObject.RectTransform!.CanvasRect;
        var progress = card.Find("Progress")!.GameObject.RectTransform!.CanvasRect;
        var what = $"{language} \"{title.Value}\" / \"{subtitle.Value}\"";

        foreach (var text in new[] { title, subtitle })
        {
            var box = text.RectTransform.Size;
            var size = text.ResolvedFontSize(fonts.Measurer);
            var wrap = text.HorizontalOverflow == HorizontalWrapMode.Wrap ? box.X : float.PositiveInfinity;
            var laid = fonts.Measurer.Measure(text.Value, text.Font, size, text.Bold, wrap, text.LineSpacing);
            if (laid.X > box.X + 0.5f || laid.Y > box.Y + 0.5f)
                faults.Add($"{what}: the {text.GameObject.Name} is {laid.X:0}×{laid.Y:0} at size {size}, its rectangle {box.X:0}×{box.Y:0}");
        }
        // Canvas y grows upwards, so Y is a rectangle's lower edge and Max.Y its upper one. With
        // the subtitle's top at 300, the title's bottom must be at 308 or higher.
        var (t, s) = (title.RectTransform.CanvasRect, subtitle.RectTransform.CanvasRect);
        if (t.Y < s.Max.Y + 8f) faults.Add($"{what}: the title {t} is not above the subtitle {s}");
        if (t.Max.Y > picture.Y) faults.Add($"{what}: the title {t} reaches into the picture {picture}");
        if (s.Y < progress.Max.Y) faults.Add($"{what}: the subtitle {s} reaches into the progress bar {progress}");
    }
}
