using Inkstep.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Inkstep.Engine.Storage;

/// The file behind a <see cref="ProgressStore"/>: one SQLite table in WAL mode, written through on every change.
/// Each write is its own autocommit transaction, committed into the WAL before the call returns, so a killed
/// process loses nothing; with synchronous=NORMAL only a power cut can lose the last commits, until the next
/// checkpoint (<see cref="Checkpoint"/>) syncs them into the database file.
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
    }

    public string FilePath { get; }

    internal static string ConnectionString(string databasePath, SqliteOpenMode mode) =>
        // No pooling: the store keeps one connection for its lifetime, and a damaged file must really be closed
        // before it can be moved aside.
        new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = mode, Pooling = false }.ToString();

    /// Opens (or starts) progress.db, moving a damaged one aside first; returns the backing and every stored value.
    public static (SqliteBacking Backing, Dictionary<string, StoreValue> Values) Open(string databasePath, TimeProvider clock)
    {
        if (File.Exists(databasePath))
        {
            RestrictFiles(databasePath);
            var damage = DamageCheck.Find(databasePath);
            if (damage is not null) CorruptFile.MoveAside(databasePath, damage, clock);
        }
        // Created here, owner-only, so SQLite never makes it with the default mode.
        if (!File.Exists(databasePath)) PrivateFiles.CreateEmptyFile(databasePath);

        var connection = new SqliteConnection(ConnectionString(databasePath, SqliteOpenMode.ReadWrite));
        try
        {
            connection.Open();
            var journal = Scalar(connection, "PRAGMA journal_mode=WAL");
            if (!string.Equals(journal as string, "wal", StringComparison.OrdinalIgnoreCase))
                Log.Warning($"Saved progress {databasePath} could not switch to WAL journaling (got {journal}).");
            Scalar(connection, "PRAGMA synchronous=NORMAL");
            Scalar(connection, Schema);
            var values = Load(connection, databasePath);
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
        Run(_upsert, key);
    }

    public void Delete(string key)
    {
        _deleteKey.Value = key;
        Run(_delete, key);
    }

    public void DeleteAll() => Run(_deleteAll, null);

    /// A full checkpoint copies the WAL into the database file and syncs it: durable against power loss.
    public void Checkpoint()
    {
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
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _checkpoint.Dispose();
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

    // A failed write must not stop the game: the value stays in memory for this run and the failure is logged.
    private void Run(SqliteCommand command, string? key)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            var what = key is null ? "the wipe of all keys" : $"\"{key}\"";
            Log.Error($"Saved progress {FilePath} could not store {what}: {e.Message}");
        }
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static Dictionary<string, StoreValue> Load(SqliteConnection connection, string databasePath)
    {
        var values = new Dictionary<string, StoreValue>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM progress";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var value = ReadValue(reader);
            if (value is { } known)
                values[key] = known;
            else
                Log.Warning($"Saved progress {databasePath}: ignoring \"{key}\", whose stored value is not one the game writes.");
        }
        return values;
    }

    // Rows are only ever written by Write; anything else (an edit by hand) is skipped rather than guessed at.
    private static StoreValue? ReadValue(SqliteDataReader reader)
    {
        var isNull = reader.IsDBNull(2);
        var type = isNull ? null : reader.GetFieldType(2);
        switch ((StoreKind)reader.GetInt64(1))
        {
            case StoreKind.Int when type == typeof(long):
                var number = reader.GetInt64(2);
                return number is >= int.MinValue and <= int.MaxValue ? StoreValue.FromInt((int)number) : null;
            case StoreKind.Float when isNull:
                return StoreValue.FromFloat(float.NaN);
            case StoreKind.Float when type == typeof(double):
                return StoreValue.FromFloat((float)reader.GetDouble(2));
            case StoreKind.Text when type == typeof(string):
                return StoreValue.FromText(reader.GetString(2));
            default:
                return null;
        }
    }

    private static void RestrictFiles(string databasePath)
    {
        PrivateFiles.Restrict(databasePath);
        PrivateFiles.Restrict(databasePath + "-wal");
        PrivateFiles.Restrict(databasePath + "-shm");
    }
}
