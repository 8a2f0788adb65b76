using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Scenes;

namespace Inkstep.Desktop.Render;

/// The soft change between scenes: a newly loaded scene shows from its first frame under a veil of the game's
/// cream that clears in <see cref="Seconds"/>. The scene loads, and takes input, exactly when the game asks;
/// only the picture eases in, drawn as one quad over the view.
internal sealed class SceneFade
{
    public const float Seconds = 0.25f;

    /// How much of the veil covers the first frame of a new scene.
    public const float StartCover = 0.9f;

    public static readonly Color Veil = Inkstep.Game.Art.Palette.Cream;

    private Scene? shown;
    private float since;

    /// The veil's cover (0 = none) for this frame, with <paramref name="active"/> the scene on screen and
    /// <paramref name="now"/> the engine's unscaled time. A scene it has not seen before starts a new fade.
    public float Cover(Scene active, float now)
    {
        if (!ReferenceEquals(active, shown))
        {
            shown = active;
            since = now;
        }
        // NOTE: frame times add up in single precision; a hair short of the end is the end, not an invisible quad.
        var t = (now - since) / Seconds;
        if (t >= 0.999f) return 0f;
        // Eases out: it clears quickly at first, then settles.
        var left = 1f - Math.Max(t, 0f);
        return StartCover * left * left;
    }
}
