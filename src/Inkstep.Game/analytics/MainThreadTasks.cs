using Inkstep.Engine;

namespace Inkstep.Game.Analytics;

/// Hands the completion of an SDK task to the main thread, where the controller acts on it at the start of
/// the next frame.
internal static class MainThreadTasks
{
    public static void ContinueOnMainThread(this Task task, GameEngine engine, Action<Task> then) =>
        task.ContinueWith(t => engine.Dispatcher.Post(() => then(t)), TaskContinuationOptions.ExecuteSynchronously);

    public static void ContinueOnMainThread<T>(this Task<T> task, GameEngine engine, Action<Task<T>> then) =>
        task.ContinueWith(t => engine.Dispatcher.Post(() => then(t)), TaskContinuationOptions.ExecuteSynchronously);
}
