using Inkstep.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Inkstep.Engine.Storage;

/// Everything the game remembers between runs: int, float and text values under text keys.
/// Reads come from memory (no allocation, no boxing); every write goes straight through to progress.db and is
/// committed when the call returns. A key holds one kind at a time: writing another kind replaces the value,
/// and reading it as a kind it does not hold gives the reader's default, as a player's store does.
/// Main thread only, like the rest of the game.
public sealed class ProgressStore : IDisposable
{
    internal const string DatabaseFileName = "progress.db";

    // A run that could not open its file tries again now and then (see TryReopen).
    private const int WritesBetweenReopenTries = 64;

    private readonly Dictionary<string, StoreValue> _values;
    private SqliteBacking? _backing;
    private readonly StoreLock? _folderLock;
    private bool _disposed;
    private string? _unsavedBecause;

    // For a run that could not open its file: where it is, the clock for moving a damaged one aside, and the
    // changes made since (newest per key, null for a delete; and whether everything was wiped before them),
    // stored once the file can be opened after all.
    private string? _reopenPath;
    private TimeProvider _clock = TimeProvider.System;
    private readonly Dictionary<string, StoreValue?> _unsaved = new(StringComparer.Ordinal);
    private bool _unsavedWipe;
    private int _writesSinceReopenTry;

    private ProgressStore(Dictionary<string, StoreValue> values, SqliteBacking? backing, StoreLock? folderLock)
    {
        _values = values;
        _folderLock = folderLock;
        if (backing is not null) Attach(backing);
    }

    private void Attach(SqliteBacking backing)
    {
        _backing = backing;
        backing.Committed = (key, value) => Written?.Invoke(key, value?.Kind ?? StoreKind.Int, value?.Boxed);
        backing.WipeCommitted = () => AllDeleted?.Invoke();
    }

    /// The database file, or null for the in-memory store (and for a file that could not be opened).
    public string? FilePath => _backing?.FilePath;

    /// Raised after a set or a delete has been committed to progress.db (at once for the in-memory store):
    /// the key, the kind and the value, null for a delete (whose kind means nothing). A write the disk
    /// refused is raised when it is finally stored. Not raised for a value that was already stored.
    public event Action<string, StoreKind, object?>? Written;

    /// Raised after <see cref="DeleteAll"/> has been committed.
    public event Action? AllDeleted;

    /// Writes the disk refused that are held in memory until it takes them (0 when all is stored).
    public int HeldWrites => _backing?.HeldCount ?? 0;

    /// Tests only: the fault hook of the file's write layer (see <see cref="SqliteBacking.FaultInjector"/>).
    internal SqliteBacking? Backing => _backing;

    /// A store that lives only as long as the object, for tests and headless runs.
    /// With <paramref name="notSavedBecause"/>, a store for a run whose progress cannot be saved, and why.
    public static ProgressStore InMemory(string? notSavedBecause = null) =>
        new(new Dictionary<string, StoreValue>(StringComparer.Ordinal), null, null) { _unsavedBecause = notSavedBecause };

    /// Opens the store in <paramref name="dataFolder"/> (created owner-only if missing), taking the folder's
    /// single-instance lock first. A damaged progress.db is moved aside, keeping what can be read. Where the
    /// progress cannot be saved (the folder cannot be made or written, the disk is full, the path is too long),
    /// the store plays from memory, starting from whatever can be read, and says why in <see cref="SaveProblem"/>.
    /// <exception cref="StoreLockedException">another Inkstep holds the folder.</exception>
    /// <exception cref="SharedDataFolderException">others may write into the folder, and that was not allowed.</exception>
    public static ProgressStore Open(string dataFolder, bool allowSharedFolder = false) => Open(dataFolder, TimeProvider.System, allowSharedFolder);

