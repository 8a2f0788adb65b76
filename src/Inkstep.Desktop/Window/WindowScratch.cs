using System.Diagnostics;
using System.Globalization;
using Inkstep.Engine.Logging;
using Inkstep.Engine.Storage;

namespace Inkstep.Desktop.Window;

/// The window's scratch folder: the bundled Raylib writes its capture keys' files (F12, Ctrl+F12) into the
/// folder that is current when the window opens, so the window opens from a folder of its own, owner-only,
/// under the temp folder ($TMPDIR, else /tmp; a temp folder that is missing or cannot be written is passed
/// over). It is removed when the window closes, and folders left by earlier runs that were killed (their
/// process is gone) are removed when the next window opens. The name carries the process id for that:
/// inkstep-window-PID-RANDOM.
internal sealed class WindowScratch : IDisposable
{
    public const string Prefix = "inkstep-window-";

    private WindowScratch(string path) => Path = path;

    public string Path { get; }

    /// A new scratch folder, or null when no temp folder takes one (the window then opens from the current
    /// folder). Stale folders of earlier runs are removed first.
    public static WindowScratch? Create()
    {
        foreach (var root in Roots())
        {
            RemoveStale(root);
            var path = System.IO.Path.Combine(root, $"{Prefix}{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-{UnguessableNames.Hex(6)}");
            try
            {
                if (Directory.Exists(path) || File.Exists(path)) continue;
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
                else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                // Made just now under a name nobody could guess: anything else there (a link) is not ours.
                var made = new DirectoryInfo(path);
                if (made.LinkTarget is not null || made.EnumerateFileSystemInfos().Any()) continue;
                return new WindowScratch(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"No scratch folder for the window in {root} ({e.Message}).");
            }
        }
        return null;
    }

    public void Dispose() => Remove(Path);

    /// The temp folders to try, in order: the system's (TMPDIR), then /tmp; only those that exist.
    private static IEnumerable<string> Roots()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var candidate in new[] { System.IO.Path.GetTempPath(), OperatingSystem.IsWindows() ? null : "/tmp" })
        {
            if (string.IsNullOrEmpty(candidate)) continue;
            var full = System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(candidate));
            if (seen.Add(full) && Directory.Exists(full)) yield return full;
        }
    }

    /// Removes the scratch folders under <paramref name="root"/> whose game is gone: no process has the id in
    /// the name, or the one that has it started after the folder was made (the id was given out again).
    /// Links are never followed; folders of other users stay (they cannot be removed anyway).
    internal static void RemoveStale(string root)
    {
        IEnumerable<DirectoryInfo> candidates;
        try
        {
            candidates = new DirectoryInfo(root).EnumerateDirectories(Prefix + "*").ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var folder in candidates)
        {
            if (folder.LinkTarget is not null || !IsStale(folder)) continue;
            Remove(folder.FullName);
        }
    }

    private static bool IsStale(DirectoryInfo folder)
    {
        var rest = folder.Name[Prefix.Length..];
        var dash = rest.IndexOf('-', StringComparison.Ordinal);
        if (dash <= 0 || !int.TryParse(rest[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var pid))
            // An older build's name, without the process: stale once it is a day old.
            return folder.LastWriteTimeUtc < DateTime.UtcNow.AddDays(-1);
        if (pid == Environment.ProcessId) return false;
        try
        {
            using var process = Process.GetProcessById(pid);
            return process.StartTime.ToUniversalTime() > folder.CreationTimeUtc.AddSeconds(1) && process.StartTime.ToUniversalTime() > folder.LastWriteTimeUtc.AddSeconds(1);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return true;  // no such process
        }
    }

    private static void Remove(string path)
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
