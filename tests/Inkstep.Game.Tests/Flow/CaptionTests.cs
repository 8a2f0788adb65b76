using System.Text.Json;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Storage;
using Inkstep.Engine.UI;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using Inkstep.Game.Puzzle;

namespace Inkstep.Game.Tests.Flow;

[Collection("Game")]
public class CaptionTests
{
    private static TestHost Level(int level, string locale, string? chosen = null)
    {
        var game = TestHost.Start(SceneNames.GamePlay, s =>
        {
            s.SetInt("CurLevel", level);
            if (chosen is not null) s.SetString("Language", chosen);
        }, locale: locale);
        game.Step(2);
        return game;
    }

    private static string TextAt(TestHost game, string path) =>
        (game.Engine.Scenes.Find(path) ?? throw new InvalidOperationException($"{path} is not in the scene.")).GetComponent<Text>()!.Value;

    private static string NextCaption(TestHost game) => game.Flow.NextButGO!.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value;

    [Fact]
    public void Every_language_holds_every_caption_and_the_consent_windows_languages_are_all_there()
    {
        var languages = Captions.Load(TestHost.SharedAssets);
        var english = Assert.Single(languages, l => l.languageIso == Captions.EnglishIso);
        foreach (var language in languages)
        {
            Assert.False(string.IsNullOrWhiteSpace(language.name), language.languageIso);
            foreach (var name in CaptionNames.All)
            {
                Assert.True(language.texts.TryGetValue(name, out var text) && !string.IsNullOrWhiteSpace(text), $"{language.languageIso} has no \"{name}\"");
                // A number or reason goes where English puts one, once.
                Assert.True(text!.Split("{0}").Length == english.texts[name].Split("{0}").Length, $"{language.languageIso} \"{name}\": {text}");
            }
            Assert.Empty(language.texts.Keys.Except(CaptionNames.All));
        }

        using var consent = JsonDocument.Parse(File.ReadAllText(Path.Combine(TestHost.RepoRoot, "assets/consent/UserConsentLocalization.json")));
        var consentLanguages = consent.RootElement.GetProperty("localizations").EnumerateArray().Select(l => l.GetProperty("languageIso").GetString()!);
        Assert.Equal(consentLanguages.Order(), languages.Select(l => l.languageIso).Order());
    }

