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
            8 => SaveReasons.ReadOnly,
            13 => SaveReasons.DiskFull,
            5 or 6 => SaveReasons.HeldByAnother,
            10 => SaveReasons.DiskErrors,
            _ => SaveReasons.CannotOpen,
        },
        UnauthorizedAccessException => SaveReasons.NotWritable,
        IOException io when io.HResult == 30 || io.Message.Contains("Read-only", StringComparison.OrdinalIgnoreCase) => SaveReasons.ReadOnly,
        IOException io when io.HResult == 28 || io.Message.Contains("No space", StringComparison.OrdinalIgnoreCase) => SaveReasons.DiskFull,
        IOException io when io.Message.Contains("is a file, not a folder", StringComparison.Ordinal) => SaveReasons.IsAFile,
        _ => SaveReasons.CannotUse,
    };

    /// The reason for a store that could not be opened in <paramref name="folder"/>: SQLite's own answer is
    /// often only "cannot open", so a small file is written into the folder to learn why.
    public static string Diagnose(string folder, Exception e)
    {
        var described = Describe(e);
        if (e is not SqliteException || described != SaveReasons.CannotOpen && described != SaveReasons.DiskErrors) return described;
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
            return why == SaveReasons.CannotUse ? described : why;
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
