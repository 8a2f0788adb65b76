using Inkstep.Engine.Objects;
using Inkstep.Engine.UI;
using Inkstep.Game.Core;

namespace Inkstep.Game.Flow;

/// Keeps its text showing one of the game's captions in the player's language, with its number or reason,
/// and shows it again the frame the language choice changes.
public sealed class CaptionText : Behaviour
{
    public string Caption = "";
    public string? Argument;

    /// The argument is the store's reason for not saving, shown in the player's language too.
    public bool ArgumentIsReason;
    private int shownVersion = -1;
    private string shownCaption = "";
    private string? shownArgument;

    /// Puts the caption on the text (adding the keeper once) and shows it now.
    public static CaptionText Show(Text text, string caption, string? argument = null, bool argumentIsReason = false)
    {
        var keeper = text.GameObject.GetComponent<CaptionText>() ?? text.GameObject.AddComponent<CaptionText>();
        keeper.Caption = caption;
        keeper.Argument = argument;
        keeper.ArgumentIsReason = argumentIsReason;
        keeper.Apply(force: true);
        return keeper;
    }

    protected override void OnEnable() => Apply(force: false);

    protected override void Update() => Apply(force: false);

    private void Apply(bool force)
    {
        if (Caption.Length == 0 || GameObject.GetComponent<Text>() is not { } text) return;
        var captions = Captions.Of(Engine);
        if (!force && shownVersion == captions.Version && shownCaption == Caption && shownArgument == Argument) return;
        text.Value = ArgumentIsReason && Argument is not null ? captions.TextWithReason(Caption, Argument) : captions.Text(Caption, Argument);
        shownVersion = captions.Version;
        shownCaption = Caption;
        shownArgument = Argument;
    }
}
