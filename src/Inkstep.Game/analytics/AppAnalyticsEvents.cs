using Inkstep.Engine;
using Inkstep.Services.EventLog;

namespace Inkstep.Game.Analytics;

/// The app-analytics events the game sends, with their parameter names.
internal static class AppAnalyticsEvents
{
    public static void LevelStarted(GameEngine engine, int level) =>
        engine.Services.TryGet<EventRecorder>()?.Record("appanalytics", "level_start", ("level", level));

    public static void LevelCompleted(GameEngine engine, int level) =>
        engine.Services.TryGet<EventRecorder>()?.Record("appanalytics", "level_end", ("level", level));
}
