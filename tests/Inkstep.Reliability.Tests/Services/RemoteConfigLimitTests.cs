using System.Net;
using System.Net.Sockets;
using System.Text;
using Inkstep.Reliability.Tests.Support;
using Inkstep.Services.AppAnalytics;
using Inkstep.Services.EventLog;
using Inkstep.Services.Hosting;

namespace Inkstep.Reliability.Tests.Services;

/// The remote configuration against sources that lie, stall or never end: every fetch ends, in success or in an
/// error event, within its timeout; a cache from the future is stale; no address's user part or query reaches a
/// log or an event.
[Collection("Game")]
public sealed class RemoteConfigLimitTests : IDisposable
{
    private const double TimeoutSeconds = 3;
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// The stand-in on a frame clock of its own. Frames run while the service clock has something waiting;
    /// otherwise the rig waits for what another thread posts to the main thread (an http answer), however long
    /// it takes: the fetch's own timeout is what ends a fetch that gets no answer.
    private sealed class Rig
    {
        private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(2);
        private readonly Queue<Action> mainThread = new();
        private double now;

        public Rig(string source, string? cacheFolder = null, DateTimeOffset? utcNow = null)
        {
            Clock = new ServiceClock(() => now);
            Recorder = new EventRecorder(() => now);
            var settings = new AppAnalyticsSettings { RemoteConfig = source, FetchSeconds = 0.1, FetchTimeoutSeconds = TimeoutSeconds };
            var at = utcNow ?? new DateTimeOffset(2025, 3, 1, 12, 0, 0, TimeSpan.Zero);
            Remote = new RemoteConfigStandIn(settings, Clock, Post, Recorder, p => p, cacheFolder, () => at);
        }

        private void Post(Action action)
        {
            lock (mainThread)
            {
                mainThread.Enqueue(action);
                Monitor.PulseAll(mainThread);
            }
        }

        private Action? Take(TimeSpan wait)
        {
            lock (mainThread)
            {
                if (mainThread.Count == 0 && (wait == TimeSpan.Zero || !Monitor.Wait(mainThread, wait))) return null;
                return mainThread.Dequeue();
            }
        }

        public ServiceClock Clock { get; }
        public EventRecorder Recorder { get; }
        public RemoteConfigStandIn Remote { get; }

        /// Runs the main thread until the fetch is done; false if nothing more came to do before it was.
        public bool Fetch()
        {
            var task = Remote.FetchAsync(TimeSpan.FromHours(1));
            while (!task.IsCompleted)
            {
                while (Take(TimeSpan.Zero) is { } action) action();
                if (task.IsCompleted) break;
                if (Clock.PendingCount > 0)
                {
                    now += 1.0 / 60;
                    Clock.Poll();
                }
                else if (Take(HangGuard) is { } posted) posted();
                else return false;
            }
            return true;
        }

        public IReadOnlyList<ServiceEvent> Fetches => Recorder.Events.Where(e => e.Name == "remote-fetch").ToList();
    }

    public static TheoryData<string> Liars => ["redirect to ftp", "redirect to a file", "never answers", "endless body", "endless body, no length"];

    [Theory]
    [MemberData(nameof(Liars))]
    public void Every_fetch_ends_with_an_error_event_within_its_timeout(string liar)
    {
        using var log = new LogCapture();
        using var server = new LyingServer(liar);
        var rig = new Rig(server.Address);
        Assert.True(rig.Fetch(), $"the fetch from a server that {liar} never ended");
        Assert.Equal(LastFetchStatus.Failure, rig.Remote.LastFetchStatus);
        Assert.Equal("Failure", Assert.Single(rig.Fetches)["status"]);
        Assert.Empty(log.Exceptions);
    }

    [Fact]
    public void A_source_that_never_ends_is_read_no_further_than_the_limit()
    {
        if (!File.Exists("/dev/zero")) return;
        var rig = new Rig("/dev/zero");
        Assert.True(rig.Fetch());
        Assert.Equal(LastFetchStatus.Failure, rig.Remote.LastFetchStatus);
        Assert.Contains("larger than", (string?)Assert.Single(rig.Fetches)["error"]);
    }

