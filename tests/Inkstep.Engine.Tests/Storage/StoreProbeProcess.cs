using System.Globalization;
using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Inkstep.Engine.Tests.Storage;

/// Runs tests/Inkstep.StoreProbe as a real second process. The test project references the probe project
/// (without its assembly), so building the tests builds the probe into its own bin folder, where this finds it.
internal sealed class StoreProbeProcess : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);  // only a hang guard
    private static readonly Lazy<string> ProbeAssembly = new(FindProbeAssembly);

    private readonly Process _process;
    private readonly StringBuilder _errors = new();

    private StoreProbeProcess(Process process)
    {
        _process = process;
        _process.ErrorDataReceived += (_, e) =>
        {
            lock (_errors) _errors.AppendLine(e.Data);
        };
        _process.BeginErrorReadLine();
    }

    public string Errors
    {
        get
        {
            lock (_errors) return _errors.ToString();
        }
    }

    public static StoreProbeProcess Start(string dataFolder)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProbeAssembly.Value);
        start.ArgumentList.Add(dataFolder);
        return new StoreProbeProcess(Process.Start(start)!);
    }

    /// The next number the probe printed, that is the last "CurLevel" whose SetInt has returned.
    public int ReadNumber()
    {
        var line = _process.StandardOutput.ReadLineAsync();
        if (!line.Wait(Patience)) Assert.Fail($"the store probe printed nothing for {Patience}. {Errors}");
        if (line.Result is null) Assert.Fail($"the store probe ended early (exit {WaitForExit()}). {Errors}");
        return int.Parse(line.Result, CultureInfo.InvariantCulture);
    }

    /// SIGKILL, then every number printed before death. A line cut off mid-write has no newline and is dropped.
    public IReadOnlyList<int> KillAndReadRest()
    {
        _process.Kill();
        _process.WaitForExit();
        var rest = _process.StandardOutput.ReadToEnd().Split('\n');
        return rest[..^1].Select(int.Parse).ToList();
    }

    public int WaitForExit()
    {
        if (!_process.WaitForExit(Patience)) Assert.Fail($"the store probe did not end within {Patience}");
        _process.WaitForExit();  // also drains the error stream
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }
        _process.Dispose();
    }

    // The dotnet that runs these tests; the CLI hands its path to child processes.
    private static string DotnetHost()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli)) return fromCli;
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    // tests/Inkstep.StoreProbe/bin/<the configuration these tests were built in>/<framework>/Inkstep.StoreProbe.dll
    private static string FindProbeAssembly()
    {
        var configuration = typeof(StoreProbeProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        var framework = Path.GetFileName(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (!File.Exists(Path.Combine(folder.FullName, "Inkstep.slnx"))) continue;
            var probe = Path.Combine(folder.FullName, "tests", "Inkstep.StoreProbe", "bin", configuration, framework, "Inkstep.StoreProbe.dll");
            if (File.Exists(probe)) return probe;
            throw new FileNotFoundException($"The store probe is not built at {probe}; build tests/Inkstep.Engine.Tests, which builds it.");
        }
        throw new DirectoryNotFoundException($"No Inkstep.slnx above {AppContext.BaseDirectory}, so the store probe cannot be found.");
    }
}