    [Fact]
    public void A_chinese_desktop_sees_the_games_own_chinese_captions_through_a_level()
    {
        using var game = Level(12, "zh-CN");
        Assert.Equal("关卡 12", game.Flow.LevelText!.Value);
        Assert.Equal("临摹图案", TextAt(game, "HUD/CopyHint"));

        game.Swipe(Solver.Solve(game.CurrentLevel));
        game.RunUntilOrThrow(() => game.Flow.NextButGO!.ActiveSelf, 900, "the next button");
        Assert.Equal("完美!", game.Flow.PerfectTextRT!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal("好", NextCaption(game));
        game.Flow.ShowLoseBut();
        Assert.Equal("取消", NextCaption(game));
    }

    public static TheoryData<string, string, string, string> Desktops => new()
    {
        // Desktop locale, the level caption at level 12, the copy caption, the next button.
        { "en-US", "Level 12", "Copy the figure", "OK" },
        { "de-DE", "Level 12", "Zeichne die Figur nach", "OK" },
        { "de-AT", "Level 12", "Zeichne die Figur nach", "OK" },
        { "ru-RU", "Уровень 12", "Повторите рисунок", "ОК" },
        { "zh-TW", "关卡 12", "临摹图案", "好" },
        { "th", "ด่าน 12", "วาดตามรูป", "ตกลง" },
        // Right to left, in drawing order: the number left of the word.
        { "iw-IL", "12 בלש", "הרוצה תא וקיתעה", "רושיא" },
        // Languages the game does not ship, and no locale at all, read English.
        { "sv-SE", "Level 12", "Copy the figure", "OK" },
        { "", "Level 12", "Copy the figure", "OK" },
    };

    [Theory]
    [MemberData(nameof(Desktops))]
    public void The_captions_follow_the_desktops_language_and_fall_back_to_english(string locale, string level, string copy, string ok)
    {
        using var game = Level(12, locale);
        Assert.Equal(level, game.Flow.LevelText!.Value);
        Assert.Equal(copy, TextAt(game, "HUD/CopyHint"));
        game.Flow.ShowNextBut();
        Assert.Equal(ok, NextCaption(game));
    }

    [Fact]
    public void Arabic_comes_shaped_with_the_number_on_the_left()
    {
        using var game = Level(12, "ar");
        var caption = game.Flow.LevelText!.Value;
        Assert.StartsWith("12 ", caption);
        // Presentation forms, as the consent window draws Arabic.
        Assert.All(caption[3..], c => Assert.InRange(c, '\uFB50', '\uFEFF'));
    }

    [Fact]
    public void The_language_chosen_in_the_settings_shows_at_once_is_stored_and_outlives_the_desktops_language()
    {
        using var game = Level(12, "en-US");
        SettingsTests.OpenSettings(game);
        var button = SettingsTests.Find(game, "SettingsCanvas/Card/LanguageButton");
        string Label() => button.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value;
        Assert.Equal("System language", Label());

        // The choices go round: the system's language, then each shipped language in the file's order.
        var seen = new List<string>();
        do
        {
            game.Click(button);
            seen.Add(game.Store.GetString("Language"));
        } while (seen[^1] != "zh-CN");
        Assert.Equal(["en-US", "zh-CN"], seen);
        Assert.Equal("中文", Label());
        Assert.Equal("关卡 12", game.Flow.LevelText!.Value);
        Assert.Equal("临摹图案", TextAt(game, "HUD/CopyHint"));
        // The rating screen's caption, hidden while the language changed, shows it when the screen opens.
        game.Click(SettingsTests.Find(game, "SettingsCanvas/Card/RateButton"));
        game.Step();
        Assert.Equal("评分", TextAt(game, "RateCanvas/Card/RateButton/Caption"));

        // Stored: a later start on a German desktop keeps the choice.
        using var later = Level(3, "de-DE", chosen: game.Store.GetString("Language"));
        Assert.Equal("关卡 3", later.Flow.LevelText!.Value);
        // Back to the system's language: the desktop's German.
        Captions.Of(later.Engine).Choose("");
        later.Step();
        Assert.Equal("Zeichne die Figur nach", TextAt(later, "HUD/CopyHint"));
        Assert.Equal("", later.Store.GetString("Language"));
    }

    [Fact]
    public void The_map_shows_its_level_in_the_chosen_language()
    {
        using var game = TestHost.Start(SceneNames.LevelMap, s => { s.SetInt("CurLevel", 7); s.SetString("Language", "ru-RU"); });
        game.Step(2);
        Assert.Equal("Уровень 7", game.Engine.Scenes.FindObjectOfType<LevelMapHud>()!.LevelText!.Value);
    }
    public static TheoryData<string, string, string> SaveNotices => new()
    {
        // Desktop language, the store's reason, the notice shown.
        { "en-US", SaveReasons.DiskFull, "Progress is not being saved: the disk is full" },
        { "de-DE", SaveReasons.DiskFull, "Fortschritt wird nicht gespeichert: die Festplatte ist voll" },
        { "ru-RU", SaveReasons.ReadOnly, "Прогресс не сохраняется: папка данных доступна только для чтения" },
        { "zh-CN", SaveReasons.NoFolder, "进度没有保存: 没有可以保存的文件夹" },
        { "fr-FR", SaveReasons.PathTooLong, "Progression non enregistrée : le chemin du dossier de données est trop long" },
        // A reason the captions do not know is shown as the store gives it.
        { "de-DE", "the moon is in the way", "Fortschritt wird nicht gespeichert: the moon is in the way" },
    };

    [Theory]
    [MemberData(nameof(SaveNotices))]
    public void The_notice_that_progress_is_not_saved_gives_its_reason_in_the_players_language(string locale, string reason, string shown)
    {
        using var game = TestHost.Start(SceneNames.GamePlay, s => s.SetInt("CurLevel", 3), locale: locale, store: ProgressStore.InMemory(reason));
        game.Step(2);
        var notice = game.Engine.Scenes.FindObjectOfType<SaveNotice>()!;
        Assert.True(notice.Strip!.ActiveSelf);
        Assert.Equal(shown, notice.Label!.Value);
    }

    [Fact]
    public void Every_reason_the_store_gives_has_its_text_in_every_language_and_follows_a_new_choice()
    {
        var languages = Captions.Load(TestHost.SharedAssets);
        foreach (var reason in SaveReasons.All)
        {
            var name = Assert.Contains(reason, Captions.ReasonCaptions);
            Assert.All(languages, l => Assert.False(string.IsNullOrWhiteSpace(l.texts.GetValueOrDefault(name)), $"{l.languageIso} has no \"{name}\""));
            Assert.Equal(reason, languages.Single(l => l.languageIso == Captions.EnglishIso).texts[name]);
        }

        using var game = TestHost.Start(SceneNames.GamePlay, s => s.SetInt("CurLevel", 3), locale: "en-US", store: ProgressStore.InMemory(SaveReasons.HeldByAnother));
        game.Step(2);
        Captions.Of(game.Engine).Choose("es-ES");
        game.Step();
        Assert.Equal("Progreso sin guardar: otro programa está usando el progreso guardado", game.Engine.Scenes.FindObjectOfType<SaveNotice>()!.Label!.Value);
        // Right to left: the reason, in drawing order too, sits left of the words that lead to it.
        Captions.Of(game.Engine).Choose("iw-IL");
        game.Step();
        Assert.Equal("הרומשה תומדקתהב הקיזחמ תרחא הנכות :תרמשנ אל תומדקתהה", game.Engine.Scenes.FindObjectOfType<SaveNotice>()!.Label!.Value);
    }
}
