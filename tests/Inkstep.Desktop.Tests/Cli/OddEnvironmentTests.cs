/*
 * Runs the program where its surroundings are against it and checks exit codes, messages and the
 * notice on the screen. The main theory builds an odd place on disk, plants a store there if one
 * can exist, reads it with --print-store, then runs two scenes headless and inspects their
 * --print-ui reports. The order matters: the store has to be in place before the folder is mounted
 * read-only. The other tests cover a folder open to other users and a missing display, the latter
 * in a child process.
 */
using System.Text.Json;
using Inkstep.Desktop.Hosting;
using Inkstep.Engine.Storage;

namespace Inkstep.Desktop.Tests.Cli;

/// The environment is odd and the game still starts: a file where the data folder belongs, a data folder
/// inside a file (XDG_DATA_HOME naming a file comes to this), a path longer than SQLite takes, a folder that
/// is read-only. Where progress cannot be saved the screen says so, away from every button, and --print-store
/// prints whatever can be read.
public class OddEnvironmentTests
{
    /// <summary>
    /// These labels work as keys. The switch, the mount and the expected reason below compare the
    /// same strings, so a label must be changed in all of them; an unknown one falls into the
    /// default branches.
    /// </summary>
    public static TheoryData<string> Places => ["a file in place of the folder", "a folder inside a file", "a path longer than SQLite takes", "a read-only folder"];

    [Theory]
    [MemberData(nameof(Places))]
    public void The_game_starts_says_why_nothing_is_saved_and_prints_what_it_can_read(string place)
    {
        using var temp = new TempFolder();
        string data;
        // Says whether a store can be planted at this place, and so whether --print-store must
        // show level 6 or an empty object.
        var stored = true;
        switch (place)
        {
            case "a file in place of the folder":
                data = Path.Combine(temp.Path, "data");
                File.WriteAllText(data, "not a folder");
                stored = false;
                break;
            case "a folder inside a file":
                // The file stands where the parent folder should be, so "share/inkstep" can
                // neither exist nor be created.
                File.WriteAllText(Path.Combine(temp.Path, "share"), "not a folder");
                data = Path.Combine(temp.Path, "share", "inkstep");
                stored = false;
                break;
            case "a path longer than SQLite takes":
                // Nine names of 60 characters and eight slashes make 548 characters on top of the
                // temp path, past the 512 that SQLite takes by default on Unix. Each name alone is
                // short enough for the file system, so the folder itself can be made.
                data = Path.Combine(temp.Path, string.Join('/', Enumerable.Repeat(new string('d', 60), 9)));
                break;
            default:
                data = Path.Combine(temp.Path, "data");
                break;
        }
        // This has to come before the mount, after which the copy into the folder would fail.
        if (stored) WriteStore(temp.Path, data);
        // A using variable may be null and is then simply not disposed. As it is declared after
        // temp, the folder is unmounted before temp is cleaned up.
        using var readOnly = place == "a read-only folder" ? ReadOnlyMount.TryMake(data) : null;
        // Where the mount cannot be made, the case ends here and counts as passed without having
        // checked anything.
        if (place == "a read-only folder" && readOnly is null) return;  // mounting needs root

        var print = ProgramRun.Execute("--data-dir", data, "--print-store");
        Assert.True(print.ExitCode == ExitCodes.Ok, print.Error);
        // The whole output is compared, so the store must hold CurLevel and nothing else.
        Assert.Equal(stored ? "{\"CurLevel\":{\"kind\":\"int\",\"value\":6}}" : "{}", print.Output.Trim());

        foreach (var scene in new[] { "LevelMap", "GamePlay" })
        {
            var report = Path.Combine(temp.Path, scene + ".json");
            // The settings are given although the folder cannot take them; the run must still end
            // with Ok.
            var run = ProgramRun.Execute("--data-dir", data, "--headless", "--frames", "3", "--scene", scene, "--print-ui", report,
                "--store-set", "ClearData4=int:1", "--store-set", "cons=int:1");
            Assert.True(run.ExitCode == ExitCodes.Ok, run.Error);
            using var json = JsonDocument.Parse(File.ReadAllText(report));
            var elements = json.RootElement.GetProperty("elements").EnumerateArray().ToList();
            // Assert.Single fails on no match as well as on two, and returns the one element
            // found.
            var strip = Assert.Single(elements, e => e.GetProperty("path").GetString() == "SaveNotice/Strip");
            Assert.True(strip.GetProperty("visible").GetBoolean());
            var reason = Assert.Single(elements, e => e.GetProperty("path").GetString() == "SaveNotice/Strip/Reason").GetProperty("text").GetString()!;
            Assert.StartsWith("Progress is not being saved: ", reason);
            // The default covers both cases in which a file is in the way.
            Assert.Contains(place switch
            {
                "a path longer than SQLite takes" => "too long",
                "a read-only folder" => "read-only",
                _ => "is a file",
            }, reason);
            // Clear of everything the player can press.
            foreach (var pressable in elements.Where(e => e.GetProperty("clickable").GetBoolean() && e.GetProperty("visible").GetBoolean()))
                Assert.False(Overlap(strip, pressable), $"{scene}: the notice covers {pressable.GetProperty("path").GetString()}");
        }
    }

