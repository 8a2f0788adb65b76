/*
 * Starts the game headless with a given desktop locale and, in some tests, a stored language, then
 * reads the captions off the scene's own text objects. The language comes from the stored choice
 * if there is one, else from the desktop's locale, else it is English; an empty "Language" means
 * to follow the desktop. Further tests check the caption data itself, the language list in the
 * settings, and the notice that progress is not saved. Right-to-left texts are expected in drawing
 * order, not in reading order.
 */
using System.Text.Json;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Storage;
using Inkstep.Engine.UI;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using Inkstep.Game.Puzzle;

namespace Inkstep.Game.Tests.Flow;

/// <summary>
/// Test classes that share a collection name are not run in parallel with one another by xUnit.
/// </summary>
[Collection("Game")]
public class CaptionTests
{
    /// <summary>
    /// Leaving out chosen stores no language, so the locale decides; with chosen the stored word
    /// wins over it. The two frames run before any caption is read. The caller disposes the host.
    /// </summary>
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

    /// <summary>
    /// A wrong path throws with its name, which tells a moved object from a wrong caption.
    /// </summary>
    private static string TextAt(TestHost game, string path) =>
        (game.Engine.Scenes.Find(path) ?? throw new InvalidOperationException($"{path} is not in the scene.")).GetComponent<Text>()!.Value;

    /// <summary>
    /// The caption is the button's first child; a child put before it would break this lookup.
    /// </summary>
    private static string NextCaption(TestHost game) => game.Flow.NextButGO!.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value;

    [Fact]
    public void Every_language_holds_every_caption_and_the_consent_windows_languages_are_all_there()
    {
        var languages = Captions.Load(TestHost.SharedAssets);
        // Fails unless exactly one entry is English, since the others are measured against it.
        var english = Assert.Single(languages, l => l.languageIso == Captions.EnglishIso);
        foreach (var language in languages)
        {
            Assert.False(string.IsNullOrWhiteSpace(language.name), language.languageIso);
            foreach (var name in CaptionNames.All)
            {
                // A missing name and a blank text both count as missing.
                Assert.True(language.texts.TryGetValue(name, out var text) && !string.IsNullOrWhiteSpace(text), $"{language.languageIso} has no \"{name}\"");
                // A number or reason goes where English puts one, once.
                Assert.True(text!.Split("{0}").Length == english.texts[name].Split("{0}").Length, $"{language.languageIso} \"{name}\": {text}");
            }
            // The other direction: a text under a name that CaptionNames does not list fails, so a
            // renamed caption can't leave its old entry behind.
            Assert.Empty(language.texts.Keys.Except(CaptionNames.All));
        }

        using var consent = JsonDocument.Parse(File.ReadAllText(Path.Combine(TestHost.RepoRoot, "assets/consent/UserConsentLocalization.json")));
        var consentLanguages = consent.RootElement.GetProperty("localizations").EnumerateArray().Select(l => l.GetProperty("languageIso").GetString()!);
        // Both sides are sorted, so the files may list their languages in different orders, but an
        // extra, missing or doubled one on either side fails.
        Assert.Equal(consentLanguages.Order(), languages.Select(l => l.languageIso).Order());
    }

