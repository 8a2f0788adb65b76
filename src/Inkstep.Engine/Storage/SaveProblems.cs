using Microsoft.Data.Sqlite;

namespace Inkstep.Engine.Storage;

/// Short reasons, for the player, why progress is not being saved (the log has the details).
internal static class SaveProblems
{
    public const int SqliteMaxPath = 512;

    public static string Describe(Exception e) => e switch
    {
        SqliteException s => (s.SqliteErrorCode & 0xFF) switch
        {
            8 => "the data folder is read-only",
            13 => "the disk is full",
            5 or 6 => "another program holds the saved progress",
            10 => "the disk reports errors",
            _ => "the saved progress cannot be opened",
        },
        UnauthorizedAccessException => "the data folder may not be written",
        IOException io when io.HResult == 30 || io.Message.Contains("Read-only", StringComparison.OrdinalIgnoreCase) => "the data folder is read-only",
        IOException io when io.HResult == 28 || io.Message.Contains("No space", StringComparison.OrdinalIgnoreCase) => "the disk is full",
        IOException io when io.Message.Contains("is a file, not a folder", StringComparison.Ordinal) => "the data folder is a file",
        _ => "the data folder cannot be used",
    };

    /// The reason for a store that could not be opened in <paramref name="folder"/>: SQLite's own answer is
    /// often only "cannot open", so a small file is written into the folder to learn why.
    public static string Diagnose(string folder, Exception e)
    {
        var described = Describe(e);
        if (e is not SqliteException || described != "the saved progress cannot be opened" && described != "the disk reports errors") return described;
        var probe = Path.Combine(folder, $".inkstep-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (var stream = new FileStream(probe, PrivateFiles.Options(FileMode.CreateNew, FileAccess.Write, FileShare.None)))
            {
                stream.Write(new byte[16 * 1024]);
                stream.Flush(flushToDisk: true);
            }
            return described;
        }
        catch (Exception probeError) when (probeError is IOException or UnauthorizedAccessException)
        {
            var why = Describe(probeError);
            return why == "the data folder cannot be used" ? described : why;
        }
        finally
        {
            try
            {
                File.Delete(probe);
            }
            catch (Exception deleteError) when (deleteError is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    public static bool IsTooLongForSqlite(string databasePath) =>
        System.Text.Encoding.UTF8.GetByteCount(databasePath) + "-wal".Length > SqliteMaxPath;
}
