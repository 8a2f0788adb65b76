using Inkstep.Engine.Storage;

namespace Inkstep.Game.Core;

/// Puts stored values that lie outside their range (a damaged or hand-edited save) back inside it, so that no
/// screen meets them: the level number starts at 1, and 0 to 18 of the bar's video pens can be available.
/// Run at every app start and by the screens that read these values first (the puzzle and the map).
public static class StoredProgress
{
    /// The most video pens the new-pen bar makes available.
    public const int BarPens = 18;

    public static void Repair(ProgressStore store)
    {
        if (store.Get(SavedKeys.CurLevel) < 1) store.Set(SavedKeys.CurLevel, 1);
        var pens = store.Get(SavedKeys.AvailablePens);
        if (pens is < 0 or > BarPens) store.Set(SavedKeys.AvailablePens, Math.Clamp(pens, 0, BarPens));
    }
}
