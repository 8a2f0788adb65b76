using Inkstep.Engine.Storage;

namespace Inkstep.Game.Comfort;

/// The stored switches of the comfort features (their keys are in <see cref="Core.SavedKeys"/>). They are the game's own additions for the desktop: each is an
/// int, 0 (off, also when never stored) or 1 (on), and none of them changes what any other key means.
public static class ComfortKeys
{
    /// The colour-blind-safe level palette (<see cref="AccessiblePalette"/>), from the next level shown on.
    public const string Palette = "A11yPalette";

    /// The high-contrast target picture: the figure in ink, thicker, on a card with an ink rim.
    public const string Contrast = "A11yContrast";

    /// The hint button in the puzzle's HUD (a hint costs a rewarded video).
    public const string Hints = "HintButton";

    public static bool IsOn(ProgressStore store, IntKey key) => store.Get(key) == 1;

    /// Turns a switch over: 1 becomes 0, anything else becomes 1.
    public static void Toggle(ProgressStore store, IntKey key) => store.Set(key, IsOn(store, key) ? 0 : 1);
}
