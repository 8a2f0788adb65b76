using System.Numerics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Rendering;

namespace Inkstep.Game.Puzzle;

/// A segment's stroke as the pen drives it, whatever the pen's style (a sprite, a gel band or a chain): set up
/// for the level and the move, grown while the pen paints, shrunk while it wipes, let go with its segment.
/// The stroke's object starts where the pen stood and points the way the pen went.
public interface IStroke
{
    Transform Transform { get; }

    /// Takes the level's colour and the pen's look; links (for a chain) come from the scene's pools.
    void SetUp(Color color, Pen? pen, Vector2 move, LinkPools links);

    /// Readies the stroke to grow to this length without allocating on the way.
    void Expect(float length);

    /// How far the stroke reaches while the pen paints it.
    void Grow(float length);

    /// The pen starts wiping the stroke, from the end it was painted from or from the far end.
    void StartWipe(bool fromAnchor);

    /// One step of a wipe from the far end: the stroke keeps its start and reaches this far.
    void Shrink(float length);

    /// One step of a wipe from the anchored end: the stroke starts at the pen and reaches this far.
    void Shrink(Vector3 start, float length);

    /// The segment goes: whatever the stroke borrowed goes back.
    void Remove();
}

/// The plain stroke: one sprite, stretched to the stroke's length.
public sealed class SpriteStroke : IStroke
{
    private readonly SpriteRenderer sprite;

    private SpriteStroke(SpriteRenderer sprite) => this.sprite = sprite;

    /// The stroke of a sprite piece, or none when the piece has no sprite.
    public static SpriteStroke? Of(GameObject piece) =>
        piece.GetComponent<SpriteRenderer>() is { } sr ? new SpriteStroke(sr) : null;

    public Transform Transform => sprite.Transform;

    /// Art with a top (hearts, arrows) is mirrored rather than shown upside down on leftward strokes.
    public void SetUp(Color color, Pen? pen, Vector2 move, LinkPools links)
    {
        sprite.Color = color;
        sprite.FlipY = pen is { UprightStroke: true } && Steps.TopFacesDown(Steps.StrokeAngle(move));
    }

    public void Expect(float length) { }

    public void Grow(float length) => sprite.Size = new Vector2(length, Player.StrokeThickness);

    public void StartWipe(bool fromAnchor) { }

    public void Shrink(float length) => Grow(length);

    public void Shrink(Vector3 start, float length)
    {
        sprite.Transform.Position = start;
        Grow(length);
    }

    public void Remove() { }
}
