/*
 * Checks how a language is chosen for the consent texts, from the desktop's environment variables
 * to the header in the window. ConsentLocale.FromEnvironment turns the variables into a tag, the
 * platform passes it on as DeviceLocale, and UserConsentLocalization shortens it and looks for a
 * record. The lookup goes from the exact tag to the first record of the language and then to the
 * first English one. Tests of these fallbacks use a small fixture without starting a game, while
 * those that start one use the shipped texts. The last two tests cover a language chosen in the
 * settings, which goes before the desktop's.
 */
using Inkstep.Engine.Logging;
using Inkstep.Engine.Platform;
using Inkstep.Engine.Objects;
using Inkstep.Game.Consent;
using Inkstep.Game.Core;

namespace Inkstep.Game.Tests.Consent;

[Collection("Game")]
public class ConsentLanguageTests
{
    /// <summary>
    /// The order of the records in this file matters, because fallbacks take the first record of a
    /// language: the tests rely on en-GB leading the English ones and pt-PT the Portuguese, and on
    /// German being absent.
    /// </summary>
    private static readonly string Fixture = File.ReadAllText(ConsentGame.FixturePath("UserConsentLocalization.test.json"));

    private static UserConsentLocalization FixtureFor(string? deviceLocale) =>
        UserConsentLocalization.FromJson(Fixture, "fixture", new PlatformInfo { DeviceLocale = deviceLocale });

    /// <summary>
    /// The chosen tag and the record can differ. "de_AT.UTF-8@euro" loses its charset and modifier
    /// and is kept as "de-at", but has no texts of its own and shows the de-DE record.
    /// "zh_Hans_CN.UTF-8" is cut to "zh-hans" and ends at zh-CN. Hebrew is looked up under the
    /// older code "iw", and C and POSIX count as en-US.
    /// </summary>
    [Theory]
    [InlineData("en_US.UTF-8", "en-US", "en-us")]
    [InlineData("zh_CN.UTF-8", "zh-CN", "zh-cn")]
    [InlineData("de_DE.UTF-8", "de-DE", "de-de")]
    [InlineData("fr_FR.UTF-8", "fr-FR", "fr-fr")]
    [InlineData("es_ES.UTF-8", "es-ES", "es-es")]
    [InlineData("pt_BR.UTF-8", "pt-BR", "pt-br")]
    [InlineData("ru_RU.UTF-8", "ru-RU", "ru-ru")]
    [InlineData("ja_JP.UTF-8", "ja-JP", "ja-jp")]
    [InlineData("ko_KR.UTF-8", "ko-KR", "ko-kr")]
    [InlineData("tr_TR.UTF-8", "tr-TR", "tr-tr")]
    [InlineData("ar_EG.UTF-8", "ar", "ar-eg")]
    [InlineData("he_IL.UTF-8", "iw-IL", "iw-il")]
    [InlineData("th_TH.UTF-8", "th", "th-th")]
    [InlineData("de_AT.UTF-8@euro", "de-DE", "de-at")]
    [InlineData("zh_Hans_CN.UTF-8", "zh-CN", "zh-hans")]
    [InlineData("C.UTF-8", "en-US", "en-us")]
    [InlineData("POSIX", "en-US", "en-us")]
    public void The_desktop_locale_picks_the_shipped_texts(string lang, string record, string chosen)
    {
        // The lookup is passed in as a function, so the variables of the machine that runs the
        // tests play no part.
        var locale = ConsentLocale.FromEnvironment(name => name == "LANG" ? lang : null);
        using var game = ConsentGame.Start(locale);

        var texts = UserConsentManager.Instance.Localization;

        Assert.Equal(chosen, texts.currentLanguage);
        Assert.Equal(record, texts.GetLocalization().languageIso);
    }

