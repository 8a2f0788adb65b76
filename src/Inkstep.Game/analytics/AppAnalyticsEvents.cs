using System.Globalization;

namespace Inkstep.Game.Analytics;

/// The level name the app-analytics events carry: "Level-" and the level number with at least four digits.
internal static class AppAnalyticsEvents
{
    public static string LevelName(int level) => "Level-" + level.ToString("0000", CultureInfo.InvariantCulture);
}
