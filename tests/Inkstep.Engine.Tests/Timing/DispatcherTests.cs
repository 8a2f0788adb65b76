namespace Inkstep.Engine.Tests.Timing;

public class DispatcherTests
{
    [Fact]
    public void A_wait_for_work_ends_when_another_thread_posts_and_at_once_when_work_is_waiting()
    {
        var dispatcher = new MainThreadDispatcher();
        Assert.False(dispatcher.WaitForPost(TimeSpan.Zero));

        // The post may come before the wait begins or during it; either way the wait ends with work waiting.
        // The limit is only a hang guard.
        var poster = new Thread(() => dispatcher.Post(() => { }));
        poster.Start();
        Assert.True(dispatcher.WaitForPost(TimeSpan.FromMinutes(2)));
        poster.Join();

        Assert.Equal(1, dispatcher.PendingCount);
        Assert.True(dispatcher.WaitForPost(TimeSpan.Zero));
    }
}
