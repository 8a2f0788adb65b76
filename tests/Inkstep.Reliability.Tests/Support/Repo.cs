using System.Reflection;
using Inkstep.Engine.Assets;

namespace Inkstep.Reliability.Tests.Support;

/// Where things are in the source tree these tests were built from.
internal static class Repo
{
    public static string Root { get; } = FindRoot();

    public static AssetStore Assets { get; } = new(Path.Combine(Root, "assets"));

    /// The configuration these tests were built in (the tools they run were built alongside).
    public static string Configuration =>
        typeof(Repo).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";

    public static string Framework => Path.GetFileName(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));

    /// tools/killtest, built by this project's reference to it.
    public static string KillTestAssembly
    {
        get
        {
            var path = Path.Combine(Root, "tools", "killtest", "bin", Configuration, Framework, "inkstep-killtest.dll");
            if (!File.Exists(path)) throw new FileNotFoundException($"The kill test is not built at {path}; build tests/Inkstep.Reliability.Tests, which builds it.");
            return path;
        }
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Inkstep.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Inkstep.slnx not found above the test folder.");
    }
}
