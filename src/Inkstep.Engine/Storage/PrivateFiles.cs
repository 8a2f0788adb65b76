namespace Inkstep.Engine.Storage;

/// Saved progress belongs to the player alone: the folder is owner-only (0700), its files 0600.
internal static class PrivateFiles
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// Creates the folder when it is missing; a folder that exists is the player's and keeps its mode.
    public static void EnsureFolder(string folder)
    {
        if (Directory.Exists(folder)) return;
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(folder);
        else
            Directory.CreateDirectory(folder, FolderMode);
    }

    /// Options for opening a file that is created owner-only, so it is never readable by others, not even briefly.
    public static FileStreamOptions CreateOptions(System.IO.FileMode mode, FileAccess access, FileShare share)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        return options;
    }

    public static void CreateEmptyFile(string path)
    {
        using var _ = new FileStream(path, CreateOptions(System.IO.FileMode.CreateNew, FileAccess.Write, FileShare.None));
    }

    /// Tightens files that may have been made by an older build or by hand.
    public static void Restrict(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path)) return;
        if (File.GetUnixFileMode(path) != FileMode) File.SetUnixFileMode(path, FileMode);
    }
}
