using Inkstep.Engine.Objects;

namespace Inkstep.Game.Economy;

/// The board picker.
public sealed partial class BulletsCustomizeSceneManager : Behaviour
{
    /// Raised by the rewarded-video dispatch for the reward word "Board"; the picker unlocks a board and clears it.
    public static bool BoardsRVwatched;
}
