using Microsoft.Data.Sqlite;

namespace Inkstep.Engine.Storage;

/// Decides whether an existing progress.db can be trusted: sound, and laid out as the game writes it.
internal static class DamageCheck
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int MessagesKept = 3;

    /// Returns null for a healthy file, else what is wrong with it. The check opens the file read-only so a
    /// damaged file is moved aside with exactly the bytes it had (a writer could checkpoint into it on close).
    public static string? Find(string databasePath)
    {
        try
        {
            using var connection = new SqliteConnection(SqliteBacking.ConnectionString(databasePath, SqliteOpenMode.ReadOnly));
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA integrity_check";
            using var reader = command.ExecuteReader();
            var messages = new List<string>();
            var total = 0;
            while (reader.Read())
            {
                total++;
                if (messages.Count < MessagesKept) messages.Add(reader.IsDBNull(0) ? "(null)" : reader.GetString(0));
            }
            if (total == 1 && messages[0] == "ok") return StoreReader.LayoutProblem(connection);
            if (total == 0) return "the integrity check gave no answer";
            return string.Join("; ", messages) + (total > MessagesKept ? $" (and {total - MessagesKept} more)" : "");
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase)
        {
            return e.Message;
        }
    }
}
