using System.Diagnostics;
using System.Text.Json;
using Inkstep.Desktop.Tests.Cli;

namespace Inkstep.Desktop.Tests.Packaging;

/// A test that builds the Debian package: it skips itself, saying why, when a tool it needs is not installed.
public sealed class DebFactAttribute : FactAttribute
{
    public static readonly string[] Tools = ["dpkg-deb", "appstreamcli", "desktop-file-validate"];

    public DebFactAttribute()
    {
        var missing = Tools.Where(t => DebPackageTests.OnPath(t) is null).ToArray();
        if (missing.Length > 0)
            Skip = $"{string.Join(", ", missing)} not on PATH (Debian packages dpkg, appstream, desktop-file-utils); the package test needs them.";
    }
}

/// Builds the .deb with packaging/build-deb.sh (one publish), unpacks it as dpkg would lay it out and runs the
/// game from there: the command, the version, a level played headless with the assets found beside the program,
/// and the desktop entry and AppStream metadata as software centres read them.
public class DebPackageTests
{
    private const string Id = "example.inkstep.Inkstep";

    [DebFact]
    public void The_package_installs_the_game_in_its_standard_places_and_it_runs_from_there()
    {
        using var temp = new TempFolder();
        var root = RepoRoot();
        // Compiled when it runs (--jit): the native compilation changes how fast and lean the game starts, not what
        // is packaged, and costs the test suite a minute.
        var (built, buildOutput) = Run("bash", [Path.Combine(root, "packaging", "build-deb.sh"), "--jit", "--out", Path.Combine(temp.Path, "out")], root, TimeSpan.FromMinutes(15));
        Assert.True(built == 0, $"build-deb.sh failed:\n{buildOutput}");
        var deb = Directory.GetFiles(Path.Combine(temp.Path, "out"), "inkstep_*_amd64.deb").Single();

        var tree = Path.Combine(temp.Path, "tree");
        Directory.CreateDirectory(tree);
        var (unpacked, unpackOutput) = Run("dpkg-deb", ["-x", deb, tree], temp.Path);
        Assert.True(unpacked == 0, unpackOutput);

        // The command on the PATH leads to the program under /opt, by a link that holds wherever the tree lies.
        var command = Path.Combine(tree, "usr", "bin", "inkstep");
        Assert.Equal("../../opt/inkstep/inkstep", new FileInfo(command).LinkTarget);
        foreach (var file in new[]
                 {
                     "opt/inkstep/inkstep", "opt/inkstep/assets/levels/Level_0.json", "opt/inkstep/assets/audio/music_loop.wav",
                     $"usr/share/applications/{Id}.desktop", $"usr/share/metainfo/{Id}.metainfo.xml",
                     $"usr/share/icons/hicolor/256x256/apps/{Id}.png", $"usr/share/icons/hicolor/scalable/apps/{Id}.svg",
                 })
            Assert.True(File.Exists(Path.Combine(tree, file)), $"{file} is not in the package");

        var (versionCode, version) = Run(command, ["--version"], temp.Path);
        Assert.Equal(0, versionCode);
        Assert.Equal(Path.GetFileName(deb), $"inkstep_{version.Trim()}_amd64.deb");

        // A level played by the bot, headless: the levels come from the assets beside the program.
        var data = Path.Combine(temp.Path, "data");
        var (played, playOutput) = Run(command, ["--headless", "--data-dir", data, "--scene", "GamePlay", "--store-set", "CurLevel=int:3", "--store-set", "cons=int:1", "--autoplay", "--levels", "1", "--frames", "3000"], temp.Path);
        Assert.True(played == 0, $"the headless run failed:\n{playOutput}");
        var (_, store) = Run(command, ["--print-store", "--data-dir", data], temp.Path);
        using (var json = JsonDocument.Parse(store))
            Assert.Equal(4, json.RootElement.GetProperty("CurLevel").GetProperty("value").GetInt32());

        var (metaCode, metaOutput) = Run("appstreamcli", ["validate", "--no-net", Path.Combine(tree, "usr", "share", "metainfo", $"{Id}.metainfo.xml")], temp.Path);
        Assert.True(metaCode == 0, metaOutput);
        var (desktopCode, desktopOutput) = Run("desktop-file-validate", [Path.Combine(tree, "usr", "share", "applications", $"{Id}.desktop")], temp.Path);
        Assert.True(desktopCode == 0 && desktopOutput.Trim().Length == 0, desktopOutput);
    }

    internal static string? OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Where(d => d.Length > 0).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Inkstep.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Inkstep.slnx not found above the test folder.");
    }

    private static (int Code, string Output) Run(string program, string[] args, string workingDirectory, TimeSpan? guard = null)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        // The installed game finds its assets beside itself, not through a pointer left in the environment.
        start.Environment.Remove("INKSTEP_ASSETS");
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        // A guard against a hang only, far above any ordinary run.
        if (!process.WaitForExit(guard ?? TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            return (-1, $"{program} did not end");
        }
        return (process.ExitCode, stdout + stderr.Result);
    }
}
