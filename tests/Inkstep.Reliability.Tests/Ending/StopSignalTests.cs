using System.Diagnostics;
using System.Runtime.InteropServices;
using Inkstep.Engine.Storage;
using Inkstep.Reliability.Tests.Support;

namespace Inkstep.Reliability.Tests.Ending;

/// SIGTERM, SIGINT and SIGHUP end the program as closing its window does: the store closed (its WAL folded in,
/// the folder free at once), window.json saved, the window's scratch folder removed, exit code 0; and the log
/// says which signal it was and names the real operating system. The program runs as a process of its own,
/// headless and in a window under Xvfb (on this machine without a sound card, which must cost one line).
[Collection("Game")]
public sealed class StopSignalTests : IDisposable
{
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(2);
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string, string> Cases => new()
    {
        { "headless", "TERM" }, { "headless", "INT" }, { "headless", "HUP" },
        { "window", "TERM" }, { "window", "INT" }, { "window", "HUP" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_stop_signal_ends_the_game_as_closing_the_window_does(string mode, string signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        var xvfb = Find("xvfb-run");
        if (mode == "window" && xvfb is null) return;  // .ci/run installs it
        var data = Directory.CreateDirectory(folder.File("data")).FullName;
        var config = Directory.CreateDirectory(folder.File("config")).FullName;
        var state = Directory.CreateDirectory(folder.File("state")).FullName;
        var temp = Directory.CreateDirectory(folder.File("tmp")).FullName;
        var pidFile = folder.File("pid");
        if (signal == "INT") InterruptsNotIgnored();
        var program = Path.Combine(AppContext.BaseDirectory, "inkstep.dll");
        var game = $"dotnet '{program}' --data-dir '{data}' --log-writes" + (mode == "headless" ? " --headless" : "");

        // The shell hands its own process id to the game (exec), so the signal goes to the game itself.
        var start = mode == "headless"
            ? new ProcessStartInfo("sh") { ArgumentList = { "-c", $"echo $$ > '{pidFile}'; exec {game}" } }
            : new ProcessStartInfo(xvfb!) { ArgumentList = { "-a", "-s", "-screen 0 1280x1024x24", "sh", "-c", $"echo $$ > '{pidFile}'; exec {game}" } };
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        start.Environment["XDG_CONFIG_HOME"] = config;
        start.Environment["XDG_STATE_HOME"] = state;
        start.Environment["TMPDIR"] = temp;
        start.Environment["INKSTEP_ASSETS"] = Repo.Assets.Root;

        using var process = Process.Start(start)!;
        var errors = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        process.BeginErrorReadLine();
        try
        {
            // Playing: the game has written its first values (a fresh store's start), so the frames run.
            var ready = await Task.Run(async () =>
            {
                while (await process.StandardOutput.ReadLineAsync() is { } line)
                    if (line.StartsWith("store-write", StringComparison.Ordinal)) return true;
                return false;
            }).WaitAsync(HangGuard);
            Assert.True(ready, $"the game did not start: {errors}");
            _ = process.StandardOutput.ReadToEndAsync();

            var pid = int.Parse(File.ReadAllText(pidFile).Trim(), System.Globalization.CultureInfo.InvariantCulture);
            using (var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-s", signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture) }, UseShellExecute = false })!)
                await kill.WaitForExitAsync();
            // Only stops a test that would otherwise hang.
            using var guard = new CancellationTokenSource(HangGuard);
            await process.WaitForExitAsync(guard.Token);
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }

        string said;
        lock (errors) said = errors.ToString();
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {said}");
        // The store was closed: its WAL folded into the file, and the folder opens at once.
        Assert.False(File.Exists(Path.Combine(data, "progress.db-wal")) && new FileInfo(Path.Combine(data, "progress.db-wal")).Length > 0, "the store was not closed");
        using (var store = ProgressStore.Open(data)) Assert.True(store.GetInt("ClearData4") == 1 || store.Snapshot().Count > 0);
        Assert.Empty(Directory.GetDirectories(temp, "inkstep-window-*"));
        var log = File.ReadAllText(Path.Combine(state, "inkstep", "inkstep.log"));
        Assert.Contains($"SIG{signal} received", log);
        Assert.Contains(RuntimeInformation.OSDescription, log);
        Assert.DoesNotContain("Android system ver", log);
        if (mode == "window")
        {
            Assert.True(File.Exists(Path.Combine(config, "inkstep", "window.json")), "window.json was not saved");
            // No sound card here: one line says so, and the audio libraries say nothing on the console.
            Assert.DoesNotContain("ALSA lib", said);
            Assert.True(said.Split('\n').Count(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase)) <= 1, said);
        }
    }

    // NOTE: a test run started as a background job (or under nohup) has SIGINT ignored, and the game it starts would
    // inherit that and rightly go on ignoring Ctrl+C, as every program does. The game's own start is what is tested
    // here, so the test puts the default back for the processes it starts (a handler the runtime set stays as it is).
    private static void InterruptsNotIgnored()
    {
        const int sigint = 2;
        var previous = SetSignal(sigint, 0);  // SIG_DFL
        if (previous != 1) SetSignal(sigint, previous);  // it was not SIG_IGN: keep what was there
    }

    [DllImport("libc", EntryPoint = "signal")]
    private static extern nint SetSignal(int signal, nint handler);

    private static string? Find(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Where(d => d.Length > 0).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
