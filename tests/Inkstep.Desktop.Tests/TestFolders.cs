using System.Runtime.CompilerServices;

namespace Inkstep.Desktop.Tests;

/// The program keeps its log and the window's placement under $XDG_STATE_HOME and $XDG_CONFIG_HOME. The tests
/// point both at a folder of their own before anything runs (the programs they start inherit it), so no test
/// writes into the home folder of whoever runs them.
internal static class TestFolders
{
    public static string Root { get; } = Path.Combine(Path.GetTempPath(), "inkstep-desktop-tests", "xdg-" + Environment.ProcessId);

    [ModuleInitializer]
    internal static void PointXdgAtTheTestFolder()
    {
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", Path.Combine(Root, "state"));
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Path.Combine(Root, "config"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(Root, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
    }
}
