namespace Inkstep.Game.Consent;

/// The look of the consent window as the settings asset describes it: its pictures (asset paths), the font
/// families for each kind of text, and the fixed Hindi main text, which the window shows around the company
/// name in place of the main text (first line, then the rest).
public sealed class GDPRWindowLook
{
    public string panel = "art/ui/panels/card.svg";
    public string header = "art/ui/panels/header_ribbon.svg";
    public string headerIcon = "art/ui/icons/privacy_shield.svg";
    public string textWell = "art/ui/panels/inset.svg";
    public string acceptButton = "art/ui/buttons/pill_green.svg";
    public string linkButton = "art/ui/buttons/pill_blue.svg";
    public string declineButton = "art/ui/buttons/pill_grey.svg";
    public string answerMark = "art/ui/icons/check_badge.svg";
    public string defaultFont = "Sans";
    public string thaiFont = "Sans";
    public string hindiFont = "Sans";
    public string hindiFirstLine = "";
    public string hindiText = "";
}