    [Fact]
    public void A_chinese_desktop_sees_the_games_own_chinese_captions_through_a_level()
    {
        using var game = Level(12, "zh-CN");
        Assert.Equal("关卡 12", game.Flow.LevelText!.Value);
        Assert.Equal("临摹图案", TextAt(game, "HUD/CopyHint"));

        // The solver gives the swipe that completes the level, so the praise and the next button
        // come up through play.
        game.Swipe(Solver.Solve(game.CurrentLevel));
        game.RunUntilOrThrow(() => game.Flow.NextButGO!.ActiveSelf, 900, "the next button");
        Assert.Equal("完美!", game.Flow.PerfectTextRT!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal("好", NextCaption(game));
        // The lose button is the same object with another caption, which is why NextCaption reads
        // it too.
        game.Flow.ShowLoseBut();
        Assert.Equal("取消", NextCaption(game));
    }

    /// <summary>
    /// The region need not match: de-AT reads the German texts, zh-TW the same Chinese as zh-CN,
    /// and th has no region at all. The code iw must find the Hebrew texts.
    /// </summary>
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
        // Brings the button up directly, without solving the level in every language.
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
        // A local function, so the label is read afresh at each check and not kept from before the
        // choice.
        string Label() => button.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value;
        Assert.Equal("System language", Label());

        // The button opens the list; a row picks its language and closes the list.
        game.Click(button);
        var list = game.Engine.Scenes.FindObjectOfType<LanguageList>()!;
        Assert.True(list.GameObject.ActiveInHierarchy);
        game.Click(Row(list, "中文"));
        Assert.False(list.GameObject.ActiveSelf);
        // The row shows the language's own name, but the store gets its code, which is what Level
        // takes as chosen.
        Assert.Equal("zh-CN", game.Store.GetString("Language"));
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

    /// The list's row that shows this name now (on its page).
    private static GameObject Row(LanguageList list, string name) =>
        list.Rows.Single(r => r.Button.GameObject.ActiveInHierarchy && r.Label.Value == name).Button.GameObject;

    [Fact]
    public void The_list_offers_the_system_language_then_every_shipped_one_in_its_own_name_page_by_page()
    {
        // The choice and the desktop differ on purpose: Russian must be marked and shown, and
        // German must come back once the choice is dropped.
        using var game = Level(4, "de-DE", chosen: "ru-RU");
        SettingsTests.OpenSettings(game);
        game.Click(SettingsTests.Find(game, "SettingsCanvas/Card/LanguageButton"));
        var list = game.Engine.Scenes.FindObjectOfType<LanguageList>()!;
        var captions = Captions.Of(game.Engine);

        // Every page, in order; the choice in force is marked, and the list opens on its page.
        var names = new List<string>();
        // Gathered over all pages, so a second tick on any page would show up.
        var marked = new List<string>();
        // Checked before any paging, because the loop below then rewinds to page 0 to read from
        // the start.
        Assert.Equal(list.PageOf("ru-RU"), list.Page);
        while (list.Page > 0) game.Click(list.PreviousButton!.GameObject);
        Assert.False(list.PreviousButton!.GameObject.ActiveSelf);
        // Reads a page before looking for the next button, so the last page, where that button is
        // hidden, is read as well.
        while (true)
        {
            foreach (var row in list.Rows.Where(r => r.Button.GameObject.ActiveInHierarchy))
            {
                names.Add(row.Label.Value);
                if (row.Tick.ActiveSelf) marked.Add(row.Label.Value);
            }
            if (!list.NextButton!.GameObject.ActiveSelf) break;
            game.Click(list.NextButton.GameObject);
        }
        // "System language" in the language shown (Russian, the choice), then each language's own name.
        Assert.Equal(["Язык системы", "English", "中文", "Deutsch"], names.Take(4));
        // One more row than there are languages, for the system's own.
        Assert.Equal(captions.Languages.Count + 1, names.Count);
        Assert.Contains("ไทย", names);
        Assert.Equal(["Русский"], marked);

        // Picking the system's language goes back to the desktop's German.
        while (list.Page > 0) game.Click(list.PreviousButton.GameObject);
        // The system row is on page 0, and Row finds names on the page that shows, hence the
        // paging back just before.
        game.Click(Row(list, "Язык системы"));
        Assert.Equal("", game.Store.GetString("Language"));
        Assert.Equal("Zeichne die Figur nach", TextAt(game, "HUD/CopyHint"));
    }

    [Fact]
    public void Escape_and_the_close_button_leave_the_list_without_a_choice_and_the_keys_stay_on_it()
    {
        using var game = Level(4, "en-US");
        SettingsTests.OpenSettings(game);
        var settings = game.Engine.Scenes.FindObjectOfType<SettingsCanvas>()!;
        game.Click(SettingsTests.Find(game, "SettingsCanvas/Card/LanguageButton"));
        var list = game.Engine.Scenes.FindObjectOfType<LanguageList>()!;

        // Tab walks the list only (its shade covers the card).
        for (var i = 0; i < 12; i++)
        {
            // Checked after every press, so a selection that leaves the list and comes back is
            // caught too.
            game.PressKey(Inkstep.Engine.Input.Key.Tab);
            var chosen = game.Engine.Ui.Navigation.Selected!;
            Assert.True(IsUnder(chosen.Transform, list.Transform), $"{chosen.GameObject.Name} is not on the list");
        }
        game.PressKey(Inkstep.Engine.Input.Key.Escape);
        // One Escape closes the list alone; the settings under it must stay open, and nothing is
        // stored.
        Assert.False(list.GameObject.ActiveSelf);
        Assert.True(settings.GameObject.ActiveSelf);
        Assert.Equal("", game.Store.GetString("Language"));

        game.Click(SettingsTests.Find(game, "SettingsCanvas/Card/LanguageButton"));
        game.Click(list.CloseButton!.GameObject);
        Assert.False(list.GameObject.ActiveSelf);
        // Closing the settings with the list open closes the list too.
        game.Click(SettingsTests.Find(game, "SettingsCanvas/Card/LanguageButton"));
        // The settings are closed and then shown again because ActiveSelf is the list's own flag:
        // a list merely hidden along with its parent would still have it set and would reappear
        // here.
        settings.BackButtonFunc();
        settings.GameObject.SetActive(true);
        game.Step();
        Assert.False(list.GameObject.ActiveSelf);
        Assert.Equal("", game.Store.GetString("Language"));
    }

    /// <summary>
    /// Climbs the parents from t, starting with t itself, so root counts as under itself. Running
    /// out of parents means it is elsewhere.
    /// </summary>
    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    [Fact]
    public void The_map_shows_its_level_in_the_chosen_language()
    {
        // Started directly, as Level opens the play scene. No locale is given, so the Russian must
        // come from the stored choice.
        using var game = TestHost.Start(SceneNames.LevelMap, s => { s.SetInt("CurLevel", 7); s.SetString("Language", "ru-RU"); });
        game.Step(2);
        Assert.Equal("Уровень 7", game.Engine.Scenes.FindObjectOfType<LevelMapHud>()!.LevelText!.Value);
    }
    /// <summary>
    /// The lead and the reason are separate captions put together, so the last row keeps its German
    /// lead in front of a reason that has no translation.
    /// </summary>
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
        // The in-memory store is given the reason it can't save, so no real disk fault is needed
        // to bring up the notice.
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
            // On a dictionary, Contains checks the key and returns its value, here the name of the
            // caption that holds the reason's text.
            var name = Assert.Contains(reason, Captions.ReasonCaptions);
            Assert.All(languages, l => Assert.False(string.IsNullOrWhiteSpace(l.texts.GetValueOrDefault(name)), $"{l.languageIso} has no \"{name}\""));
            // The English caption must equal the store's reason word for word, so changing one
            // means changing the other.
            Assert.Equal(reason, languages.Single(l => l.languageIso == Captions.EnglishIso).texts[name]);
        }

        using var game = TestHost.Start(SceneNames.GamePlay, s => s.SetInt("CurLevel", 3), locale: "en-US", store: ProgressStore.InMemory(SaveReasons.HeldByAnother));
        game.Step(2);
        // The notice is already on screen in English, so this shows that a standing notice is
        // rewritten, reason included, when the language changes.
        Captions.Of(game.Engine).Choose("es-ES");
        game.Step();
        Assert.Equal("Progreso sin guardar: otro programa está usando el progreso guardado", game.Engine.Scenes.FindObjectOfType<SaveNotice>()!.Label!.Value);
        // Right to left: the reason, in drawing order too, sits left of the words that lead to it.
        Captions.Of(game.Engine).Choose("iw-IL");
        game.Step();
        Assert.Equal("הרומשה תומדקתהב הקיזחמ תרחא הנכות :תרמשנ אל תומדקתהה", game.Engine.Scenes.FindObjectOfType<SaveNotice>()!.Label!.Value);
    }
}
