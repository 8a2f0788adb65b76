using System.Globalization;
using System.Text.Json;
using Inkstep.Engine.Logging;
using Inkstep.Engine.Storage;
using Inkstep.Services.EventLog;
using Inkstep.Services.Hosting;

namespace Inkstep.Services.AppAnalytics;

/// Local stand-in for the remote configuration. The "server" is a JSON object of keys and values, read from a
/// file or fetched over http(s). A successful fetch is cached in the data folder with its time, so a fetch
/// within the cache expiration (also in a later run) takes the cached values without asking the server;
/// values activated in one run are the active ones at the start of the next. Every task completes on the
/// main thread: file reads and cache hits through the service clock, http answers through the dispatcher.
public sealed partial class RemoteConfigStandIn : IRemoteConfig
{
    public const string CacheFileName = "remote-config-cache.json";
    private const int MaxBytes = (int)Engine.Assets.FileLimits.RemoteConfig;

    private static readonly HttpClient Http = new() { MaxResponseContentBufferSize = MaxBytes };

    private readonly AppAnalyticsSettings settings;
    private readonly ServiceClock clock;
    private readonly Action<Action> postToMainThread;
    private readonly EventRecorder recorder;
    private readonly Func<string, string> resolveFile;
    private readonly string? cachePath;
    private readonly Func<DateTimeOffset> utcNow;
    private readonly Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? fetched;
    private DateTimeOffset fetchedAt;
    private bool fetchedActivated;

    /// <param name="resolveFile">Turns the configured file path into a full path (relative paths are assets).</param>
    /// <param name="cacheFolder">The data folder for the cache file; null keeps the cache in memory (tests).</param>
    public RemoteConfigStandIn(AppAnalyticsSettings settings, ServiceClock clock, Action<Action> postToMainThread, EventRecorder recorder,
        Func<string, string> resolveFile, string? cacheFolder, Func<DateTimeOffset>? utcNow = null)
    {
        this.settings = settings;
        this.clock = clock;
        this.postToMainThread = postToMainThread;
        this.recorder = recorder;
        this.resolveFile = resolveFile;
        this.utcNow = utcNow ?? (() => DateTimeOffset.UtcNow);
        cachePath = cacheFolder is null ? null : Path.Combine(cacheFolder, CacheFileName);
        if (ReadCache() is { Activated: true } cache) active = cache.Values;
    }

    public const string Service = AppAnalyticsStandIn.Service;

    public LastFetchStatus LastFetchStatus { get; private set; } = LastFetchStatus.None;

    /// How many times the source itself (file or server) was read; cache hits do not count.
    public int SourceReads { get; private set; }

    /// Http fetches sent whose answer (or failure) has not been handed to the main thread yet.
    public int AnswersAwaited => Volatile.Read(ref answersAwaited);

