using Inkstep.Engine.Objects;

namespace Inkstep.Game.Economy;

/// The key-box screen: nine boxes opened with keys.
public sealed partial class Boxes : Behaviour
{
    /// Three more keys, paid by a rewarded video.
    public void AddKeysButFunc() => AddKeysFromVideo();

    partial void AddKeysFromVideo();
}
