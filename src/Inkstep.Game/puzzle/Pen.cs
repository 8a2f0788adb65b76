using Inkstep.Engine.Objects;

namespace Inkstep.Game.Puzzle;

/// The description of one pen, on its template: the pieces it paints and its stroke style.
/// Style: chain if <see cref="IsChain"/>, else gel if <see cref="IsGel"/>, else sprite.
public sealed class Pen : Behaviour
{
    public GameObject? PatternTemplate;
    public GameObject? SpotTemplate;
    public bool PlaceDrawingEffect = true;

    /// What this pen leaves while painting; the pen controller's own effect when unset.
    public GameObject? EffectTemplate;

    /// Stroke art with a top (hearts, arrows): mirrored rather than shown upside down on leftward strokes.
    public bool UprightStroke;
    public bool IsGel;
    public bool IsChain;
    public float GelSpotSize;
    public float GelPatternSize;
}