    private int answersAwaited;

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> values)
    {
        foreach (var (k, v) in values) defaults[k] = Text(v);
        recorder.Record(Service, "remote-defaults", ("keys", values.Keys.ToList()));
        var done = new TaskCompletionSource();
        clock.After(0, done.SetResult);
        return done.Task;
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        var done = new TaskCompletionSource();
        LastFetchStatus = LastFetchStatus.Pending;
        var source = settings.RemoteConfig;

        if (settings.ForceFetchStatus is "failure" or "pending")
        {
            var forced = settings.ForceFetchStatus == "failure" ? LastFetchStatus.Failure : LastFetchStatus.Pending;
            clock.After(settings.FetchSeconds, () => Finish(done, forced, "forced", null));
            return done.Task;
        }

        // A cache dated in the future (a clock set back, a file written by hand) is stale, not fresh for ever.
        if (ReadCache() is { } cache && cache.Source == source && utcNow() - cache.FetchedAt is var age && age >= TimeSpan.Zero && age < cacheExpiration)
        {
            clock.After(settings.FetchSeconds, () =>
            {
                fetched = cache.Values;
                fetchedAt = cache.FetchedAt;
                fetchedActivated = cache.Activated;
                Finish(done, LastFetchStatus.Success, "cache", null);
            });
            return done.Task;
        }

        if (IsHttp(source))
        {
            SourceReads++;
            var timeout = TimeSpan.FromSeconds(Math.Max(0.001, settings.FetchTimeoutSeconds));
            Interlocked.Increment(ref answersAwaited);
            var fetch = new HttpFetch();
            // The fetch ends within its timeout whatever the network does: should no answer have come a second
            // after it (a request that hangs past its own cancellation), the main thread ends it as failed.
            _ = Task.Delay(timeout + TimeSpan.FromSeconds(1)).ContinueWith(_ => postToMainThread(() =>
            {
                if (fetch.TryEnd()) Received(done, source, "http", null, $"no answer within {timeout.TotalSeconds:0.#} s");
            }), TaskScheduler.Default);
            _ = Task.Run(async () =>
            {
                string? body = null;
                string? error = null;
                try
                {
                    using var cts = new CancellationTokenSource(timeout);
                    using var response = await Http.GetAsync(source, cts.Token).ConfigureAwait(false);
                    if ((int)response.StatusCode is >= 300 and < 400)
                        error = $"the server answered {(int)response.StatusCode}, sending the fetch to {Describe(response.Headers.Location?.ToString() ?? "nowhere")}, which is not followed";
                    else if (!response.IsSuccessStatusCode) error = $"the server answered {(int)response.StatusCode}";
                    else body = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    error = $"no answer within {timeout.TotalSeconds:0.#} s";
                }
                catch (Exception e)
                {
                    // Whatever goes wrong out there ends the fetch as failed, never leaves it hanging.
                    error = e.Message;
                }
                // NOTE: the answer is handed to the main thread; the game never sees a completion elsewhere.
                postToMainThread(() =>
                {
                    // Counted down where the answer is taken in, so a host that sees an answer awaited and nothing
                    // posted can safely wait for the post.
                    Interlocked.Decrement(ref answersAwaited);
                    if (fetch.TryEnd()) Received(done, source, "http", body, error);
                });
            });
            return done.Task;
        }

        clock.After(settings.FetchSeconds, () =>
        {
            SourceReads++;
            string? body = null;
            string? error = null;
            try
            {
                body = ReadSourceFile(source);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException or Engine.Assets.AssetException)
            {
                error = e.Message;
            }
            Received(done, source, "file", body, error);
        });
        return done.Task;
    }

    private string ReadSourceFile(string source)
    {
        if (source.Length == 0) throw new InvalidOperationException("no remote-configuration source is configured");
        // Read no further than the limit: a device such as /dev/zero never ends.
        return Engine.Assets.FileLimits.ReadText(resolveFile(source), MaxBytes);
    }

    private static bool IsHttp(string source) =>
        Uri.TryCreate(source, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https";

    private void Received(TaskCompletionSource done, string source, string kind, string? body, string? error)
    {
        if (error is null && body is not null)
        {
            var values = Parse(body, out var parseError);
            if (values is not null)
            {
                fetched = values;
                fetchedAt = utcNow();
                fetchedActivated = false;
                WriteCache(source);
                Finish(done, LastFetchStatus.Success, kind, null);
                return;
            }
            error = parseError;
        }
        // The reason may quote the address; it is written without its user part and query, like the address.
        error = error?.Replace(source, Describe(source), StringComparison.Ordinal);
        Log.Error($"Remote configuration: the fetch from {Describe(source)} failed: {error}. The values in force stay.");
        Finish(done, LastFetchStatus.Failure, kind, error);
    }

    /// A source named in messages and events without its user part and query (an address may carry a password
    /// or a token there).
    private static string Describe(string source) => Addresses.ForLog(source);

    /// One http fetch, ended once: by its answer, or by the main thread when the answer is too late.
    private sealed class HttpFetch
    {
        private int ended;

        public bool TryEnd() => Interlocked.Exchange(ref ended, 1) == 0;
    }

    private void Finish(TaskCompletionSource done, LastFetchStatus status, string kind, string? error)
    {
        LastFetchStatus = status;
        recorder.Record(Service, "remote-fetch", ("source", kind), ("status", status.ToString()), ("error", error));
        done.SetResult();
    }

    public Task<bool> ActivateAsync()
    {
        var done = new TaskCompletionSource<bool>();
        clock.After(0, () =>
        {
            var changed = fetched is not null && !fetchedActivated;
            if (changed)
            {
                active = new Dictionary<string, string>(fetched!, StringComparer.Ordinal);
                fetchedActivated = true;
                WriteCache(settings.RemoteConfig);
            }
            recorder.Record(Service, "remote-activate", ("changed", changed));
            done.SetResult(changed);
        });
        return done.Task;
    }

    public RemoteValue GetValue(string key)
    {
        if (active.TryGetValue(key, out var v)) return new RemoteValue(v, ValueSource.RemoteValue);
        if (defaults.TryGetValue(key, out var d)) return new RemoteValue(d, ValueSource.DefaultValue);
        return new RemoteValue("", ValueSource.StaticValue);
    }

    // ---- Parsing and the cache ----

    /// The remote values: a JSON object whose values are texts, numbers or true/false.
    public static Dictionary<string, string>? Parse(string body, out string? error)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "the answer is not a JSON object";
                return null;
            }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: values[p.Name] = p.Value.GetString()!; break;
                    case JsonValueKind.Number: values[p.Name] = p.Value.GetRawText(); break;
                    case JsonValueKind.True: values[p.Name] = "true"; break;
                    case JsonValueKind.False: values[p.Name] = "false"; break;
                    case JsonValueKind.Null: break;
                    default: values[p.Name] = p.Value.GetRawText(); break;
                }
            }
            error = null;
            return values;
        }
        catch (JsonException e)
        {
            error = "malformed JSON: " + e.Message;
            return null;
        }
        catch (InvalidOperationException e)
        {
            // NOTE: well-formed JSON may still escape half a UTF-16 pair ("\ud800"), which no .NET text can hold.
            error = "a key or text is not valid Unicode: " + e.Message;
            return null;
        }
    }

    private static string Text(object value) => value switch
    {
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private sealed record CacheFile(string Source, DateTimeOffset FetchedAt, bool Activated, Dictionary<string, string> Values);

    [System.Text.Json.Serialization.JsonSerializable(typeof(CacheFile))]
    private sealed partial class CacheJson : System.Text.Json.Serialization.JsonSerializerContext;

    private CacheFile? memoryCache;

    private CacheFile? ReadCache()
    {
        if (cachePath is null) return memoryCache;
        try
        {
            if (!File.Exists(cachePath)) return null;
            var cache = JsonSerializer.Deserialize(Engine.Assets.FileLimits.ReadText(cachePath, 2L * MaxBytes), CacheJson.Default.CacheFile);
            if (cache?.Values is null) return null;
            // A null value (the file was edited or damaged) is no value: the key reads as unset.
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (key, value) in cache.Values)
                if (value is not null) values[key] = value;
            return cache with { Source = cache.Source ?? "", Values = values };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            // A damaged cache is only a cache: the next fetch asks the server again.
            Log.Warning($"Remote configuration: the cache {cachePath} cannot be read ({e.Message}); it is ignored.");
            return null;
        }
    }

    private void WriteCache(string source)
    {
        if (fetched is null) return;
        var cache = new CacheFile(source, fetchedAt, fetchedActivated, fetched);
        if (cachePath is null)
        {
            memoryCache = cache;
            return;
        }
        try
        {
            PrivateFiles.EnsureFolder(Path.GetDirectoryName(cachePath)!);
            PrivateFiles.WriteAtomically(cachePath, stream => JsonSerializer.Serialize(stream, cache, CacheJson.Default.CacheFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Remote configuration: the cache {cachePath} cannot be written ({e.Message}); the next run fetches again.");
        }
    }
}
