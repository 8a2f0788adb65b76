using Inkstep.Engine;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Scenes;
using Inkstep.Engine.Storage;
using Inkstep.Game.Analytics;

namespace Inkstep.Game.Core;

/// The store's preparation at every app start.
public static class GameStart
{
    /// The one-time wipe (progress kept by a version without "ClearData4" is discarded once) and the choice of
    /// the first playing scene.
    public static void PrepareStore(ProgressStore store)
    {
        WipeOnce(store);
        StoredProgress.Repair(store);
        if (store.Get(SavedKeys.ShowMinimap) == "") store.Set(SavedKeys.ShowMinimap, "True");
    }

    /// The one-time wipe alone: progress kept by a version without "ClearData4" is discarded, once. The desktop
    /// program runs it before it writes the values given on its command line, so that they are kept.
    public static void WipeOnce(ProgressStore store)
    {
        if (store.Get(SavedKeys.ClearData4) != 0) return;
        store.DeleteAll();
        store.Set(SavedKeys.ClearData4, 1);
    }

    /// What every app start does before the first playing scene: 60 frames a second, the store's preparation,
    /// and the level-start report made afresh for the first level played (Start of the boot scene).
    public static void AtAppStart(GameEngine engine)
    {
        engine.Platform.TargetFrameRate = 60;
        PrepareStore(engine.Store);
        engine.Store.Delete(SavedKeys.LastReportedLevel);
    }

    /// The process-wide "Controller" object with its keep-alive component and the service controllers.
    public static GameObject CreateControllerObject(Scene scene)
    {
        var controller = scene.Create("Controller");
        controller.AddComponent<Controller>();
        SdkSetup.AddControllers(controller);
        return controller;
    }
}
