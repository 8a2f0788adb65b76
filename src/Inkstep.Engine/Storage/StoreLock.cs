namespace Inkstep.Engine.Storage;

/// The single-instance lock: progress.lock in the data folder, held open for the store's lifetime.
/// NOTE: on Linux and macOS .NET turns FileShare.None into flock(LOCK_EX | LOCK_NB) on the open file, a kernel
/// lock that dies with the process, so a killed game never leaves the folder locked. The tests check this
/// across processes. (Setting DOTNET_SYSTEM_IO_DISABLEFILELOCKING would switch it off.)
internal sealed class StoreLock : IDisposable
{
    public const string FileName = "progress.lock";

    // errno EWOULDBLOCK, which .NET reports as the HResult of a failed non-blocking flock.
    private const int LinuxWouldBlock = 11;
    private const int MacWouldBlock = 35;
    private const int WindowsSharingViolation = unchecked((int)0x80070020);

    private readonly FileStream _stream;

    private StoreLock(FileStream stream) => _stream = stream;

    public static StoreLock Acquire(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            var stream = new FileStream(path, PrivateFiles.CreateOptions(FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            PrivateFiles.Restrict(path);
            return new StoreLock(stream);
        }
        catch (IOException e) when (IsHeldByAnother(e))
        {
            throw new StoreLockedException(dataFolder, e);
        }
    }

    // Only a lock conflict becomes StoreLockedException; a full disk or a read-only folder keeps its own error.
    private static bool IsHeldByAnother(IOException e) =>
        e.GetType() == typeof(IOException) && e.HResult switch
        {
            LinuxWouldBlock => OperatingSystem.IsLinux(),
            MacWouldBlock => OperatingSystem.IsMacOS(),
            WindowsSharingViolation => OperatingSystem.IsWindows(),
            _ => false,
        };

    public void Dispose() => _stream.Dispose();
}
