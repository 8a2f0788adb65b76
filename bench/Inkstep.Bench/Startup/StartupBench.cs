using System.Diagnostics;
using Inkstep.Bench.Game;
using Inkstep.Desktop.Hosting;

namespace Inkstep.Bench.Startup;

/// Start-up: from starting the process to its first frame on the screen, and the most memory it held by then,
/// for the game (its first start: a fresh data folder, so the consent window shows) against a bare Raylib-cs
/// program that opens the same window and clears one frame. Both are built the way a player's build is:
/// self-contained and compiled ahead of time to native code (NativeAOT), published here before the first run. The time is taken from this
/// side (starting the process until its report line arrives), so the runtime's own start is in it; the peak
/// memory is the program's own (VmHWM) when it reports. The two take turns, run after run.
/// Needs a display: xvfb-run -a -s "-screen 0 1200x2000x24" dotnet run -c Release --project bench/Inkstep.Bench -- --startup
public static class StartupBench
{
    public const double TimeGoal = 1.5;
    public const double MemoryGoal = 1.5;

    public static void Run(bool quick, Report report)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("startup: skipped, no display (run it under xvfb-run -a -s \"-screen 0 1200x2000x24\")");
            return;
        }
        var repo = Path.GetDirectoryName(GameRig.Assets.Root.TrimEnd(Path.DirectorySeparatorChar))!;
        var game = Published(repo, "src/Inkstep.Desktop/Inkstep.Desktop.csproj", "src/Inkstep.Desktop/bin/Release/net10.0/linux-x64/publish", "inkstep",
            ["-p:PublishProfile=linux-x64"]);
        var bare = Published(repo, "bench/Inkstep.Bench.Bare/Inkstep.Bench.Bare.csproj", "bench/Inkstep.Bench.Bare/bin/Release/net10.0/linux-x64/publish", "inkstep-bare",
            ["-c", "Release", "-r", "linux-x64", "--self-contained", "-p:PublishAot=true"]);
        if (game is null || bare is null) return;

        using var temp = new TempTree();
        var rounds = quick ? 5 : 15;
        var gameMs = new List<double>();
        var bareMs = new List<double>();
        var gameKb = new List<double>();
        var bareKb = new List<double>();
        // One warm round first: the files come into the page cache, as for a player's second start of the day.
        for (var round = -1; round < rounds; round++)
        {
            var b = Measure(bare, [], temp, $"bare{round}");
            var g = Measure(game, ["--report-startup"], temp, $"game{round}");
            if (round < 0) continue;
            bareMs.Add(b.Ms);
            bareKb.Add(b.PeakKb);
            gameMs.Add(g.Ms);
            gameKb.Add(g.PeakKb);
        }
        var gameP50 = SceneLoadBench.Median(gameMs);
        var bareP50 = SceneLoadBench.Median(bareMs);
        var gamePeak = SceneLoadBench.Median(gameKb) / 1024.0;
        var barePeak = SceneLoadBench.Median(bareKb) / 1024.0;
        var timeRatio = gameP50 / bareP50;
        var memoryRatio = gamePeak / barePeak;
        report.Line("startup.first_frame_vs_bare_p50", timeRatio, "x", $"<= {TimeGoal:0.0}", timeRatio <= TimeGoal);
        report.Line("startup.peak_memory_vs_bare", memoryRatio, "x", $"<= {MemoryGoal:0.0}", memoryRatio <= MemoryGoal);
        report.Info("startup.game_first_frame_p50", gameP50, "ms");
        report.Info("startup.bare_first_frame_p50", bareP50, "ms");
        report.Info("startup.game_peak_memory", gamePeak, "MB");
        report.Info("startup.bare_peak_memory", barePeak, "MB");
    }

    /// Publishes a program (quick when nothing changed) and returns its executable, or null after saying why.
    private static string? Published(string repo, string project, string folder, string name, string[] options)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = repo };
        start.ArgumentList.Add("publish");
        start.ArgumentList.Add(Path.Combine(repo, project));
        start.ArgumentList.Add("-nologo");
        start.ArgumentList.Add("-v:q");
        foreach (var o in options) start.ArgumentList.Add(o);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var program = Path.Combine(repo, folder, name);
        if (process.ExitCode == 0 && File.Exists(program)) return program;
        Console.WriteLine($"startup: skipped, {project} could not be published (exit code {process.ExitCode}):\n{output}{errors.Result}");
        return null;
    }

    private readonly record struct Sample(double Ms, double PeakKb);

    /// Starts the program with a fresh data folder and configuration and state folders of its own, and waits
    /// for its report line; the program exits by itself right after.
    private static Sample Measure(string program, string[] args, TempTree temp, string run)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        if (args.Length > 0)
        {
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(temp.Folder(run, "data"));
        }
        start.Environment["XDG_CONFIG_HOME"] = temp.Folder(run, "config");
        start.Environment["XDG_STATE_HOME"] = temp.Folder(run, "state");
        start.Environment["XDG_DATA_HOME"] = temp.Folder(run, "share");

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        string? line;
        long peakKb = -1;
        double ms = -1;
        while ((line = process.StandardOutput.ReadLine()) is not null)
        {
            if (!StartupReport.TryParse(line, out _, out peakKb)) continue;
            ms = clock.Elapsed.TotalMilliseconds;
            break;
        }
        process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"bench: {Path.GetFileName(program)} did not exit after its first frame.");
        }
        if (ms < 0 || process.ExitCode != 0 || peakKb <= 0)
            throw new InvalidOperationException($"bench: {Path.GetFileName(program)} gave no start-up report (exit code {process.ExitCode}):\n{errors.Result}");
        return new Sample(ms, peakKb);
    }

    /// Folders for the runs, removed at the end.
    private sealed class TempTree : IDisposable
    {
        private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("inkstep-startup-");

        public string Folder(string run, string name) => Path.Combine(root.FullName, run, name);

        public void Dispose()
        {
            try
            {
                root.Delete(recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
