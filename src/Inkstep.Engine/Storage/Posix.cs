using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Inkstep.Engine.Storage;

/// The few calls of the C library that .NET does not offer: opening a file without following a link, locking
/// a folder, and asking who owns a file. The flag values differ between systems and processors, so they are
/// chosen here once. <see cref="Available"/> is false where the values are not known (Windows, and any other
/// system than Linux or macOS): callers fall back to what .NET itself can do.
internal static class Posix
{
    // errno values as Linux numbers them; macOS's few that differ are mapped in Errno().
    public const int EWOULDBLOCK = 11;
    public const int ELOOP = 40;
    public const int ENOENT = 2;
    public const int ENOTDIR = 20;
    public const int ENXIO = 6;

    public const int LOCK_EX = 2;
    public const int LOCK_NB = 4;
    public const int LOCK_UN = 8;

    public static readonly bool Available = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    // open(2) flags.
    public const int O_RDONLY = 0;
    public const int O_WRONLY = 1;
    public const int O_RDWR = 2;
    public static readonly int O_CREAT = OperatingSystem.IsMacOS() ? 0x200 : 0x40;
    public static readonly int O_EXCL = OperatingSystem.IsMacOS() ? 0x800 : 0x80;
    public static readonly int O_APPEND = OperatingSystem.IsMacOS() ? 0x8 : 0x400;
    public static readonly int O_NONBLOCK = OperatingSystem.IsMacOS() ? 0x4 : 0x800;
    public static readonly int O_CLOEXEC = OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;
    public static readonly int O_NOCTTY = OperatingSystem.IsMacOS() ? 0x20000 : 0x100;
    public static readonly int O_DIRECTORY = OperatingSystem.IsMacOS() ? 0x100000 : IsArm ? 0x4000 : 0x10000;
    public static readonly int O_NOFOLLOW = OperatingSystem.IsMacOS() ? 0x100 : IsArm ? 0x8000 : 0x20000;

    private static bool IsArm => RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 or Architecture.Armv6;

    /// Opens a path; the handle owns the descriptor. On failure the handle is invalid and errno says why.
    public static SafeFileHandle Open(string path, int flags, UnixFileMode mode, out int errno)
    {
        var fd = open(CString(path), flags, (int)mode);
        errno = fd < 0 ? Errno() : 0;
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// flock(2) on an open descriptor; 0 or errno.
    public static int Flock(SafeFileHandle handle, int operation)
    {
        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return flock((int)handle.DangerousGetHandle(), operation) == 0 ? 0 : Errno();
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// The owner, the mode (with the file type) and the identity of what a path names, without following a last
    /// link; null where it cannot be told (not Linux, or an error).
    public static FileFacts? Facts(string path, bool followLink = false) => StatX(AtFdCwd, path, followLink ? 0 : AtSymlinkNoFollow);

    /// The same for an open descriptor.
    public static FileFacts? Facts(SafeFileHandle handle)
    {
        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return StatX((int)handle.DangerousGetHandle(), string.Empty, AtEmptyPath);
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    public static uint EffectiveUserId() => Available ? geteuid() : 0;

    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxBasicStats = 0x7ff;

    // NOTE: statx has one layout on every Linux processor, unlike stat; macOS has no statx, and there the facts are
    // not known (callers treat that as "cannot tell").
    private static FileFacts? StatX(int directory, string path, int flags)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var buffer = new byte[256];
        try
        {
            if (statx(directory, CString(path), flags, StatxBasicStats, buffer) != 0) return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
        var uid = BitConverter.ToUInt32(buffer, 20);
        var mode = BitConverter.ToUInt16(buffer, 28);
        var inode = BitConverter.ToUInt64(buffer, 32);
        var device = ((ulong)BitConverter.ToUInt32(buffer, 136) << 32) | BitConverter.ToUInt32(buffer, 140);
        return new FileFacts(uid, mode, device, inode);
    }

    // A path as the C library takes it: UTF-8, ended by a zero byte.
    private static byte[] CString(string path)
    {
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(path) + 1];
        System.Text.Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    private static int Errno()
    {
        var errno = Marshal.GetLastPInvokeError();
        if (!OperatingSystem.IsMacOS()) return errno;
        return errno switch { 35 => EWOULDBLOCK, 62 => 40, _ => errno };
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open(byte[] path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, byte[] path, int flags, uint mask, byte[] buffer);

    [DllImport("libc")]
    private static extern uint geteuid();
}

/// What statx says about a file: its owner, its type and mode bits, and which file it is.
internal readonly record struct FileFacts(uint Owner, ushort Mode, ulong Device, ulong Inode)
{
    private const ushort TypeMask = 0xF000;

    public bool IsRegularFile => (Mode & TypeMask) == 0x8000;

    public bool IsDirectory => (Mode & TypeMask) == 0x4000;

    public bool IsLink => (Mode & TypeMask) == 0xA000;

    public UnixFileMode Permissions => (UnixFileMode)(Mode & 0xFFF);
}
