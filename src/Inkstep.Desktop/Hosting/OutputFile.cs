namespace Inkstep.Desktop.Hosting;

/// A file a run writes at its very end (a screenshot, the screen report), checked before the run starts so a
/// long run does not fail at its last frame.
internal static class OutputFile
{
    /// Whether a file can be created at path; error names the option and says why not. what: whose file name
    /// a folder was given instead of, e.g. "the PNG's".
    public static bool CheckWritable(string option, string what, string path, out string error)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"{option} '{path}' is not a usable path: {e.Message}";
            return false;
        }
        if (Directory.Exists(full))
        {
            error = $"{option} '{path}' is a folder; give {what} file name.";
            return false;
        }
        var folder = Path.GetDirectoryName(full) ?? ".";
        if (!Directory.Exists(folder))
        {
            error = $"{option}: the folder {folder} does not exist.";
            return false;
        }
        try
        {
            var probe = Path.Combine(folder, $".inkstep-write-test-{Environment.ProcessId}");
            using (File.Create(probe, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"{option}: cannot write into {folder}: {e.Message}";
            return false;
        }
        error = string.Empty;
        return true;
    }
}