    [Theory]
    [InlineData("fr_FR.UTF-8", "de_DE.UTF-8", "en_US.UTF-8", "fr-FR")]
    [InlineData(null, "de_DE.UTF-8", "en_US.UTF-8", "de-DE")]
    [InlineData("", "", "ja_JP.UTF-8", "ja-JP")]
    [InlineData(null, null, "he", "iw")]
    [InlineData(null, null, "sr_RS@latin", "sr-RS")]
    [InlineData(null, null, "sr_Latn_RS", "sr-Latn-RS")]
    [InlineData(null, null, "es_419.UTF-8", "es-419")]
    [InlineData(null, null, "not a locale", "en-US")]
    [InlineData(null, null, null, null)]
    public void The_locale_comes_from_LC_ALL_then_LC_MESSAGES_then_LANG(string? all, string? messages, string? lang, string? tag)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(tag, ConsentLocale.FromEnvironment(name => env.GetValueOrDefault(name)));
    }

    [Theory]
    [InlineData("pt-BR", "pt-BR")] // the exact tag, though another Portuguese record comes first
    [InlineData("pt-AO", "pt-PT")] // the first record of the language
    [InlineData("en-AU", "en-GB")]
    [InlineData("de-DE", "en-GB")] // no German at all: the first English record
    [InlineData(null, "en-GB")]
    public void A_tag_without_texts_falls_back_to_its_language_then_to_english(string? deviceLocale, string record)
    {
        Assert.Equal(record, FixtureFor(deviceLocale).GetLocalization().languageIso);
    }

    [Fact]
    public void Falling_back_to_english_is_logged_with_the_tag_that_had_no_texts()
    {
        using var log = new LogCapture();
        var texts = FixtureFor("de-CH");

        // With no German record, currentLanguage itself changes to en-US. It is not left at
        // "de-ch", as it would be if some other German record existed.
        Assert.Equal("en-US", texts.currentLanguage);
        Assert.Contains(log.Messages, m => m is ("[Korvane User Consent Manager] Can't find language with iso de-ch!", _, LogType.Error));
        // The device's tag is logged as it came, while the lines for the lookup carry the
        // lower-case form that was searched for.
        Assert.Contains("[Korvane User Consent Manager] Android lang: de-CH", log.Texts);
        Assert.Contains("[Korvane User Consent Manager] Lang ISO de-ch", log.Texts);
    }

    [Fact]
    public void A_device_without_a_locale_is_logged_and_gets_english()
    {
        using var log = new LogCapture();
        var texts = FixtureFor(null);

        Assert.Contains("[Korvane User Consent Manager] locale null", log.Texts);
        // The whole entry is compared, so the blank at the end counts: no tag follows it when the
        // device has no locale.
        Assert.Contains("[Korvane User Consent Manager] Lang ISO ", log.Texts);
        Assert.Equal("en-US", texts.currentLanguage);
    }

    /// <summary>
    /// The third part is cut off, so "sr-Latn-RS" becomes "sr-latn": the script is kept and the
    /// region is lost to the later lookup.
    /// </summary>
    [Theory]
    [InlineData("sr-Latn-RS", "sr-latn")]
    [InlineData("zh-Hant-TW", "zh-hant")]
    [InlineData("de-DE", "de-de")]
    [InlineData("de", "de")]
    public void The_detected_tag_keeps_at_most_two_parts_in_lower_case(string deviceLocale, string iso)
    {
        Assert.Equal(iso, FixtureFor(deviceLocale).GetLanguageIso());
    }

    [Fact]
    public void Choosing_a_language_later_uses_the_same_fallbacks()
    {
        var texts = FixtureFor("en-US");

        // Upper case is accepted and lowered. Portuguese records exist, so currentLanguage stays
        // "pt-ao" although the texts come from pt-PT.
        texts.SetLanguage("PT-AO");
        Assert.Equal("pt-ao", texts.currentLanguage);
        Assert.Equal("pt-PT", texts.GetLocalization().languageIso);

        // A language unknown to the fixture ends at its first English record, just as an unknown
        // device locale does.
        texts.SetLanguage("xx-YY");
        Assert.Equal("en-GB", texts.GetLocalization().languageIso);
    }
    [Theory]
    // Desktop locale, the language stored by the settings ("" for the system's), the record the window shows.
    [InlineData("en-US", "de-DE", "de-DE")]
    [InlineData("de-DE", "ru-RU", "ru-RU")]
    [InlineData("ru-RU", "th", "th")]
    [InlineData("de-DE", "", "de-DE")]
    [InlineData("sv-SE", "zh-CN", "zh-CN")]
    public void The_first_start_window_speaks_the_language_stored_by_the_settings(string desktop, string stored, string record)
    {
        using var game = ConsentGame.Start(desktop, s => s.SetString("Language", stored));
        var manager = UserConsentManager.Instance;
        // No consent answer is seeded, so this call opens the window.
        manager.HandleGdpr(() => { });
        var window = ConsentGame.OnlyWindow(manager);

        Assert.Equal(record, manager.Localization.GetLocalization().languageIso);
        // Compares the label itself, since the manager could hold the right record while the
        // window was filled from another.
        Assert.Equal(manager.Localization.GetGDPRHeaderLocalized(), window.headerLabel!.Value);
    }

    [Fact]
    public void The_window_opened_from_the_settings_follows_each_new_choice_and_back_to_the_desktops()
    {
        using var game = ConsentGame.Start("de-DE", s => s.SetInt("cons", 1));
        var manager = UserConsentManager.Instance;
        var captions = Captions.Of(game.Engine);
        // Opens a fresh window for each reading, because the header is compared as it stands when
        // the window is shown. The window is then destroyed and the game stepped so that it leaves
        // OpenWindows; one left over would make OnlyWindow fail on the next call.
        string Shown()
        {
            manager.ShowGdprWithoutConsent();
            var window = ConsentGame.OnlyWindow(manager);
            var header = window.headerLabel!.Value;
            Component.Destroy(window.GameObject);
            game.Step();
            return header;
        }

        Assert.Equal("Deine Privatsphäre", Shown());
        // The manager was created before this choice, so each change has to reach the existing
        // instance. The last choice returns to the desktop's de-DE, and the German header must
        // come back.
        captions.Choose("fr-FR");
        Assert.Equal("Votre vie privée", Shown());
        captions.Choose("en-US");
        Assert.Equal("Your privacy", Shown());
        captions.Choose("");
        Assert.Equal("Deine Privatsphäre", Shown());
    }
}
