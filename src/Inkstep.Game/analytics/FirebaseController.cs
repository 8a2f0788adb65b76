
namespace Inkstep.Game.Analytics;

/// The app-analytics controller. Level events go out only while <see cref="isFirebaseInitialized"/> is true.
public sealed class FirebaseController : SingleInstance<FirebaseController>
{
    public bool isFirebaseInitialized;

    public void OnLevelStartedEvent(int level)
    {
        if (!isFirebaseInitialized) return;
        AppAnalyticsEvents.LevelStarted(Engine, level);
    }

    public void OnLevelCompletedEvent(int level)
    {
        if (!isFirebaseInitialized) return;
        AppAnalyticsEvents.LevelCompleted(Engine, level);
    }
}
