using Inkstep.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Inkstep.Engine.Storage;

/// Reads the rows of a progress.db, taking every row that can be read and skipping the rest: a row the game
/// did not write (a NULL key or kind, a value of another type) is left out with a warning, and a damaged page
/// ends the reading with what came before it.
internal static class StoreReader
{
    private const string Columns = "key TEXT 1 1|kind INTEGER 1 0|value  0 0";

    /// Every value that can be read.
    public static Dictionary<string, StoreValue> Load(SqliteConnection connection, string databasePath)
    {
        var values = new Dictionary<string, StoreValue>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        // NOT INDEXED: the table's own pages are read, so a damaged index costs nothing.
        command.CommandText = "SELECT key, kind, value FROM progress NOT INDEXED";
        try
        {
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                if (reader.IsDBNull(0) || reader.GetFieldType(0) != typeof(string) || reader.IsDBNull(1) || reader.GetFieldType(1) != typeof(long))
                {
                    Log.Warning($"Saved progress {databasePath}: ignoring a row without a text key and a kind.");
                    continue;
                }
                var key = reader.GetString(0);
                if (ReadValue(reader) is { } known)
                    values[key] = known;
                else
                    Log.Warning($"Saved progress {databasePath}: ignoring \"{key}\", whose stored value is not one the game writes.");
            }
        }
        catch (SqliteException e) when (IsDamage(e) && values.Count > 0)
        {
            Log.Warning($"Saved progress {databasePath}: reading stopped at a damaged part ({e.Message}); {values.Count} values were read.");
        }
        return values;
    }

    /// What is wrong with the file's table layout for the game (another table, other columns), or null.
    public static string? LayoutProblem(SqliteConnection connection)
    {
        var tables = new List<string>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table' AND name NOT LIKE 'sqlite_%' ORDER BY name";
            using var reader = command.ExecuteReader();
            while (reader.Read()) tables.Add(reader.IsDBNull(0) ? "" : reader.GetString(0));
        }
        if (tables.Count == 0) return null;  // an empty file: the game makes its table
        var others = tables.Where(t => t != "progress").ToList();
        if (others.Count > 0) return $"it holds tables the game does not write ({string.Join(", ", others.Take(5))})";
        var columns = new List<string>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name, type, \"notnull\", pk FROM pragma_table_info('progress')";
            using var reader = command.ExecuteReader();
            while (reader.Read()) columns.Add($"{reader.GetString(0)} {reader.GetString(1)} {reader.GetInt64(2)} {reader.GetInt64(3)}");
        }
        return string.Join("|", columns) == Columns ? null : "its table is not laid out as the game writes it";
    }

    /// The values of a file the game cannot open for writing, read without changing it: opened read-only, else
    /// read from a copy (with its WAL) in a private temporary folder, else opened as unchangeable (which reads the
    /// file without its WAL). Empty when nothing can be read.
    public static Dictionary<string, StoreValue> ReadWhatCanBeRead(string databasePath)
    {
        if (!File.Exists(databasePath)) return new Dictionary<string, StoreValue>(StringComparer.Ordinal);
        if (TryRead(SqliteBacking.ConnectionString(databasePath, SqliteOpenMode.ReadOnly), databasePath) is { } direct) return direct;
        if (ReadCopy(databasePath) is { } copied) return copied;
        var immutable = new SqliteConnectionStringBuilder
        {
            DataSource = new Uri(Path.GetFullPath(databasePath)).AbsoluteUri + "?immutable=1",
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString();
        return TryRead(immutable, databasePath) ?? new Dictionary<string, StoreValue>(StringComparer.Ordinal);
    }

    private static Dictionary<string, StoreValue>? TryRead(string connectionString, string databasePath)
    {
        try
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            return Load(connection, databasePath);
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    private static Dictionary<string, StoreValue>? ReadCopy(string databasePath)
    {
        DirectoryInfo? scratch = null;
        try
        {
            scratch = Directory.CreateTempSubdirectory("inkstep-read-");
            var copy = Path.Combine(scratch.FullName, "progress.db");
            File.Copy(databasePath, copy);
            if (File.Exists(databasePath + "-wal")) File.Copy(databasePath + "-wal", copy + "-wal");
            return TryRead(SqliteBacking.ConnectionString(copy, SqliteOpenMode.ReadWrite), databasePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        finally
        {
            try
            {
                scratch?.Delete(recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    internal static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 11 or 26;

    // Rows are only ever written by the store; anything else (an edit by hand) is skipped rather than guessed at.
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
}
