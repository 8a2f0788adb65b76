using Inkstep.Engine.Storage;

namespace Inkstep.Game.Core;

/// The store's preparation at every app start.
public static class GameStart
{
    /// The one-time wipe (progress kept by a version without "ClearData4" is discarded once) and the choice of
    /// the first playing scene.
    public static void PrepareStore(ProgressStore store)
    {
        if (store.GetInt("ClearData4") == 0)
        {
            store.DeleteAll();
            store.SetInt("ClearData4", 1);
        }
        if (store.GetString("ShowMinimap") == "") store.SetString("ShowMinimap", "True");
    }
}