    [Fact]
    public void A_cache_dated_in_the_future_is_stale()
    {
        using var server = new LyingServer("answers");
        var now = new DateTimeOffset(2025, 3, 1, 12, 0, 0, TimeSpan.Zero);
        // Written by a run whose clock was a year ahead.
        Assert.True(new Rig(server.Address, folder.Path, now.AddYears(1)).Fetch());
        Assert.Equal(1, server.Requests);
        var rig = new Rig(server.Address, folder.Path, now);
        Assert.True(rig.Fetch());
        Assert.Equal(LastFetchStatus.Success, rig.Remote.LastFetchStatus);
        Assert.Equal(2, server.Requests);
    }

    [Theory]
    [InlineData("fails")]
    [InlineData("redirect to ftp")]
    [InlineData("answers")]
    public void No_user_part_or_query_of_the_address_reaches_a_log_or_an_event(string behaviour)
    {
        using var log = new LogCapture();
        using var server = new LyingServer(behaviour);
        var secret = server.Address.Replace("http://", "http://ada:pa55w0rd@", StringComparison.Ordinal) + "?token=t0ken42";
        var rig = new Rig(secret, folder.Path);
        Assert.True(rig.Fetch());
        var written = string.Join("\n", log.Messages.Select(m => m.Text + m.Trace).Concat(rig.Recorder.Events.Select(e => EventLogWriter.ToJsonLine(e)).Select(Encoding.UTF8.GetString)));
        foreach (var part in (string[])["ada", "pa55w0rd", "t0ken42"]) Assert.DoesNotContain(part, written);
    }

    /// A server on 127.0.0.1 that answers each request in one way.
    private sealed class LyingServer : IDisposable
    {
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource stop = new();
        private int requests;

        public LyingServer(string behaviour)
        {
            listener.Start();
            Address = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/remote.json";
            _ = Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    TcpClient client;
                    try { client = await listener.AcceptTcpClientAsync(stop.Token); }
                    catch (Exception) { return; }
                    _ = Task.Run(async () =>
                    {
                        using (client)
                        {
                            try { await Answer(client.GetStream(), behaviour); }
                            catch (Exception) { }
                        }
                    });
                }
            });
        }

        public string Address { get; }

        public int Requests => Volatile.Read(ref requests);

        private async Task Answer(NetworkStream stream, string behaviour)
        {
            var buffer = new byte[4096];
            var request = new StringBuilder();
            while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                var n = await stream.ReadAsync(buffer, stop.Token);
                if (n == 0) return;
                request.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            Interlocked.Increment(ref requests);
            async Task Send(string text) => await stream.WriteAsync(Encoding.ASCII.GetBytes(text), stop.Token);
            switch (behaviour)
            {
                case "answers":
                    var body = """{ "int_ad_delay_and": 40 }""";
                    await Send($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}");
                    break;
                case "fails":
                    await Send("HTTP/1.1 500 Oops\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                    break;
                case "redirect to ftp":
                    await Send("HTTP/1.1 302 Found\r\nLocation: ftp://ada:pa55w0rd@127.0.0.1/remote.json?token=t0ken42\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                    break;
                case "redirect to a file":
                    await Send("HTTP/1.1 301 Moved\r\nLocation: file:///dev/zero\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                    break;
                case "never answers":
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    break;
                case "endless body" or "endless body, no length":
                    await Send(behaviour == "endless body"
                        ? "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 100000000000\r\n\r\n"
                        : "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n");
                    var zeros = new byte[64 * 1024];
                    Array.Fill(zeros, (byte)' ');
                    while (!stop.IsCancellationRequested) await stream.WriteAsync(zeros, stop.Token);
                    break;
            }
        }

        public void Dispose()
        {
            stop.Cancel();
            listener.Stop();
        }
    }
}
