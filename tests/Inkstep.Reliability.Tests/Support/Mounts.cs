using System.Diagnostics;

namespace Inkstep.Reliability.Tests.Support;

/// Folders the kernel itself refuses to write: a read-only bind mount, or a tiny file system that fills up.
/// File modes do not stop root, and the tests often run as root, so this is what a read-only card or a full
/// disk really looks like to the game. Mounting needs root; <see cref="TryReadOnly"/> and <see cref="TryTiny"/>
/// give null where it cannot be done, and the test then checks what it can without it.
internal sealed class Mounts : IDisposable
{
    private readonly string path;

    private Mounts(string path) => this.path = path;

    public string Path => path;

    /// Makes <paramref name="folder"/> read-only in place, as it is (its files stay readable).
    public static Mounts? TryReadOnly(string folder)
    {
        if (!IsRoot()) return null;
        if (!Run("mount", "--bind", folder, folder)) return null;
        if (Run("mount", "-o", "remount,ro,bind", folder)) return new Mounts(folder);
        Run("umount", folder);
        return null;
    }

    /// An empty file system of <paramref name="kilobytes"/> at <paramref name="folder"/>.
    public static Mounts? TryTiny(string folder, int kilobytes)
    {
        if (!IsRoot()) return null;
        Directory.CreateDirectory(folder);
        return Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0700", "tmpfs", folder) ? new Mounts(folder) : null;
    }

    /// Writes into the folder until the file system is full.
    public void Fill()
    {
        using var stream = new FileStream(System.IO.Path.Combine(path, "filler"), FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true) stream.Write(block);
        }
        catch (IOException)
        {
        }
    }

    public void Dispose() => Run("umount", "-l", path);

    private static bool IsRoot() => !OperatingSystem.IsWindows() && Environment.UserName == "root";

    private static bool Run(string program, params string[] args)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
