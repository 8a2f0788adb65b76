using Inkstep.Engine.Objects;

namespace Inkstep.Game.Puzzle;

/// The little burst a paint move leaves (the pen's own: splash, hearts, sparkle or stars). Its animation calls
/// <see cref="DestroyGO"/> at its end.
public sealed class DrawingEffect : Behaviour
{
    /// Art with a top (hearts): it is mirrored rather than shown upside down when the move points downward.
    public bool Upright;

    public void DestroyGO() => Destroy(GameObject);
}
