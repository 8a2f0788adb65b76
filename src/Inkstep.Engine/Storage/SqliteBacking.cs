using Inkstep.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Inkstep.Engine.Storage;

/// The file behind a <see cref="ProgressStore"/>: one SQLite table in WAL mode, written through on every change.
/// Each write is its own autocommit transaction, committed into the WAL before the call returns, so a killed
/// process loses nothing; with synchronous=NORMAL only a power cut can lose the last commits, until the next
/// checkpoint (<see cref="Checkpoint"/>) syncs them into the database file.
///
/// A write the disk refuses (full, read-only) is held in memory and logged once; every later write and flush
/// tries the held ones again, in one transaction, and they are stored as soon as the disk takes them.
internal sealed class SqliteBacking : IDisposable
{
    private const string Schema =
        // value has no declared type, so SQLite keeps each value exactly as bound (no affinity conversions).
        "CREATE TABLE IF NOT EXISTS progress (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value)";

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertKind;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _deleteAll;
    private readonly SqliteCommand _checkpoint;
    private readonly SqliteCommand _commit;
    private readonly SqliteCommand _rollback;

    // Writes the disk refused, newest value per key (null: a delete), and whether a wipe of all keys is owed
    // before them.
    private readonly Dictionary<string, StoreValue?> _held = new(StringComparer.Ordinal);
    private bool _heldWipe;
    private bool _failing;
    private bool _busy;

    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    // How long closing the store waits for another program to let go of the file, for the writes still held.
    private const int ClosingWaitMilliseconds = 2000;

    private SqliteBacking(string filePath, SqliteConnection connection)
    {
        FilePath = filePath;
        _connection = connection;

        _upsert = PrepareCommand("INSERT INTO progress (key, kind, value) VALUES ($key, $kind, $value) "
            + "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsertValue = _upsert.Parameters.AddWithValue("$value", DBNull.Value);  // no fixed type: each value binds as itself
        _delete = PrepareCommand("DELETE FROM progress WHERE key = $key");
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _deleteAll = PrepareCommand("DELETE FROM progress");
        _checkpoint = PrepareCommand("PRAGMA wal_checkpoint(FULL)");
        // Plain statements rather than SqliteTransaction, so the prepared commands above need no transaction object
        // (the transaction is begun by Begin).
        _commit = PrepareCommand("COMMIT");
        _rollback = PrepareCommand("ROLLBACK");
    }

    public string FilePath { get; }

    /// Called after a set (value) or a delete (null) is committed.
    public Action<string, StoreValue?>? Committed { get; set; }

    /// Called after the wipe of all keys is committed.
    public Action? WipeCommitted { get; set; }

    /// Writes held in memory because the disk refused them.
    public int HeldCount => _held.Count + (_heldWipe ? 1 : 0);

    /// Tests only: asked before every statement that changes the file; an exception it returns is thrown as
    /// SQLite's own would be (a full disk, a read-only file).
    internal Func<SqliteException?>? FaultInjector { get; set; }

    internal static string ConnectionString(string databasePath, SqliteOpenMode mode) =>
        // No pooling: the store keeps one connection for its lifetime, and a damaged file must really be closed
        // before it can be moved aside.
        new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = mode, Pooling = false }.ToString();

    /// Opens (or starts) progress.db; returns the backing and every stored value. A damaged file, or one whose
    /// table is not the game's, is moved aside, and every row that can still be read from it is carried into the
    /// new file.
    public static (SqliteBacking Backing, Dictionary<string, StoreValue> Values) Open(string databasePath, TimeProvider clock)
    {
        Dictionary<string, StoreValue>? carried = null;
        if (File.Exists(databasePath))
        {
            RestrictFiles(databasePath);
            var damage = DamageCheck.Find(databasePath);
            if (damage is not null) carried = MoveAsideKeepingRows(databasePath, damage, clock);
        }

        var (backing, values) = OpenSound(databasePath);
        if (carried is { Count: > 0 })
        {
            backing.WriteAll(carried);
            foreach (var (key, value) in carried) values[key] = value;
            if (backing.HeldCount == 0) Log.Warning($"Saved progress {databasePath}: {carried.Count} values were carried over into the new file.");
        }
        return (backing, values);
    }

