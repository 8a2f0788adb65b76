using Inkstep.Engine.Storage;
using Inkstep.Engine.UI;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;

namespace Inkstep.Desktop.Tests.Text;

/// Every caption of the game, in every language it ships, measured with the bundled fonts against the rectangle
/// it is shown in: it fits on one line at the smallest size its text may shrink to.
[Collection(Cli.InProcessGameCollection.Name)]
public class CaptionFitTests(FontFixture fonts) : IClassFixture<FontFixture>
{
    [Theory]
    [InlineData(SceneNames.GamePlay)]
    [InlineData(SceneNames.LevelMap)]
    [InlineData(SceneNames.Boot)]
    public void Every_caption_fits_its_rectangle_in_every_language(string scene)
    {
        var store = ProgressStore.InMemory();
        // The highest level number, the longest a level caption gets.
        store.SetInt("CurLevel", 999);
        var engine = InkstepGame.Create(new GameStartOptions { Store = store, Assets = TestEngines.Assets, Seed = 1 });
        engine.LoadFirstScene(scene);
        new Inkstep.Engine.Hosting.HeadlessHost(engine).Step(2);
        var captions = Captions.Of(engine);
        var shown = engine.Scenes.FindObjectsOfType<CaptionText>(includeInactive: true);
        Assert.NotEmpty(shown);
        var languageLabels = engine.Scenes.FindObjectsOfType<LanguageSwitch>(includeInactive: true).Select(l => l.Label!).ToList();
        var focusBadges = engine.Scenes.FindObjectsOfType<FocusCaption>(includeInactive: true);
        var notices = engine.Scenes.FindObjectsOfType<SaveNotice>(includeInactive: true);
        var lists = engine.Scenes.FindObjectsOfType<LanguageList>(includeInactive: true);
        var reveals = engine.Scenes.FindObjectsOfType<PenReveal>(includeInactive: true);

        var faults = new List<string>();
        void Check(Inkstep.Engine.UI.Text text, string value, string what)
        {
            var size = text.RectTransform.Size;
            var min = text.BestFit ? text.BestFitMinSize : text.FontSize;
            var m = fonts.Measurer.Measure(value, text.Font, min, text.Bold, float.PositiveInfinity, text.LineSpacing);
            if (m.X > size.X + 0.5f || m.Y > size.Y + 0.5f)
                faults.Add($"{what} \"{value}\" is {m.X:0}×{m.Y:0} at size {min}, its rectangle {size.X:0}×{size.Y:0}");
        }

        void CheckWidth(Inkstep.Engine.UI.Text text, string value, float width, string what)
        {
            var min = text.BestFit ? text.BestFitMinSize : text.FontSize;
            var m = fonts.Measurer.Measure(value, text.Font, min, text.Bold, float.PositiveInfinity, text.LineSpacing);
            if (m.X > width + 0.5f || m.Y > text.RectTransform.Size.Y + 0.5f)
                faults.Add($"{what} \"{value}\" is {m.X:0}×{m.Y:0} at size {min}, its room {width:0}×{text.RectTransform.Size.Y:0}");
        }

        foreach (var language in captions.Languages)
        {
            captions.Choose(language.languageIso);
            foreach (var keeper in shown)
            {
                var text = keeper.GameObject.GetComponent<Inkstep.Engine.UI.Text>()!;
                // The next button shows either answer.
                string[] names = keeper.Caption == CaptionNames.Ok ? [CaptionNames.Ok, CaptionNames.NoThanks] : [keeper.Caption];
                foreach (var name in names) Check(text, captions.Text(name, keeper.Argument), $"{language.languageIso} {keeper.GameObject.Name}/{name}");
            }
            foreach (var label in languageLabels) Check(label, captions.ChoiceName(), $"{language.languageIso} language button");
            // Every row of the language list shows any choice's name.
            foreach (var list in lists)
                foreach (var choice in list.Choices())
                    Check(list.Rows[0].Label, captions.NameOf(choice), $"{language.languageIso} language list/{choice}");
            // Every pen's name on the moment a pen is won.
            foreach (var reveal in reveals)
                foreach (var pen in reveal.Names)
                    Check(reveal.PenName!, captions.PenName(pen), $"{language.languageIso} pen name/{pen}");
            // The notice that progress is not saved, with each reason the store may give.
            foreach (var notice in notices)
                foreach (var reason in Inkstep.Engine.Storage.SaveReasons.All)
                    Check(notice.Label!, captions.TextWithReason(CaptionNames.NotSaved, reason), $"{language.languageIso} save notice/{reason}");
            // The keyboard's badge grows with its words up to the card's width.
            foreach (var badge in focusBadges)
                foreach (var (_, name) in badge.Controls)
                    CheckWidth(badge.Label!, captions.Text(name), FocusCaption.MaxLabelWidth(badge.CardWidth), $"{language.languageIso} focus badge/{name}");
        }
        captions.Choose("");
        foreach (var label in languageLabels)
            foreach (var language in captions.Languages)
            {
                captions.Choose(language.languageIso);
                Check(label, captions.Text(CaptionNames.SystemLanguage), $"{language.languageIso} system language");
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
