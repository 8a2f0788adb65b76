using Microsoft.Win32.SafeHandles;

namespace Inkstep.Engine.Storage;

/// The one way the game makes the files and folders that belong to the player alone: folders owner-only (0700),
/// files 0600 from the moment they exist. Nothing here follows a symbolic link at the file's own name: a file
/// is created only where nothing is (O_EXCL) or opened with O_NOFOLLOW, a file is replaced by renaming a fresh
/// one with a name nobody could guess over it, and a mode is only ever set on the open file itself (fchmod),
/// never through a path, and only on a file the player owns.
public static class PrivateFiles
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private const UnixFileMode WritableByOthers = UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;

    /// Creates the folder (and its parents) owner-only when it is missing; a folder that exists keeps its mode.
    /// <exception cref="IOException">something that is not a folder is in its place (the message says so).</exception>
    public static void EnsureFolder(string folder)
    {
        if (Directory.Exists(folder)) return;
        if (File.Exists(folder)) throw new IOException($"{folder} is a file, not a folder.");
        try
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
            else Directory.CreateDirectory(folder, FolderMode);
        }
        catch (IOException e) when (FirstFileOnTheWay(folder) is { } file)
        {
            throw new IOException($"{folder} cannot be made: {file} is a file, not a folder.", e);
        }
    }

    /// Why a folder others could change is no place for the player's data (writable by the group or by anyone,
    /// or owned by another user), or null when it is the player's own. Links on the way are followed: a data
    /// folder that is a link to the player's own folder elsewhere is fine.
    public static string? WhyNotPrivate(string folder)
    {
        if (OperatingSystem.IsWindows()) return null;
        var facts = Posix.Facts(folder, followLink: true);
        var mode = facts?.Permissions ?? File.GetUnixFileMode(folder);
        var me = Posix.EffectiveUserId();
        if (facts is { } f && f.Owner != me && f.Owner != 0)
            return $"it belongs to another user (user id {f.Owner}, this game runs as {me})";
        if ((mode & WritableByOthers) != 0)
            return $"others may write into it (its mode is {Octal(mode)})";
        return null;
    }

    /// Opens a file for appending, creating it owner-only when missing, with no buffer of the stream's own (so
    /// closing it never has bytes left to write). A link at the name, or anything but a plain file (a device, a
    /// pipe), is refused; an existing file the player owns is tightened to 0600.
    public static FileStream OpenAppend(string path)
    {
        if (!Posix.Available)
        {
            RefuseLink(path);
            var options = Options(System.IO.FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            options.BufferSize = 0;
            return new FileStream(path, options);
        }
        var flags = Posix.O_WRONLY | Posix.O_APPEND | Posix.O_CREAT | Posix.O_NOFOLLOW | Posix.O_CLOEXEC | Posix.O_NONBLOCK | Posix.O_NOCTTY;
        var handle = OpenNoFollow(path, flags);
        try
        {
            Tighten(handle, path);
            var stream = new FileStream(handle, FileAccess.Write, bufferSize: 0);
            stream.Seek(0, SeekOrigin.End);
            return stream;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// Writes a whole file at once: into a new owner-only file with a name of its own beside it, then renamed
    /// over the old one, so a crash leaves the old file or the new one, and a link at the name is replaced, not
    /// followed.
    public static void WriteAtomically(string path, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        var temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{UnguessableNames.Hex(8)}.tmp");
        try
        {
            using (var stream = new FileStream(temp, Options(System.IO.FileMode.CreateNew, FileAccess.Write, FileShare.None)))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// Creates an empty owner-only file; fails if anything, a link included, already has the name.
    public static void CreateEmptyFile(string path)
    {
        using var _ = new FileStream(path, Options(System.IO.FileMode.CreateNew, FileAccess.Write, FileShare.None));
    }

    /// Tightens a file that may have been made by an older build or by hand to 0600, through the open file. A
    /// link is left as it is (and so is its target), as is a file of another owner or on read-only media.
    /// Returns false when a link or something other than a plain file has the name.
    public static bool Restrict(string path)
    {
        if (OperatingSystem.IsWindows()) return true;
        if (!Posix.Available)
        {
            var info = new FileInfo(path);
            if (!info.Exists) return true;
            if (info.LinkTarget is not null) return false;
            TrySetMode(() =>
            {
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, FileMode);
            });
            return true;
        }
        var flags = Posix.O_RDONLY | Posix.O_NOFOLLOW | Posix.O_CLOEXEC | Posix.O_NONBLOCK | Posix.O_NOCTTY;
        using var handle = Posix.Open(path, flags, 0, out var errno);
        if (handle.IsInvalid) return errno != Posix.ELOOP;
        if (Posix.Facts(handle) is { IsRegularFile: false }) return false;
        TrySetMode(() => Tighten(handle, path));
        return true;
    }

    /// Options for a file created owner-only, so it is never readable by others, not even briefly.
    internal static FileStreamOptions Options(System.IO.FileMode mode, FileAccess access, FileShare share)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share };
        if (!OperatingSystem.IsWindows() && mode is not System.IO.FileMode.Open and not System.IO.FileMode.Truncate)
            options.UnixCreateMode = FileMode;
        return options;
    }

    private static SafeFileHandle OpenNoFollow(string path, int flags)
    {
        var handle = Posix.Open(path, flags, FileMode, out var errno);
        if (!handle.IsInvalid) return handle;
        handle.Dispose();
        if (errno == Posix.ELOOP) throw new IOException($"{path} is a symbolic link; the game does not write through links in its folders.");
        if (errno == Posix.ENXIO) throw new IOException($"{path} is not a plain file.");
        throw new IOException($"{path} cannot be opened: {System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(errno)}.");
    }

    // The mode is set on the open file (fchmod), never through the path, and only when the player owns it.
    private static void Tighten(SafeFileHandle handle, string path)
    {
        if (OperatingSystem.IsWindows()) return;
        var facts = Posix.Facts(handle);
        if (facts is { IsRegularFile: false }) throw new IOException($"{path} is not a plain file.");
        if (facts is { } f && f.Owner != Posix.EffectiveUserId()) return;
        var mode = facts?.Permissions ?? File.GetUnixFileMode(handle);
        if (mode != FileMode) File.SetUnixFileMode(handle, FileMode);
    }

    private static void TrySetMode(Action set)
    {
        try
        {
            set();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Read-only media, or a file the player may read but not change: it stays as it is.
        }
    }

    private static void RefuseLink(string path)
    {
        if (new FileInfo(path).LinkTarget is not null)
            throw new IOException($"{path} is a symbolic link; the game does not write through links in its folders.");
    }

    private static string? FirstFileOnTheWay(string folder)
    {
        for (var path = Path.GetFullPath(folder); !string.IsNullOrEmpty(path); path = Path.GetDirectoryName(path))
        {
            if (File.Exists(path)) return path;
            if (Directory.Exists(path)) return null;
        }
        return null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static string Octal(UnixFileMode mode) => Convert.ToString((int)mode, 8).PadLeft(4, '0');
}