    internal static ProgressStore Open(string dataFolder, TimeProvider clock, bool allowSharedFolder = false)
    {
        var folder = Path.GetFullPath(dataFolder);
        var databasePath = Path.Combine(folder, DatabaseFileName);
        try
        {
            PrivateFiles.EnsureFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unsaved(new Dictionary<string, StoreValue>(StringComparer.Ordinal), null, SaveProblems.Describe(e),
                $"The data folder {folder} cannot be made ({e.Message})");
        }
        if (!allowSharedFolder && PrivateFiles.WhyNotPrivate(folder) is { } why) throw new SharedDataFolderException(folder, why);

        // The lock comes before the file is even looked at, so a second game can never move aside a store in use.
        StoreLock folderLock;
        try
        {
            folderLock = StoreLock.Acquire(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unsaved(new Dictionary<string, StoreValue>(StringComparer.Ordinal), null, SaveProblems.Describe(e), e.Message.TrimEnd('.'));
        }
        if (SaveProblems.IsTooLongForSqlite(databasePath))
        {
            return Unsaved(StoreReader.ReadWhatCanBeRead(databasePath), folderLock, SaveReasons.PathTooLong,
                $"Saved progress {databasePath} cannot be opened: its path is {System.Text.Encoding.UTF8.GetByteCount(databasePath)} bytes long, "
                + $"more than the database accepts ({SaveProblems.SqliteMaxPath})");
        }
        try
        {
            var (backing, values) = SqliteBacking.Open(databasePath, clock);
            return new ProgressStore(values, backing, folderLock);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // NOTE: a file that cannot be opened for writing (a full or read-only disk, a folder in its place) must
            // not stop the game. It plays this run from memory, starting from whatever can still be read, and
            // the file is left exactly as it is.
            var unsaved = Unsaved(StoreReader.ReadWhatCanBeRead(databasePath), folderLock, SaveProblems.Diagnose(folder, e),
                $"Saved progress {databasePath} cannot be opened for writing ({e.Message})");
            unsaved._reopenPath = databasePath;
            unsaved._clock = clock;
            return unsaved;
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
    }

    private static ProgressStore Unsaved(Dictionary<string, StoreValue> values, StoreLock? folderLock, string problem, string details)
    {
        Log.Error($"{details}; this run keeps progress in memory only"
            + (values.Count > 0 ? $", starting from the {values.Count} values that could be read." : "."));
        return new ProgressStore(values, null, folderLock) { _unsavedBecause = problem };
    }

    /// Why progress is not being saved right now, in a few words for the player ("the disk is full"); null
    /// while every change is stored. A store made in memory on purpose (<see cref="InMemory"/>) has none.
    public string? SaveProblem => _unsavedBecause ?? _backing?.Problem;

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

    public int Get(IntKey key) => GetInt(key.Name, key.Default);

    public void Set(IntKey key, int value) => SetInt(key.Name, value);

    public float Get(FloatKey key) => GetFloat(key.Name, key.Default);

    public void Set(FloatKey key, float value) => SetFloat(key.Name, value);

    public string Get(TextKey key) => GetString(key.Name, key.Default);

    public void Set(TextKey key, string value) => SetString(key.Name, value);

    /// True when a value of any kind is stored under the key's name.
    public bool Has<TKey>(TKey key) where TKey : IStoreKey => HasKey(key.Name);

    public void Delete<TKey>(TKey key) where TKey : IStoreKey => DeleteKey(key.Name);

    /// True when a value of any kind is stored under the key.
    public bool HasKey(string key)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_values.Remove(key, out var removed)) return;
        if (_backing is not null)
        {
            _backing.Delete(key);
            return;
        }
        Written?.Invoke(key, removed.Kind, null);
        RememberUnsaved(key, null);
    }

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _values.Clear();
        if (_backing is not null)
        {
            _backing.DeleteAll();
            return;
        }
        AllDeleted?.Invoke();
        if (_reopenPath is null) return;
        _unsaved.Clear();
        _unsavedWipe = true;
        CountTowardsReopen();
    }

    /// Every value is already committed (or held while the disk refuses writes, and tried again here); this
    /// makes them durable against a power cut too.
    public void Flush()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        TryReopen();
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
        TryReopen();
        _disposed = true;
        _backing?.Dispose();
        if (_unsaved.Count > 0 || _unsavedWipe)
            Log.Error($"Saved progress {_reopenPath} could not be opened all run; {_unsaved.Count + (_unsavedWipe ? 1 : 0)} changes of this run are lost.");
        _folderLock?.Dispose();
    }

    private void Set(string key, StoreValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        // An unchanged value is not written again: the game rewrites some keys every time a screen opens.
        if (_values.TryGetValue(key, out var stored) && stored.SameAs(value)) return;
        _values[key] = value;
        if (_backing is not null)
        {
            _backing.Write(key, value);
            return;
        }
        Written?.Invoke(key, value.Kind, value.Boxed);
        RememberUnsaved(key, value);
    }

    private void RememberUnsaved(string key, StoreValue? value)
    {
        if (_reopenPath is null) return;
        _unsaved[key] = value;
        CountTowardsReopen();
    }

    private void CountTowardsReopen()
    {
        if (++_writesSinceReopenTry >= WritesBetweenReopenTries) TryReopen();
    }

    // A file that could not be opened at start (a full disk, a folder in its way, a lock another program held)
    // is tried again at every flush, at the end and every few dozen writes. Once it opens, the changes of this
    // run go into it, and the values this run did not change are taken from it: a file read at start only in
    // part (without its WAL) may hold newer ones.
    private void TryReopen()
    {
        if (_backing is not null || _reopenPath is null) return;
        _writesSinceReopenTry = 0;
        SqliteBacking backing;
        Dictionary<string, StoreValue> fileValues;
        try
        {
            (backing, fileValues) = SqliteBacking.Open(_reopenPath, _clock);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            return;
        }
        var changes = _unsaved.Count + (_unsavedWipe ? 1 : 0);
        if (_unsavedWipe) backing.DeleteAll();
        var sets = new List<KeyValuePair<string, StoreValue>>();
        foreach (var (key, value) in _unsaved)
        {
            if (value is { } v) sets.Add(new KeyValuePair<string, StoreValue>(key, v));
            else backing.Delete(key);
        }
        backing.WriteAll(sets);
        if (!_unsavedWipe)
            foreach (var (key, value) in fileValues)
                if (!_unsaved.ContainsKey(key)) _values[key] = value;
        _unsaved.Clear();
        _unsavedWipe = false;
        _unsavedBecause = null;
        Attach(backing);
        Log.Warning($"Saved progress {_reopenPath} can be opened now; the {changes} changes of this run were "
            + (backing.HeldCount == 0 ? "stored." : "handed to it and wait for the disk."));
    }
}