    private static Dictionary<string, StoreValue> MoveAsideKeepingRows(string databasePath, string why, TimeProvider clock)
    {
        var rows = StoreReader.ReadWhatCanBeRead(databasePath);
        CorruptFile.MoveAside(databasePath, why, clock, rows.Count);
        return rows;
    }

    private static (SqliteBacking Backing, Dictionary<string, StoreValue> Values) OpenSound(string databasePath)
    {
        // Created here, owner-only, so SQLite never makes it with the default mode.
        if (!File.Exists(databasePath)) PrivateFiles.CreateEmptyFile(databasePath);

        var connection = new SqliteConnection(ConnectionString(databasePath, SqliteOpenMode.ReadWrite));
        try
        {
            connection.Open();
            // Never wait for another program inside SQLite: a busy file is the store's to handle (see Begin).
            SQLitePCL.raw.sqlite3_busy_timeout(connection.Handle, 0);
            var journal = Scalar(connection, "PRAGMA journal_mode=WAL");
            if (!string.Equals(journal as string, "wal", StringComparison.OrdinalIgnoreCase))
                Log.Warning($"Saved progress {databasePath} could not switch to WAL journaling (got {journal}).");
            Scalar(connection, "PRAGMA synchronous=NORMAL");
            Scalar(connection, Schema);
            var values = StoreReader.Load(connection, databasePath);
            RestrictFiles(databasePath);  // -wal and -shm exist by now
            return (new SqliteBacking(databasePath, connection), values);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public void Write(string key, in StoreValue value)
    {
        _held[key] = value;
        TryWriteHeld();
    }

    /// Writes many values in one transaction.
    public void WriteAll(IEnumerable<KeyValuePair<string, StoreValue>> values)
    {
        foreach (var (key, value) in values) _held[key] = value;
        TryWriteHeld();
    }

    public void Delete(string key)
    {
        _held[key] = null;
        TryWriteHeld();
    }

    public void DeleteAll()
    {
        // Whatever was held is wiped as well: only the wipe itself is still owed.
        _held.Clear();
        _heldWipe = true;
        TryWriteHeld();
    }

    /// Why writes are refused right now (the disk is full, the file is read-only), for the player to see; null
    /// while they are stored, or only wait for another program to let go of the file.
    public string? Problem { get; private set; }

    /// A full checkpoint copies the WAL into the database file and syncs it: durable against power loss.
    public void Checkpoint()
    {
        if (HeldCount > 0 && !TryWriteHeld()) return;
        try
        {
            using var reader = _checkpoint.ExecuteReader();
            if (reader.Read() && reader.GetInt32(0) != 0)
                Log.Warning($"Saved progress {FilePath}: the checkpoint could not finish; the values are still safe in the WAL.");
        }
        catch (SqliteException e)
        {
            Log.Error($"Saved progress {FilePath} could not be flushed: {e.Message}");
        }
    }

    public void Dispose()
    {
        // A last try for what the disk refused; at the end the game may wait a moment for another program to
        // let go of the file. Whatever is still refused is named, since it is lost.
        if (HeldCount > 0 && !TryWriteHeld() && _busy)
        {
            TrySetBusyTimeout(ClosingWaitMilliseconds);
            TryWriteHeld();
        }
        if (HeldCount > 0)
        {
            var keys = string.Join(", ", _held.Keys.Order(StringComparer.Ordinal).Select(k => $"\"{k}\""));
            Log.Error($"Saved progress {FilePath}: the disk still refuses writes; "
                + (_heldWipe ? "the wipe of all keys" + (keys.Length > 0 ? " and " : "") : "")
                + (keys.Length > 0 ? keys : "")
                + " could not be stored and are lost.");
        }
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _checkpoint.Dispose();
        _commit.Dispose();
        _rollback.Dispose();
        // Closing the last connection checkpoints the WAL into progress.db and removes it.
        _connection.Dispose();
    }

    private SqliteCommand PrepareCommand(string sql)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Prepare();  // compiled once here and reused by every call
        return command;
    }

    private void Upsert(string key, in StoreValue value)
    {
        _upsertKey.Value = key;
        _upsertKind.Value = (int)value.Kind;
        _upsertValue.Value = value.Kind switch
        {
            StoreKind.Int => value.Int,
            // NOTE: SQLite cannot hold NaN (it would become NULL, and the driver refuses it), so NaN is written
            // as NULL and read back as NaN.
            StoreKind.Float => float.IsNaN(value.Float) ? DBNull.Value : (double)value.Float,
            _ => value.Text!,
        };
        Execute(_upsert);
    }

    private void DeleteRow(string key)
    {
        _deleteKey.Value = key;
        Execute(_delete);
    }

    private void Execute(SqliteCommand command)
    {
        if (FaultInjector?.Invoke() is { } fault) throw fault;
        command.ExecuteNonQuery();
    }

    // A failed write must not stop the game: the value stays in memory and the failure is logged once, with
    // the file, until the disk takes writes again. A file another program holds is only waited for.
    private void Refused(SqliteException e, string what)
    {
        if ((e.SqliteErrorCode & 0xFF) is SqliteBusy or SqliteLocked)
        {
            if (!_busy && !_failing)
                Log.Warning($"Saved progress {FilePath} is held by another program; {what} waits in memory and is "
                    + "stored as soon as the file is free.");
            _busy = true;
            return;
        }
        if (!_failing)
            Log.Error($"Saved progress {FilePath} could not store {what}: {e.Message}. The game goes on with the "
                + "values in memory and stores them as soon as the disk takes writes again.");
        _failing = true;
        Problem = SaveProblems.Describe(e);
    }

    // BEGIN IMMEDIATE through SQLite itself, with no busy wait: the driver's own commands retry a busy file for
    // their whole timeout, which would stop the frame for as long as another program holds the file.
    private void Begin()
    {
        if (FaultInjector?.Invoke() is { } fault) throw fault;
        var rc = SQLitePCL.raw.sqlite3_exec(_connection.Handle, "BEGIN IMMEDIATE");
        if (rc != SQLitePCL.raw.SQLITE_OK)
            throw new SqliteException(SQLitePCL.raw.sqlite3_errmsg(_connection.Handle).utf8_to_string(), rc, SQLitePCL.raw.sqlite3_extended_errcode(_connection.Handle));
    }

    private void TrySetBusyTimeout(int milliseconds)
    {
        try
        {
            SQLitePCL.raw.sqlite3_busy_timeout(_connection.Handle, milliseconds);
        }
        catch (SqliteException)
        {
        }
    }

    /// Stores every held write in one transaction; all of them or none.
    private bool TryWriteHeld()
    {
        var count = HeldCount;
        var wipe = _heldWipe;
        var held = _held.ToList();
        var began = false;
        try
        {
            Begin();
            began = true;
            if (wipe) Execute(_deleteAll);
            foreach (var (key, value) in held)
            {
                if (value is { } v) Upsert(key, v);
                else DeleteRow(key);
            }
            Execute(_commit);
        }
        catch (SqliteException e)
        {
            if (began) TryRollback();
            Refused(e, $"{count} held write{(count == 1 ? "" : "s")}");
            return false;
        }
        _held.Clear();
        _heldWipe = false;
        _busy = false;
        Recovered(count);
        if (wipe) WipeCommitted?.Invoke();
        foreach (var (key, value) in held) Committed?.Invoke(key, value);
        return true;
    }

    private void TryRollback()
    {
        try
        {
            _rollback.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // SQLite may have rolled back by itself already (a full disk does that); nothing is left to undo.
        }
    }

    private void Recovered(int stored)
    {
        if (!_failing) return;
        _failing = false;
        Problem = null;
        Log.Warning($"Saved progress {FilePath} takes writes again"
            + (stored > 0 ? $"; {stored} held write{(stored == 1 ? " was" : "s were")} stored." : "."));
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void RestrictFiles(string databasePath)
    {
        PrivateFiles.Restrict(databasePath);
        PrivateFiles.Restrict(databasePath + "-wal");
        PrivateFiles.Restrict(databasePath + "-shm");
    }
}
