/*
 * Checks how remote configuration values are fetched from a file or over http, activated, cached
 * between runs, and left alone when a fetch fails. Rig plays the main thread: the code under test
 * posts actions to its queue, and Wait runs them on the test's own thread, advancing the clock
 * frame by frame while something is due. A test normally fetches, activates on success and then
 * reads values. Two times are kept apart: Clock carries the simulated delays, while UtcNow is the
 * date handed to the configuration, which the cache test moves to age its entry. LoopbackServer
 * counts requests, which shows whether a fetch went out or was answered from the cache.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Inkstep.Services.AppAnalytics;

namespace Inkstep.Services.Tests.AppAnalytics;

public class RemoteConfigTests
{
    private static readonly TimeSpan Hour = TimeSpan.FromHours(1);

    /// A remote configuration over one source, with the main thread's queue drained by hand.
    private sealed class Rig
    {
        /// Only stops a test that would otherwise hang; no answer on a loopback address comes anywhere near it.
        private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(2);

        public readonly ManualClock Clock = new();
        /// <summary>
        /// Also the lock and the signal between threads: hold it for each look at the queue or
        /// change to it.
        /// </summary>
        public readonly Queue<Action> MainThread = new();
        public readonly RemoteConfigStandIn Remote;
        /// <summary>
        /// Read through a lambda, so a value given in an object initializer, which is set after the
        /// constructor has run, counts for later reads.
        /// </summary>
        public DateTimeOffset UtcNow = new(2025, 3, 1, 12, 0, 0, TimeSpan.Zero);

        public Rig(string source, string? cacheFolder = null, string forceStatus = "")
        {
            // The fetch's own time limit is a hang guard here too: these tests are about answers, not about a
            // server that is slow, and a busy machine must not turn a slow answer into a failed fetch.
            var settings = new AppAnalyticsSettings { RemoteConfig = source, FetchSeconds = 0.5, FetchTimeoutSeconds = HangGuard.TotalSeconds, ForceFetchStatus = forceStatus };
            Remote = new RemoteConfigStandIn(settings, Clock.Clock, Post, Clock.NewRecorder(), p => p, cacheFolder, () => UtcNow);
        }

        /// <summary>
        /// May run on another thread. Adding and pulsing under the lock that Wait sleeps on means
        /// an action cannot slip in unseen between its count check and its sleep.
        /// </summary>
        private void Post(Action action)
        {
            lock (MainThread)
            {
                MainThread.Enqueue(action);
                Monitor.PulseAll(MainThread);
            }
        }

        /// Runs the main thread until the task is done: frames while the service clock has something waiting,
        /// otherwise a wait for the answer another thread posts (an http fetch), however long it takes.
        public void Wait(Task task)
        {
            while (!task.IsCompleted)
            {
                while (true)
                {
                    Action? next;
                    // Only the dequeue holds the lock; the action runs outside it, so another
                    // thread can post meanwhile.
                    lock (MainThread) next = MainThread.Count > 0 ? MainThread.Dequeue() : null;
                    if (next is null) break;
                    next();
                }
                // One of the actions may have finished the task. Without this second look the code
                // below could sleep for a post that never comes.
                if (task.IsCompleted) break;
                // Simulated delays pass only when the clock is advanced: the 0.5 second fetch
                // takes about 30 of these frames.
                if (Clock.Clock.PendingCount > 0)
                {
                    Clock.Advance(1.0 / 60);
                    continue;
                }
                // Monitor.Wait gives up the lock while it sleeps, which lets Post in, and returns
                // false once the guard time is over, failing the test. After a pulse the outer
                // loop drains the queue again.
                lock (MainThread)
                    if (MainThread.Count == 0) Assert.True(Monitor.Wait(MainThread, HangGuard), "nothing was posted to the main thread");
            }
        }

        /// <summary>
        /// Accepts a cached answer up to an hour old. Activation follows only a successful fetch,
        /// so after a failed or pending one the active values are those from before.
        /// </summary>
        public LastFetchStatus FetchAndActivate()
        {
            Wait(Remote.FetchAsync(Hour));
            if (Remote.LastFetchStatus == LastFetchStatus.Success) Wait(Remote.ActivateAsync());
            return Remote.LastFetchStatus;
        }
    }

    [Fact]
    public void Values_from_a_file_become_active_after_the_fetch_and_read_as_whole_numbers()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("remote.json"), """{ "int_ad_delay_and": 40, "app_open_ad_delay": "75", "ratio": 0.5, "on": true }""");
        var rig = new Rig(dir.File("remote.json"));
        rig.Wait(rig.Remote.SetDefaultsAsync(new Dictionary<string, object> { ["int_ad_delay"] = 10, ["app_open_ad_delay"] = 60 }));
        // Before the fetch the default answers; afterwards the file's "75", a string, reads as the
        // whole number 75.
        Assert.Equal(60, rig.Remote.GetValue("app_open_ad_delay").LongValue);

        Assert.Equal(LastFetchStatus.Success, rig.FetchAndActivate());
        Assert.Equal(40, rig.Remote.GetValue("int_ad_delay_and").LongValue);
        Assert.Equal(75, rig.Remote.GetValue("app_open_ad_delay").LongValue);
        Assert.Equal(ValueSource.RemoteValue, rig.Remote.GetValue("int_ad_delay_and").Source);
        // The file has no such key, so the default stays in force beside the fetched values.
        Assert.Equal(10, rig.Remote.GetValue("int_ad_delay").LongValue);
        // 0.5 is not a whole number, and a key with neither a remote value nor a default cannot be
        // read as one either.
        Assert.Throws<FormatException>(() => rig.Remote.GetValue("ratio").LongValue);
        Assert.Throws<FormatException>(() => rig.Remote.GetValue("missing").LongValue);
    }

    /// <summary>
    /// Three ways to be wrong: JSON cut off in the middle, valid JSON that is not an object, and no
    /// JSON at all.
    /// </summary>
    [Theory]
    [InlineData("{ \"int_ad_delay_and\": ")]
    [InlineData("[40]")]
    [InlineData("not json")]
    public void A_malformed_file_fails_the_fetch_with_an_error_naming_it_and_keeps_the_values(string body)
    {
        using var dir = new TempFolder();
        var path = dir.File("remote.json");
        File.WriteAllText(path, """{ "int_ad_delay_and": 40 }""");
        var rig = new Rig(path);
        // Makes 40 active first, so the last assertion shows a value that survived the failure.
        rig.FetchAndActivate();
        File.WriteAllText(path, body);
        using var log = new LogCapture();

        // Zero accepts no earlier answer, however recent, so the fetch has to read the broken
        // file.
        rig.Wait(rig.Remote.FetchAsync(TimeSpan.Zero));

        Assert.Equal(LastFetchStatus.Failure, rig.Remote.LastFetchStatus);
        Assert.Contains(log.ErrorsAndExceptions, e => e.Contains(path, StringComparison.Ordinal));
        Assert.Equal(40, rig.Remote.GetValue("int_ad_delay_and").LongValue);
    }

    [Fact]
    public void An_unreachable_address_fails_the_fetch()
    {
        // A port the system gave us and we keep, bound but not listening: every connection is refused, and no
        // other program (or a second run of these tests) can take it meanwhile.
        using var held = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        held.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // Port 0 asks the system for a free port, and the number is known only after Bind.
        var port = ((IPEndPoint)held.LocalEndPoint!).Port;
        var rig = new Rig($"http://127.0.0.1:{port}/remote.json");
        Assert.Equal(LastFetchStatus.Failure, rig.FetchAndActivate());
    }

    /// <summary>
    /// The second case has a good body and must fail on its status alone; the third has a good
    /// status and must fail on its body.
    /// </summary>
    [Theory]
    [InlineData(200, """{ "int_ad_delay_and": 33 }""", LastFetchStatus.Success)]
    [InlineData(500, """{ "int_ad_delay_and": 33 }""", LastFetchStatus.Failure)]
    [InlineData(200, "<html>", LastFetchStatus.Failure)]
    public void Values_fetched_over_http_from_a_loopback_server(int status, string body, LastFetchStatus expected)
    {
        using var server = new LoopbackServer(status, body);
        var rig = new Rig(server.Address);
        Assert.Equal(expected, rig.FetchAndActivate());
        // Exactly one request also shows that a failed answer is not asked for again.
        Assert.Equal(1, server.Requests);
        if (expected == LastFetchStatus.Success) Assert.Equal(33, rig.Remote.GetValue("int_ad_delay_and").LongValue);
    }

    [Fact]
    public void A_fetch_within_the_hour_takes_the_cache_of_an_earlier_run_and_an_older_one_asks_again()
    {
        using var dir = new TempFolder();
        using var server = new LoopbackServer(200, """{ "int_ad_delay_and": 40 }""");
        var first = new Rig(server.Address, dir.Path);
        Assert.Equal(LastFetchStatus.Success, first.FetchAndActivate());
        Assert.Equal(1, server.Requests);

        // The next run: the values activated before are active from the start, and the fetch is a cache hit.
        var second = new Rig(server.Address, dir.Path) { UtcNow = first.UtcNow.AddMinutes(59) };
        Assert.Equal(40, second.Remote.GetValue("int_ad_delay_and").LongValue);
        Assert.Equal(LastFetchStatus.Success, second.FetchAndActivate());
        Assert.Equal(1, server.Requests);

        // 61 minutes after the first fetch but only 2 after the second, so a request going out
        // proves that the cache hit at 59 minutes did not restart the hour.
        var third = new Rig(server.Address, dir.Path) { UtcNow = first.UtcNow.AddMinutes(61) };
        Assert.Equal(LastFetchStatus.Success, third.FetchAndActivate());
        Assert.Equal(2, server.Requests);
    }

    /// <summary>
    /// The file holds a valid value, so only the forced status can keep it from becoming active;
    /// with no default either, reading it throws.
    /// </summary>
    [Theory]
    [InlineData("failure", LastFetchStatus.Failure)]
    [InlineData("pending", LastFetchStatus.Pending)]
    public void A_forced_outcome_leaves_the_values_as_they_were(string force, LastFetchStatus expected)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("remote.json"), """{ "int_ad_delay_and": 40 }""");
        var rig = new Rig(dir.File("remote.json"), forceStatus: force);
        Assert.Equal(expected, rig.FetchAndActivate());
        Assert.Throws<FormatException>(() => rig.Remote.GetValue("int_ad_delay_and").LongValue);
    }

    /// Answers every request on 127.0.0.1 with one status and body.
    private sealed class LoopbackServer : IDisposable
    {
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource stop = new();
        /// <summary>
        /// Raised on the server's task and read from the test's thread, hence the Interlocked and
        /// Volatile calls.
        /// </summary>
        private int requests;

        public LoopbackServer(int status, string body)
        {
            // Has to come before the address is built, since the listener has its real port only
            // once started.
            listener.Start();
            Address = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/remote-config.json";
            _ = Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    TcpClient client;
                    // Cancelling or stopping the listener makes the pending accept throw, which is
                    // how the loop normally ends.
                    try { client = await listener.AcceptTcpClientAsync(stop.Token); }
                    catch (Exception) { return; }
                    using (client)
                    {
                        var stream = client.GetStream();
                        var buffer = new byte[4096];
                        var request = new StringBuilder();
                        // The request head ends at the first blank line and may arrive in several
                        // reads. A read of 0 bytes means the client has closed its side.
                        while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                        {
                            var n = await stream.ReadAsync(buffer, stop.Token);
                            if (n == 0) break;
                            request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                        }
                        // Counted before the answer is sent, so a test that has its answer already
                        // sees the request in the count.
                        Interlocked.Increment(ref requests);
                        var payload = Encoding.UTF8.GetBytes(body);
                        // The length is in encoded bytes, not characters. Closing after each
                        // answer matches the loop, which serves one request per connection.
                        var head = $"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
                        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
                        await stream.WriteAsync(payload, stop.Token);
                    }
                }
            });
        }

        public string Address { get; }

        public int Requests => Volatile.Read(ref requests);

        public void Dispose()
        {
            stop.Cancel();
            listener.Stop();
        }
    }
}
