using Inkstep.Game.Core;
namespace Inkstep.Game.Economy;

/// Pen 1 is earned by visiting our social page: pressing it opens the page, and coming back to the game
/// after at least two seconds away grants it. A shorter absence grants nothing but keeps the offer, so a
/// later, longer one still counts. The pen is not selected for the player.
public sealed partial class Shop
{
    /// Seconds the game must spend in the background for the visit to count.
    public const float SocialVisitSeconds = 2f;

    /// The configured address of our social page.
    public const string SocialPageKey = "game.socialPageUrl";

    /// When the game last went to the background, on the wall clock. NOTE: not the engine's unscaled clock,
    /// which stands still while the window is minimised, so a visit spent minimised would count as nothing;
    /// and in universal time, so a change of the local clock's offset (summer time) cannot shorten or lengthen
    /// the absence.
    public DateTimeOffset InstPageTimer;

    /// The social page was opened from here and its pen is not granted yet.
    public bool InstPageWasOpened;

    private void OpenSocialPage()
    {
        InstPageWasOpened = true;
        Engine.Platform.OpenUrl(Engine.Config.GetString(SocialPageKey));
    }

    protected override void OnApplicationPause(bool paused)
    {
        var now = Engine.Platform.WallClock.GetUtcNow();
        if (paused)
        {
            InstPageTimer = now;
            return;
        }
        if ((now - InstPageTimer).TotalSeconds >= SocialVisitSeconds && InstPageWasOpened)
        {
            Engine.Store.Set(SavedKeys.InstPenOpen, 1);
            UpdateButtons();
            InstPageWasOpened = false;
        }
    }
}
