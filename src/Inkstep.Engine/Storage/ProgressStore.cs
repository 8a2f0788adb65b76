namespace Inkstep.Engine.Storage;

/// Everything the game remembers between runs: int, float and text values under text keys.
/// Reads come from memory (no allocation, no boxing); every write goes straight through to progress.db and is
/// committed when the call returns. A key holds one kind at a time: writing another kind replaces the value,
/// and reading it as a kind it does not hold gives the reader's default, as a player's store does.
/// Main thread only, like the rest of the game.
public sealed class ProgressStore : IDisposable
{
    internal const string DatabaseFileName = "progress.db";

    private readonly Dictionary<string, StoreValue> _values;
    private readonly SqliteBacking? _backing;
    private readonly StoreLock? _folderLock;
    private bool _disposed;

    private ProgressStore(Dictionary<string, StoreValue> values, SqliteBacking? backing, StoreLock? folderLock)
    {
        _values = values;
        _backing = backing;
        _folderLock = folderLock;
    }

    /// The database file, or null for the in-memory store.
    public string? FilePath => _backing?.FilePath;

    /// A store that lives only as long as the object, for tests and headless runs.
    public static ProgressStore InMemory() => new(new Dictionary<string, StoreValue>(StringComparer.Ordinal), null, null);

    /// Opens the store in <paramref name="dataFolder"/> (created owner-only if missing), taking the folder's
    /// single-instance lock first. A damaged progress.db is moved aside and the store starts empty.
    /// <exception cref="StoreLockedException">another Inkstep holds the folder.</exception>
    public static ProgressStore Open(string dataFolder) => Open(dataFolder, TimeProvider.System);

    internal static ProgressStore Open(string dataFolder, TimeProvider clock)
    {
        var folder = Path.GetFullPath(dataFolder);
        PrivateFiles.EnsureFolder(folder);
        // The lock comes before the file is even looked at, so a second game can never move aside a store in use.
        var folderLock = StoreLock.Acquire(folder);
        try
        {
            var (backing, values) = SqliteBacking.Open(Path.Combine(folder, DatabaseFileName), clock);
            return new ProgressStore(values, backing, folderLock);
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _values.TryGetValue(key, out var value) && value.Kind == StoreKind.Int ? value.Int : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, StoreValue.FromInt(value));

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _values.TryGetValue(key, out var value) && value.Kind == StoreKind.Float ? value.Float : defaultValue;
    }

    public void SetFloat(string key, float value) => Set(key, StoreValue.FromFloat(value));

    public string GetString(string key, string defaultValue = "")
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _values.TryGetValue(key, out var value) && value.Kind == StoreKind.Text ? value.Text! : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, StoreValue.FromText(value));
    }

    /// True when a value of any kind is stored under the key.
    public bool HasKey(string key)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_values.Remove(key)) _backing?.Delete(key);
    }

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _values.Clear();
        _backing?.DeleteAll();
    }

    /// Every value is already committed; this makes them durable against a power cut too.
    public void Flush()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _backing?.Checkpoint();
    }

    /// Every key with its kind and value, sorted by key (ordinal), for printing the store.
    public IReadOnlyList<StoreEntry> Snapshot()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var entries = new List<StoreEntry>(_values.Count);
        foreach (var (key, value) in _values) entries.Add(new StoreEntry(key, value.Kind, value.Boxed));
        entries.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return entries;
    }

    /// Closes the file and releases the folder's lock.
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _backing?.Dispose();
        _folderLock?.Dispose();
    }

    private void Set(string key, StoreValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        // An unchanged value is not written again: the game rewrites some keys every time a screen opens.
        if (_values.TryGetValue(key, out var stored) && stored.SameAs(value)) return;
        _values[key] = value;
        _backing?.Write(key, value);
    }
}
