using Inkstep.Engine.Objects;

namespace Inkstep.Game.Puzzle;

/// The little splash a paint move leaves. Its animation calls <see cref="DestroyGO"/> at its end.
public sealed class DrawingEffect : Behaviour
{
    public void DestroyGO() => Destroy(GameObject);
}
