using Inkstep.Services.Attribution;

namespace Inkstep.Services.Tests.Attribution;

public class AttributionStandInTests
{
    /// <summary>
    /// Must stay const, because an InlineData attribute takes it as an argument.
    /// </summary>
    private const string DevKey = "s3cr3tDevKeyAbc123";

    [Fact]
    public void The_developer_key_reaches_no_record_and_no_log_line()
    {
        using var log = new LogCapture();
        var clock = new ManualClock();
        var recorder = clock.NewRecorder();
        var sdk = new AttributionStandIn(recorder, clock.Clock, new AttributionSettings { ResponseSeconds = 1 });
        sdk.Initialize(DevKey, "com.inkstep.game", this);
        sdk.SetIsDebug(true);
        sdk.StartAdRevenue();
        sdk.SetAdRevenueDebug(true);
        sdk.StartSdk();
        // Two seconds pass the one-second response delay, so the answer has been handled before
        // the logs are searched.
        clock.Advance(2);
        sdk.Log("tag", "message");

        // Shows that the key did arrive; without this the absence checks could pass on a key that
        // was never taken in.
        Assert.True(sdk.HasDevKey);
        Assert.DoesNotContain(recorder.Events, e => e.ToString().Contains(DevKey, StringComparison.Ordinal));
        Assert.DoesNotContain(sdk.OwnLog, l => l.Contains(DevKey, StringComparison.Ordinal));
        Assert.DoesNotContain(log.Messages, m => m.Text.Contains(DevKey, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(DevKey, 200)]
    [InlineData("", 401)]
    public void The_server_answers_once_a_moment_after_the_start(string key, int status)
    {
        var clock = new ManualClock();
        var sdk = new AttributionStandIn(clock.NewRecorder(), clock.Clock, new AttributionSettings { ResponseSeconds = 1, ResponseStatus = 200 });
        var answers = new List<int>();
        sdk.RequestResponse += answers.Add;
        sdk.Initialize(key, "com.inkstep.game", null);
        sdk.StartSdk();
        sdk.StartSdk();
        // 0.9 s stops just short of ResponseSeconds; the 5 s after it leave room for a second
        // answer to show up if the repeated StartSdk had queued one.
        clock.Advance(0.9);
        Assert.Empty(answers);
        clock.Advance(5);
        Assert.Equal([status], answers);
    }
}