    [Fact]
    public void A_data_folder_others_can_write_into_stops_the_program_unless_allowed()
    {
        // Unix file modes are not supported on Windows, where setting one throws.
        if (OperatingSystem.IsWindows()) return;
        using var temp = new TempFolder();
        // The nine bits are read, write and enter for owner, group and others; the write bit for
        // others is what the message below speaks of.
        File.SetUnixFileMode(temp.Path, (UnixFileMode)0b111_111_111);
        var refused = ProgramRun.Execute("--data-dir", temp.Path, "--print-store");
        Assert.Equal(ExitCodes.SharedDataFolder, refused.ExitCode);
        Assert.Contains("others may write into it", refused.Error);
        Assert.Contains("--allow-shared-data-dir", refused.Error);

        // The folder and its mode are unchanged, so the added option alone makes the difference.
        var allowed = ProgramRun.Execute("--data-dir", temp.Path, "--allow-shared-data-dir", "--store-set", "CurLevel=int:2", "--print-store");
        Assert.True(allowed.ExitCode == ExitCodes.Ok, allowed.Error);
        Assert.Contains("\"CurLevel\"", allowed.Output);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(":9876")]   // a display nobody serves
    public async Task Without_a_display_the_program_says_so_and_exits_instead_of_crashing(string? display)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var temp = new TempFolder();
        // In a process of its own: a crash inside the window library would take the test host with it.
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Without this the window library could find a Wayland session and open a window after
        // all.
        start.Environment.Remove("WAYLAND_DISPLAY");
        // Null and "" are separate cases: the variable is absent in one, and present but empty in
        // the other.
        if (display is null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        // Keeps the child's state and configuration out of the folders of whoever runs the tests.
        start.Environment["XDG_STATE_HOME"] = Path.Combine(temp.Path, "state");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(temp.Path, "config");
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "inkstep.dll"), "--data-dir", Path.Combine(temp.Path, "data"), "--frames", "5" })
            start.ArgumentList.Add(a);
        using var process = System.Diagnostics.Process.Start(start)!;
        // Reading standard error starts before standard output is awaited. If the two were read
        // one after the other, a child that filled the pipe not being read would block and never
        // end.
        var stderr = process.StandardError.ReadToEndAsync();
        await process.StandardOutput.ReadToEndAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try { await process.WaitForExitAsync(patience.Token); }
        catch (OperationCanceledException) { process.Kill(entireProcessTree: true); }
        var error = await stderr;
        Assert.True(process.ExitCode == ExitCodes.NoWindow, $"exit {process.ExitCode}: {error}");
        Assert.Contains("no window could be opened", error);
    }

    // A store holding CurLevel 6, written where SQLite can reach it and copied to the data folder.
    private static void WriteStore(string temp, string data)
    {
        var source = Path.Combine(temp, "source");
        // The store is closed before the copy, so that progress.db is complete when it is read.
        using (var store = ProgressStore.Open(source)) store.SetInt("CurLevel", 6);
        Directory.CreateDirectory(data);
        File.Copy(Path.Combine(source, "progress.db"), Path.Combine(data, "progress.db"));
    }

    private static bool Overlap(JsonElement a, JsonElement b)
    {
        static (double X, double Y, double W, double H) R(JsonElement e) =>
            (e.GetProperty("x").GetDouble(), e.GetProperty("y").GetDouble(), e.GetProperty("w").GetDouble(), e.GetProperty("h").GetDouble());
        var (ax, ay, aw, ah) = R(a);
        var (bx, by, bw, bh) = R(b);
        // The comparisons are strict, so rectangles that only touch do not overlap: with a from 0
        // to 10 and b starting at 10, bx < ax + aw is 10 < 10, which is false. A rectangle with an
        // area overlaps itself, so the notice would also fail the check if it were clickable.
        return ax < bx + bw && bx < ax + aw && ay < by + bh && by < ay + ah;
    }

    /// The folder mounted read-only in place (root only; null otherwise).
    private sealed class ReadOnlyMount : IDisposable
    {
        private readonly string path;

        private ReadOnlyMount(string path) => this.path = path;

        public static ReadOnlyMount? TryMake(string path)
        {
            if (OperatingSystem.IsWindows() || Environment.UserName != "root") return null;
            // Binding the folder onto itself makes it a mount point of its own, so the remount
            // below turns only this folder read-only and not the file system around it.
            if (!Run("mount", "--bind", path, path)) return null;
            if (Run("mount", "-o", "remount,ro,bind", path)) return new ReadOnlyMount(path);
            // The bind worked but the remount did not, so the bind is undone before giving up.
            Run("umount", path);
            return null;
        }

        /// <summary>
        /// -l detaches the mount at once even if something still has a file open in it.
        /// </summary>
        public void Dispose() => Run("umount", "-l", path);

        private static bool Run(string program, params string[] args)
        {
            using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(program, args) { RedirectStandardError = true })!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
    }
}
