using Inkstep.Engine.Logging;

namespace Inkstep.Engine.Storage;

/// The single-instance lock. On Linux and macOS it is a kernel lock (flock) on the data folder itself, held
/// through an open descriptor of the folder for the store's lifetime: a file can be deleted or swapped under
/// a running game, the folder it has open cannot, and the lock dies with the process, so a killed game never
/// leaves the folder locked. It needs no file and no write access, so a read-only folder locks too.
/// Elsewhere (Windows) it is progress.lock in the folder, held open without sharing.
internal sealed class StoreLock : IDisposable
{
    public const string FileName = "progress.lock";

    private const int WindowsSharingViolation = unchecked((int)0x80070020);

    private readonly IDisposable? _held;

    private StoreLock(IDisposable? held) => _held = held;

    public static StoreLock Acquire(string dataFolder) =>
        Posix.Available ? LockFolder(dataFolder) : LockFile(dataFolder);

    private static StoreLock LockFolder(string dataFolder)
    {
        var handle = Posix.Open(dataFolder, Posix.O_RDONLY | Posix.O_DIRECTORY | Posix.O_CLOEXEC, 0, out var errno);
        if (handle.IsInvalid)
        {
            handle.Dispose();
            throw new IOException($"The data folder {dataFolder} cannot be opened: {System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(errno)}.");
        }
        var failed = Posix.Flock(handle, Posix.LOCK_EX | Posix.LOCK_NB);
        if (failed == 0) return new StoreLock(new FolderLock(handle));
        handle.Dispose();
        if (failed == Posix.EWOULDBLOCK) throw new StoreLockedException(dataFolder);
        // A file system without locks (some network shares): the game still plays, only unguarded.
        Log.Warning($"The data folder {dataFolder} cannot be locked ({System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(failed)}); "
            + "a second game started on it would not be stopped.");
        return new StoreLock(null);
    }

    private static StoreLock LockFile(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            return new StoreLock(new FileStream(path, PrivateFiles.Options(FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)));
        }
        catch (IOException e) when (e.GetType() == typeof(IOException) && e.HResult == WindowsSharingViolation)
        {
            throw new StoreLockedException(dataFolder, e);
        }
    }

    public void Dispose() => _held?.Dispose();

    // NOTE: the lock is let go of explicitly before the descriptor is closed. A child process being started at
    // that moment holds a copy of every descriptor until it runs its program, and a lock on a descriptor
    // that is only closed would live on in that copy; the next store opened on the folder would find it taken.
    private sealed class FolderLock(Microsoft.Win32.SafeHandles.SafeFileHandle handle) : IDisposable
    {
        public void Dispose()
        {
            if (!handle.IsClosed) Posix.Flock(handle, Posix.LOCK_UN);
            handle.Dispose();
        }
    }
}
