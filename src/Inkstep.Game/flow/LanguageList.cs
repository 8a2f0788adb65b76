using Inkstep.Engine.Objects;
using Inkstep.Engine.UI;
using Inkstep.Game.Core;

namespace Inkstep.Game.Flow;

/// The settings' list of languages, opened from the language button: "System language" (in the language shown)
/// and every shipped language in its own name, a page of rows at a time with arrows between the pages. The
/// choice in force is marked; a row stores its language, shows it at once and closes the list; the close button
/// (or Escape) closes it without a choice.
public sealed class LanguageList : Behaviour
{
    public sealed record Row(Button Button, Text Label, Image Face, GameObject Tick);

    public readonly List<Row> Rows = [];
    public Button? PreviousButton;
    public Button? NextButton;
    public Button? CloseButton;
    public Text? PageText;
    public Engine.Rendering.Sprite? ChosenFace;
    public Engine.Rendering.Sprite? OtherFace;

    /// The page shown, from 0.
    public int Page { get; private set; }

    private int shownVersion = -1;
    private int shownPage = -1;

    /// The choices in order: "" for the system's language, then the shipped languages' tags.
    public IReadOnlyList<string> Choices()
    {
        var languages = Captions.Of(Engine).Languages;
        var all = new List<string>(languages.Count + 1) { "" };
        foreach (var l in languages) all.Add(l.languageIso);
        return all;
    }

    public int PageCount => Math.Max(1, (Choices().Count + Rows.Count - 1) / Math.Max(1, Rows.Count));

    /// The page that holds this choice.
    public int PageOf(string choice)
    {
        var at = Math.Max(0, Choices().ToList().IndexOf(choice));
        return Rows.Count == 0 ? 0 : at / Rows.Count;
    }

    /// Opens the list on the page of the choice in force.
    public void Open()
    {
        Page = PageOf(Captions.Of(Engine).Choice);
        shownPage = -1;
        GameObject.SetActive(true);
        Show();
    }

    public void Close() => GameObject.SetActive(false);

    public void NextPage() => Turn(+1);

    public void PreviousPage() => Turn(-1);

    /// The row's choice is stored and shown; the list closes.
    public void Pick(int row)
    {
        var choices = Choices();
        var at = Page * Rows.Count + row;
        if (at < 0 || at >= choices.Count) return;
        Captions.Of(Engine).Choose(choices[at]);
        Close();
    }

    protected override void OnEnable() => Show();

    protected override void Update() => Show();

    private void Turn(int by)
    {
        Page = Math.Clamp(Page + by, 0, PageCount - 1);
        Show();
    }

    private void Show()
    {
        var captions = Captions.Of(Engine);
        if (shownVersion == captions.Version && shownPage == Page) return;
        var choices = Choices();
        for (var i = 0; i < Rows.Count; i++)
        {
            var at = Page * Rows.Count + i;
            var row = Rows[i];
            var shown = at < choices.Count;
            row.Button.GameObject.SetActive(shown);
            if (!shown) continue;
            row.Label.Value = captions.NameOf(choices[at]);
            var chosen = choices[at] == captions.Choice;
            row.Tick.SetActive(chosen);
            row.Face.Sprite = chosen ? ChosenFace : OtherFace;
        }
        PreviousButton?.GameObject.SetActive(Page > 0);
        NextButton?.GameObject.SetActive(Page < PageCount - 1);
        if (PageText is not null) PageText.Value = $"{Page + 1} / {PageCount}";
        shownVersion = captions.Version;
        shownPage = Page;
    }
}
