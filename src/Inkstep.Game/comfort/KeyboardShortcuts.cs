using Key = Inkstep.Engine.Input.Key;
using Inkstep.Engine.Objects;
using Inkstep.Game.Ads;
using Inkstep.Game.Consent;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using Inkstep.Game.Puzzle;

namespace Inkstep.Game.Comfort;

/// The keyboard's shortcuts on one screen. Escape goes back: it closes the rating screen, the settings' list of
/// languages or the settings screen that is open, opens the settings in the puzzle and on the map, and leaves a
/// shop for the puzzle. R restarts the
/// level in the puzzle while it has not started or is being drawn. Neither key does anything while a
/// full-screen ad or the consent window is up; the puzzle's settings open only while the pen stands still
/// (a move ending under the settings would not finish the figure).
public sealed class KeyboardShortcuts : Behaviour
{
    public enum ScreenKind
    {
        Puzzle,
        Map,
        Shop,
    }

    public ScreenKind Kind;

    /// The settings overlay (puzzle, map) and its controller.
    public SettingsCanvas? Settings;

    /// The rating overlay (puzzle).
    public GameObject? Rating;

    /// The puzzle's flow controller (restart, the key-box screen).
    public UiManager? Flow;

    /// Where Escape leaves a shop for.
    public string BackScene = SceneNames.GamePlay;

    protected override void Update()
    {
        var input = Engine.Input;
        var escape = input.GetKeyDown(Key.Escape);
        var restart = Kind == ScreenKind.Puzzle && input.GetKeyDown(Key.R);
        if (!escape && !restart) return;
        if (SomethingCovers()) return;
        if (escape) Back();
        else Restart();
    }

    /// A full-screen ad or a consent window over everything.
    private bool SomethingCovers()
    {
        if (Engine.Scenes.FindObjectOfType<AdOverlay>() is { IsShowingFullScreen: true }) return true;
        // Looked up in the scenes, so that asking never makes a consent manager where there is none yet.
        return Engine.Scenes.FindObjectOfType<GDPRWindowController>() is { } window && !window.GameObject.DestroyRequested;
    }

    public void Back()
    {
        if (Kind == ScreenKind.Shop)
        {
            Engine.Scenes.LoadScene(BackScene);
            return;
        }
        if (Rating is { ActiveSelf: true })
        {
            Rating.SetActive(false);
            return;
        }
        if (Settings is { } settings && settings.GameObject.ActiveSelf)
        {
            settings.Back();
            return;
        }
        if (Settings is null || !CanOpenSettings()) return;
        Settings.GameObject.SetActive(true);
    }

    private bool CanOpenSettings()
    {
        if (Kind != ScreenKind.Puzzle) return true;
        if (!Player.CanDraw || BoxesShown) return false;
        return UiManager.gameCondition is GameCondition.NotStarted or GameCondition.InGame;
    }

    private bool BoxesShown => Flow?.BoxesCanvas is { ActiveInHierarchy: true };

    public void Restart()
    {
        if (Flow is null || BoxesShown) return;
        if (UiManager.gameCondition is not (GameCondition.NotStarted or GameCondition.InGame)) return;
        Flow.ChangeScene(SceneNames.GamePlay);
    }
}
