/*
 * Covers logging from the single file up to a whole run. FileLog is tested directly with a small
 * size limit and a fixed clock, then as a listener to the shared Log. Two theories fix which kinds
 * reach standard error and how raylib's levels are translated. The last tests start the program as
 * a child process through RunHeadless and compare its log file with what it printed.
 */
using System.Globalization;
using Inkstep.Desktop.Hosting;
using Inkstep.Desktop.Tests.Cli;
using Inkstep.Engine.Logging;
using Raylib_cs;

namespace Inkstep.Desktop.Tests.Hosting;

// The file log takes every message of the process's one log, so these run while nothing else logs (a game run in
// another test would put its lines among the ones counted here).
[Collection(InProcessGameCollection.Name)]
public class LogTests
{
    [Fact]
    public void The_log_rotates_past_its_size_and_keeps_three_files_each_within_it()
    {
        using var temp = new TempFolder();
        var folder = Path.Combine(temp.Path, "state");
        var clock = new DateTime(2025, 3, 4, 5, 6, 7, 890, DateTimeKind.Utc);
        using (var log = FileLog.Open(folder, maxBytes: 1000, keep: 3, clock: () => clock))
        {
            for (var i = 0; i < 60; i++) log.Write($"line {i:D3} {new string('x', 80)}\n");
            // Both sides are sorted because GetFiles promises no order. The files are read while
            // the log is still open, so what was written must already have reached them.
            Assert.Equal(new[] { log.PathOf(0), log.PathOf(1), log.PathOf(2) }.Order(), Directory.GetFiles(folder).Order());
            foreach (var file in Directory.GetFiles(folder)) Assert.InRange(new FileInfo(file).Length, 1, 1000);
            // The newest lines are in the current file, the ones before in .1, older in .2; older still are gone.
            Assert.EndsWith("line 059 " + new string('x', 80), File.ReadAllLines(log.PathOf(0))[^1]);
            // Characters 5 to 7 are the line's number. The first number in the current file must
            // follow directly on the last one in .1, which shows that rotating drops no line in
            // between.
            var first = int.Parse(File.ReadAllLines(log.PathOf(0))[0][5..8], CultureInfo.InvariantCulture);
            Assert.Equal(first - 1, int.Parse(File.ReadAllLines(log.PathOf(1))[^1][5..8], CultureInfo.InvariantCulture));
            Assert.DoesNotContain(Directory.GetFiles(folder).SelectMany(File.ReadAllLines), l => l.StartsWith("line 000", StringComparison.Ordinal));
            // Only the owner may read or write the files, the rotated ones included.
            if (!OperatingSystem.IsWindows())
                foreach (var file in Directory.GetFiles(folder)) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
    }

    [Fact]
    public void The_log_takes_the_games_messages_with_time_and_kind_until_it_is_closed()
    {
        using var temp = new TempFolder();
        var clock = new DateTime(2025, 3, 4, 5, 6, 7, 890, DateTimeKind.Utc);
        var log = FileLog.Open(temp.Path, clock: () => clock);
        // A marker unique to this run picks this test's lines out of whatever else the log holds.
        var marker = Guid.NewGuid().ToString("N");
        Log.Warning("careful " + marker);
        Log.Exception(new InvalidOperationException("broken " + marker));
        // Closed by hand and not with using, because the next message has to come after the close
        // and must not reach the file.
        log.Dispose();
        Log.Info("after " + marker);
        var lines = File.ReadAllLines(log.FilePath).Where(l => l.Contains(marker)).ToList();
        // The order and the exact form both count: UTC time with three digits of milliseconds, the
        // kind in brackets, and for an exception its type name without the namespace.
        Assert.Equal(["2025-03-04T05:06:07.890Z [Warning] careful " + marker, "2025-03-04T05:06:07.890Z [Exception] InvalidOperationException: broken " + marker], lines);
    }

    /// <summary>
    /// Only LogType.Log is listed with both settings, as it is the one kind whose answer changes
    /// with verbose.
    /// </summary>
    [Theory]
    [InlineData(LogType.Log, false, false)]
    [InlineData(LogType.Log, true, true)]
    [InlineData(LogType.Warning, false, true)]
    [InlineData(LogType.Error, false, true)]
    [InlineData(LogType.Exception, false, true)]
    [InlineData(LogType.Assert, false, true)]
    public void Standard_error_gets_warnings_and_errors_and_information_only_when_verbose(LogType type, bool verbose, bool shown) =>
        Assert.Equal(shown, ConsoleLog.Shows(type, verbose));

    /// <summary>
    /// The log has fewer kinds than raylib has levels, so the three lowest become Log, and Fatal
    /// joins Error. KindOf takes the level as a plain number, hence the cast.
    /// </summary>
    [Theory]
    [InlineData(TraceLogLevel.Trace, LogType.Log)]
    [InlineData(TraceLogLevel.Debug, LogType.Log)]
    [InlineData(TraceLogLevel.Info, LogType.Log)]
    [InlineData(TraceLogLevel.Warning, LogType.Warning)]
    [InlineData(TraceLogLevel.Error, LogType.Error)]
    [InlineData(TraceLogLevel.Fatal, LogType.Error)]
    public void Raylibs_levels_become_the_logs_kinds(TraceLogLevel level, LogType kind) => Assert.Equal(kind, RaylibLog.KindOf((int)level));

    [Fact]
    public void A_run_logs_into_the_state_folder_and_keeps_the_services_keys_out_of_it()
    {
        using var temp = new TempFolder();
        var data = Path.Combine(temp.Path, "data");
        var state = Path.Combine(temp.Path, "state");
        // Thirteen times 7 characters make 91, cut to 86. The key must pass as well formed, or the
        // run would never use it and its absence from the output would prove nothing.
        var sdkKey = string.Concat(Enumerable.Repeat("Qz7-_kW", 13))[..86];
        const string devKey = "dev-key-that-must-stay-secret-4711";
        // A process of its own: the game's process-wide state must not meet another test's game.
        var (code, stdout, stderr) = RunHeadless(state, "--data-dir", data, "--headless", "--frames", "400", "--scene", "Boot", "--verbose",
            "--store-set", "cons=int:1", "--store-set", "ClearData4=int:1",
            "--set", "ads.sdkKey=" + sdkKey, "--set", "attribution.devKey=" + devKey, "--set", "ads.initSeconds=0.5");
        Assert.True(code == 0, stderr);
        // The keys were used: the network took the SDK key as well formed and started.
        var events = File.ReadAllText(Path.Combine(data, "events.jsonl"));
        Assert.Contains("\"event\":\"sdk-key\",\"valid\":true", events);
        Assert.Contains("\"event\":\"initialized\"", events);

        var text = File.ReadAllText(Path.Combine(state, "inkstep", FileLog.FileName));
        Assert.Contains("[Log] Inkstep " + PlatformFacts.AppVersion + " starting", text);
        // The log file and both streams are searched, in a verbose run, where the information
        // lines are printed too.
        foreach (var output in new[] { text, stdout, stderr })
        {
            Assert.DoesNotContain(sdkKey, output);
            Assert.DoesNotContain(devKey, output);
        }
        // --verbose lets the information lines through to standard error as well.
        Assert.Contains("[Log] Inkstep", stderr);
    }

    [Fact]
    public void Without_verbose_standard_error_has_no_information_lines_while_the_file_has_them()
    {
        using var temp = new TempFolder();
        var state = Path.Combine(temp.Path, "state");
        var (code, _, stderr) = RunHeadless(state, "--data-dir", Path.Combine(temp.Path, "data"), "--headless", "--frames", "120", "--scene", "Boot");
        Assert.True(code == 0, stderr);
        // "[Log]" marks an information line, so none may appear here, while the file must have
        // them without any option.
        Assert.DoesNotContain("[Log]", stderr);
        Assert.Contains("[Log] Inkstep", File.ReadAllText(Path.Combine(state, "inkstep", FileLog.FileName)));
    }

    private static (int Code, string Stdout, string Stderr) RunHeadless(string stateHome, params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The log goes below this folder, where the tests look for it. The data folder comes
        // separately, through --data-dir in args.
        start.Environment["XDG_STATE_HOME"] = stateHome;
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "inkstep.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = System.Diagnostics.Process.Start(start)!;
        // Standard error is read in the background while standard output is read to its end, so
        // the child cannot block on a full pipe.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            // -1 fails the callers' comparison with 0, and they show the third value as the
            // reason.
            return (-1, stdout, "timed out");
        }
        // The process has ended by now, so Result only waits for the rest of its error text.
        return (process.ExitCode, stdout, stderr.Result);
    }
}
