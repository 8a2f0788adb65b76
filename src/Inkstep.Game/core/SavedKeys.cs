using Inkstep.Engine.Storage;

namespace Inkstep.Game.Core;

/// Every value the game keeps in the player's store: its name exactly as saved, its kind and the value read
/// while nothing is stored. The game reads and writes the store only through these (the string-named calls
/// are refused by the build in the game's code), so a mistyped name or a second default cannot be written.
public static class SavedKeys
{
    // Progress.
    /// The current level number, from 1.
    public static readonly IntKey CurLevel = new("CurLevel", 1);
    /// The player's gem balance.
    public static readonly IntKey Gems = new("Gems");
    /// Keys collected towards the key-box screen, 0..3.
    public static readonly IntKey Keys = new("Keys");

    // Pens.
    /// Fill of the new-pen bar, 0 to 1.
    public static readonly FloatKey PenSliderVal = new("PenSliderVal");
    /// Video pens the new-pen bar has made available, 0..18.
    public static readonly IntKey AvailablePens = new("AvailablePens");
    /// 1 when video pen n (1..18) is unlocked.
    public static IntKey OpenedPensRV(int n) => new("OpenedPensRV" + n);
    /// The pen in use, 0..35.
    public static readonly IntKey CurrentPen = new("CurrentPen");
    /// Gem pens open.
    public static readonly IntKey OpenedPens = new("OpenedPens", 2);
    /// Key-box pens won, 0..9.
    public static readonly IntKey OpenedPensChest = new("OpenedPensChest");
    /// 1 when the social page's pen has been earned.
    public static readonly IntKey InstPenOpen = new("InstPenOpen");

    // Boards.
    /// The board in use, 0..8.
    public static readonly IntKey CurrentBoard = new("CurrentBoard");
    /// Boards open.
    public static readonly IntKey OpenedBoardsRV = new("OpenedBoardsRV", 1);
    /// Stars collected towards the next board.
    public static readonly IntKey RVstarsBoard = new("RVstarsBoard");

    // Switches and screens.
    /// 0 = vibration on, 1 = off.
    public static readonly IntKey Vibr = new("Vibr");
    /// 0 = sound on, 1 = muted.
    public static readonly IntKey Sound = new("Sound");
    /// 0 = music on, 1 = off (it plays only while the sound is on too).
    public static readonly IntKey Music = new("Music");
    /// The language of the game's captions: "" follows the desktop's language, else a shipped language's tag ("de-DE").
    public static readonly TextKey Language = new("Language");
    /// The control variant (1: a swipe starts the level without a shown arrow; 2: the figure's segments cannot be wiped).
    public static readonly IntKey ControlType = new("ControlType");
    /// The level at which the rate banner shows next; −1: never again.
    public static readonly IntKey ShowRateOnLevel = new("ShowRateOnLevel", 11);
    /// What the pending rewarded video pays (a reward word), "" when none.
    public static readonly TextKey RewardForTheVideo = new("RewardForTheVideo");
    /// "True": the first playing scene is the level map.
    public static readonly TextKey ShowMinimap = new("ShowMinimap");
    /// The colour-blind-safe level palette: 1 on, else off.
    public static readonly IntKey A11yPalette = new(Comfort.ComfortKeys.Palette);
    /// The high-contrast target picture: 1 on, else off.
    public static readonly IntKey A11yContrast = new(Comfort.ComfortKeys.Contrast);
    /// The hint button in the puzzle: 1 on, else off.
    public static readonly IntKey HintButton = new(Comfort.ComfortKeys.Hints);

    // Start, consent and services.
    /// 1 once the one-time wipe of an old version's progress is done.
    public static readonly IntKey ClearData4 = new("ClearData4");
    /// The privacy-consent answer: absent until the first answer, 1 yes, −1 no.
    public static readonly IntKey Consent = new(Game.Consent.UserConsentManager.ConsentKey);
    /// Present once consent has been reported on this install.
    public static readonly IntKey GDPRDone = new("GDPRDone");
    /// The last level whose start was reported in this run (deleted at every start).
    public static readonly IntKey LastReportedLevel = new("lastReportedLevel");
    /// Seconds of play between interstitials, as the remote configuration last set it.
    public static readonly IntKey IntAdDelay = new("int_ad_delay", 25);
    /// The remote setting "app_open_ad_delay" as last applied, in seconds.
    public static readonly IntKey AppOpenAdDelay = new("app_open_ad_delay");
    /// The app version of the first install; read as the oldest version that kept none.
    public static readonly TextKey FirstInstalledVersion = new(Analytics.FirebaseController.FirstInstalledVersionKey, Analytics.FirebaseController.OldInstallVersion);
    /// The app-analytics SDK's debug switches ("true"), which it reads from the store as user settings.
    public static readonly TextKey AppAnalyticsDebugMode = new(Services.AppAnalytics.AppAnalyticsNames.DebugModeProperty);
    public static readonly TextKey AppAnalyticsDebugLogging = new(Services.AppAnalytics.AppAnalyticsNames.DebugLoggingProperty);
    /// The app version whose SDK inventory was last reported.
    public static readonly TextKey GASDKDetailsEntry = new("GASDKDetailsEntry");
    /// The variant assigned to this install for an A/B group.
    public static TextKey AssignedGroup(string groupName) => new("AssignedGroup_" + groupName);

    /// A value the app-analytics SDK asks for by name (its user settings).
    public static TextKey ByName(string name) => new(name);
}
