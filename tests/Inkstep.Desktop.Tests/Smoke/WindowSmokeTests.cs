using System.Diagnostics;
using Inkstep.Desktop.Render;
using Inkstep.Desktop.Showcase;
using Inkstep.Desktop.Tests.Cli;
using SkiaSharp;

namespace Inkstep.Desktop.Tests.Smoke;

/// Starts the built program in a virtual X display, lets it draw the showcase and checks the screenshot.
public class WindowSmokeTests
{
    [XvfbFact]
    public void The_showcase_draws_a_full_picture_in_a_real_window()
    {
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, "showcase.png");
        // 600 × 960 is wider than 9:16, so there are bars left and right of the game.
        var (code, output) = RunProgram(temp.Path, "--scene", "Showcase", "--screenshot", shot, "--frames", "20", "--size", "600x960", "--store-set", "ClearData4=int:1", "--store-set", "cons=int:1");
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        Assert.True(File.Exists(shot), $"no screenshot was written:\n{output}");

        using var bitmap = SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        Assert.Equal((600, 960), (bitmap.Width, bitmap.Height));

        // Not blank: the showcase has thousands of colours (art, text edges, lighting).
        var colours = new HashSet<uint>();
        for (var y = 0; y < bitmap.Height; y += 2)
            for (var x = 0; x < bitmap.Width; x += 2)
                colours.Add((uint)bitmap.GetPixel(x, y));
        Assert.True(colours.Count > 1000, $"only {colours.Count} colours");

        // The bars at all four corners, the camera's background just inside the view's left edge.
        var bar = Renderer.LetterboxColor;
        foreach (var (x, y) in new[] { (0, 0), (599, 0), (0, 959), (599, 959), (15, 480) })
            AssertColour(bitmap, x, y, bar.R, bar.G, bar.B);
        var background = ShowcaseScene.Background;
        AssertColour(bitmap, 34, 480, Byte(background.R), Byte(background.G), Byte(background.B));
    }

    [XvfbTheory]
    [InlineData("Boot", 150)]
    [InlineData("LevelMap", 90)]
    [InlineData("GamePlay", 60)]
    [InlineData("PenShop", 60)]
    [InlineData("BoardsShop", 60)]
    [InlineData("BoardPicker", 60)]
    [InlineData("LevelEditor", 60)]
    public void Every_scene_of_the_game_draws_a_full_picture(string scene, int frames)
    {
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, scene + ".png");
        // A player who has answered the consent window before (the boot scene shows it on a first start).
        string[] answered = scene == "Boot" ? [] : ["--store-set", "ClearData4=int:1", "--store-set", "cons=int:1"];
        var (code, output) = RunProgram(temp.Path, [.. answered, "--scene", scene, "--screenshot", shot, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        using var bitmap = SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        var colours = new HashSet<uint>();
        for (var y = 0; y < bitmap.Height; y += 3)
            for (var x = 0; x < bitmap.Width; x += 3)
                colours.Add((uint)bitmap.GetPixel(x, y));
        Assert.True(colours.Count > 300, $"{scene}: only {colours.Count} colours");
    }

    [XvfbFact]
    public void The_screen_report_of_a_window_is_the_headless_one_and_matches_the_picture()
    {
        using var temp = new TempFolder();
        string[] run = ["--store-set", "ClearData4=int:1", "--store-set", "cons=int:1", "--scene", "GamePlay", "--seed", "4", "--frames", "40", "--size", "600x960"];
        var shot = Path.Combine(temp.Path, "play.png");
        var windowReport = Path.Combine(temp.Path, "window.json");
        var (code, output) = RunProgram(Path.Combine(temp.Path, "a"), [.. run, "--screenshot", shot, "--print-ui", windowReport]);
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        var headlessReport = Path.Combine(temp.Path, "headless.json");
        (code, output) = RunProgram(Path.Combine(temp.Path, "b"), [.. run, "--headless", "--print-ui", headlessReport]);
        Assert.True(code == 0, $"exit code {code}:\n{output}");

        // The same command reports the same screen, with a window and without.
        Assert.Equal(File.ReadAllText(headlessReport), File.ReadAllText(windowReport));

        // Where the report puts the settings button, the picture shows it: its blue, not the cream round it.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(windowReport));
        var settings = doc.RootElement.GetProperty("elements").EnumerateArray().Single(e => e.GetProperty("path").GetString() == "HUD/SettingsButton");
        double X(string p) => settings.GetProperty(p).GetDouble();
        using var bitmap = SKBitmap.Decode(shot);
        var inside = bitmap.GetPixel((int)(X("x") + X("w") * 0.2), (int)(X("y") + X("h") * 0.5));
        var outside = bitmap.GetPixel((int)(X("x") + X("w") + 6), (int)(X("y") + X("h") * 0.5));
        Assert.True(inside.Blue > inside.Red + 60, $"inside the button: {inside}");
        Assert.True(outside.Red > outside.Blue, $"beside the button: {outside}");
    }

    [XvfbFact]
    public void The_consent_window_dims_the_start_screen_evenly_round_it()
    {
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, "consent.png");
        // A first start: the consent window over the start screen, behind its dim.
        var (code, output) = RunProgram(Path.Combine(temp.Path, "data"), "--screenshot", shot, "--frames", "150");
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        using var bitmap = SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        // The dim over the start screen's cream, all round the window (the renderer folds it into the frame's
        // clear when nothing else lies under it; the picture must not change for it).
        var dim = Rgba.Over(Rgba.From(Inkstep.Game.Art.Palette.Ink, 0.62f), Rgba.From(Inkstep.Game.Art.Palette.Cream));
        foreach (var (x, y) in new[] { (5, 5), (534, 5), (5, 954), (534, 954), (10, 480), (530, 480) })
            AssertColour(bitmap, x, y, dim.R, dim.G, dim.B);
    }

    [XvfbFact]
    public void The_start_up_report_is_one_line_after_the_first_frame_of_a_first_start()
    {
        using var temp = new TempFolder();
        // A fresh data folder: the first start, with the consent window.
        var (code, output) = RunProgram(Path.Combine(temp.Path, "data"), "--report-startup");
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        var lines = output.Split('\n').Where(l => l.StartsWith(Inkstep.Desktop.Hosting.StartupReport.Prefix, StringComparison.Ordinal)).ToList();
        var line = Assert.Single(lines);
        Assert.True(Inkstep.Desktop.Hosting.StartupReport.TryParse(line.TrimEnd('\r'), out var ms, out var peakKb), line);
        // The runtime alone takes longer than a millisecond to start, and a window needs more than a megabyte.
        Assert.InRange(ms, 1, 120_000);
        Assert.InRange(peakKb, 1024, 64L * 1024 * 1024);
    }

    [XvfbFact]
    public void The_window_comes_back_where_and_as_big_as_it_was_left_and_counted_runs_leave_that_alone()
    {
        using var temp = new TempFolder();
        var config = Path.Combine(temp.Path, "config");
        var file = Path.Combine(config, "inkstep", "window.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Written without spaces, unlike the program's own indented file, so the text shows whether a run saved it
        // (file times are too coarse to tell two writes close together apart).
        const string leftBefore = "{\"x\":40,\"y\":60,\"width\":500,\"height\":900,\"fullscreen\":false}";
        File.WriteAllText(file, leftBefore);
        string[] play = ["--store-set", "ClearData4=int:1", "--store-set", "cons=int:1", "--store-set", "CurLevel=int:2", "--scene", "GamePlay"];

        // A counted run (a screenshot) starts from the command line's size and leaves the file as it was.
        var shot = Path.Combine(temp.Path, "shot.png");
        var (code, output) = RunProgram(temp.Path, [.. play, "--screenshot", shot, "--frames", "5"], config);
        Assert.True(code == 0, output);
        using (var bitmap = SKBitmap.Decode(shot)) Assert.Equal((540, 960), (bitmap.Width, bitmap.Height));
        Assert.Equal(leftBefore, File.ReadAllText(file));

        // A played run (the bot plays one level) opens at the remembered place and size and saves them again.
        (code, output) = RunProgram(temp.Path, [.. play, "--autoplay", "--levels", "1"], config);
        Assert.True(code == 0, output);
        var state = Inkstep.Desktop.Window.WindowState.Load(file);
        Assert.Equal(new Inkstep.Desktop.Window.WindowState(40, 60, 500, 900, false), state);
        Assert.NotEqual(leftBefore, File.ReadAllText(file));
    }

    [XvfbFact]
    public void The_window_opens_without_a_temp_folder_and_leaves_none_of_its_scratch_behind()
    {
        using var temp = new TempFolder();
        string[] run = ["--store-set", "ClearData4=int:1", "--store-set", "cons=int:1", "--scene", "LevelMap", "--frames", "5"];

        // TMPDIR names a folder that is not there: the window opens all the same.
        var (code, output) = RunProgram(Path.Combine(temp.Path, "a"), run, null, tempFolder: Path.Combine(temp.Path, "no-such-folder"));
        Assert.True(code == 0, $"exit code {code}:\n{output}");

        // A folder left by a killed game (its process is gone) is removed; one of a game still running stays;
        // the window's own is removed at exit.
        var tmp = Path.Combine(temp.Path, "tmp");
        Directory.CreateDirectory(tmp);
        using var gone = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        gone.WaitForExit();
        var stale = Path.Combine(tmp, $"inkstep-window-{gone.Id}-0a0b0c0d0e0f");
        Directory.CreateDirectory(stale);
        File.WriteAllText(Path.Combine(stale, "screenshot000.png"), "left behind");
        var running = Path.Combine(tmp, $"inkstep-window-{Environment.ProcessId}-0f0e0d0c0b0a");
        Directory.CreateDirectory(running);
        (code, output) = RunProgram(Path.Combine(temp.Path, "b"), run, null, tempFolder: tmp);
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        Assert.Equal([running], Directory.GetFileSystemEntries(tmp));
    }

    /// Steady panels are drawn from a picture of their own. The window shows what drawing them quad by quad shows,
    /// to within a level or two of rounding: the consent card, a full-screen ad's card (whose progress bar fills
    /// over the picture of the rest), and a settings card that changes after its picture was made (the sound button
    /// is tapped): the change shows, not the old picture.
    [XvfbTheory]
    [InlineData("consent")]
    [InlineData("ad")]
    [InlineData("settings")]
    public void A_panel_drawn_from_its_picture_looks_as_it_does_drawn_quad_by_quad(string screen)
    {
        using var temp = new TempFolder();
        string[] run = screen == "consent" ? ["--frames", "150"]
            : screen == "ad"
            ? ["--store-set", "ClearData4=int:1", "--store-set", "cons=int:1", "--store-set", "CurLevel=int:2", "--scene", "GamePlay",
               "--set", "ads.fillRate=1", "--set", "ads.initSeconds=0.1", "--autoplay", "--frames", "600"]
            : ["--store-set", "ClearData4=int:1", "--store-set", "cons=int:1", "--store-set", "CurLevel=int:2", "--scene", "GamePlay",
               "--tap", "HUD/SettingsButton", "--tap", "SettingsCanvas/Card/SoundButton@150", "--frames", "240"];
        SKBitmap Shot(string name, bool pictures, string[] args)
        {
            var shot = Path.Combine(temp.Path, name + ".png");
            var (code, output) = RunProgram(Path.Combine(temp.Path, name),
                [.. args, "--seed", "3", "--set", $"render.panelPictures={(pictures ? "true" : "false")}", "--screenshot", shot]);
            Assert.True(code == 0, $"exit code {code}:\n{output}");
            return SKBitmap.Decode(shot);
        }
        using var fromPictures = Shot("pictures", true, run);
        using var quadByQuad = Shot("quads", false, run);
        var (differ, largest) = Difference(fromPictures, quadByQuad);
        // Two roundings where an edge's mix is painted and then drawn again: a level or two, in few pixels.
        Assert.True(largest <= 2, $"a pixel differs by {largest} levels");
        Assert.True(differ < 200, $"{differ} pixels differ");
        if (screen != "settings") return;
        // The tap changed the panel after its picture was made, and the window shows the change.
        var sound = Array.IndexOf(run, "SettingsCanvas/Card/SoundButton@150");
        using var untapped = Shot("untapped", true, [.. run[..(sound - 1)], .. run[(sound + 1)..]]);
        Assert.True(Difference(quadByQuad, untapped).Differ > 100, "the tap on the sound button changed nothing on screen");
    }

    [XvfbFact]
    public void The_dim_at_a_level_end_drawn_without_a_texture_gives_the_same_pixels()
    {
        using var temp = new TempFolder();
        SKBitmap Shot(string name, bool own)
        {
            var shot = Path.Combine(temp.Path, name + ".png");
            var (code, output) = RunProgram(Path.Combine(temp.Path, name),
                ["--store-set", "ClearData4=int:1", "--store-set", "cons=int:1", "--store-set", "CurLevel=int:2", "--scene", "GamePlay",
                 "--autoplay", "--frames", "400", "--seed", "3", "--set", $"render.solidFills={(own ? "true" : "false")}", "--screenshot", shot]);
            Assert.True(code == 0, $"exit code {code}:\n{output}");
            return SKBitmap.Decode(shot);
        }
        using var own = Shot("own", true);
        using var shared = Shot("shared", false);
        Assert.Equal((0, 0), Difference(own, shared));
        // The end screen is up: the dim lies over the cream of the window's top corner.
        var corner = own.GetPixel(4, 4);
        Assert.True(corner.Red < 200, $"no dim over the corner ({corner})");
    }

    private static (int Differ, int Largest) Difference(SKBitmap a, SKBitmap b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int differ = 0, largest = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                var d = Math.Max(Math.Abs(p.Red - q.Red), Math.Max(Math.Abs(p.Green - q.Green), Math.Abs(p.Blue - q.Blue)));
                if (d == 0) continue;
                differ++;
                largest = Math.Max(largest, d);
            }
        return (differ, largest);
    }

    private static byte Byte(float v) => (byte)Math.Round(v * 255f);

    private static void AssertColour(SKBitmap bitmap, int x, int y, byte r, byte g, byte b)
    {
        var c = bitmap.GetPixel(x, y);
        var close = Math.Abs(c.Red - r) <= 3 && Math.Abs(c.Green - g) <= 3 && Math.Abs(c.Blue - b) <= 3;
        Assert.True(close, $"pixel ({x}, {y}) is #{c.Red:X2}{c.Green:X2}{c.Blue:X2}, expected #{r:X2}{g:X2}{b:X2}");
    }

    private static (int Code, string Output) RunProgram(string dataDir, params string[] args) => RunProgram(dataDir, args, null);

    private static (int Code, string Output) RunProgram(string dataDir, string[] args, string? configHome, string? tempFolder = null)
    {
        var start = new ProcessStartInfo(XvfbRun.Path!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (configHome is not null) start.Environment["XDG_CONFIG_HOME"] = configHome;
        foreach (var a in new[] { "-a", "-s", "-screen 0 1200x2000x24" }) start.ArgumentList.Add(a);
        // The temp folder is the program's alone: xvfb-run needs a working one for itself.
        if (tempFolder is not null) foreach (var a in new[] { "env", "TMPDIR=" + tempFolder }) start.ArgumentList.Add(a);
        foreach (var a in new[] { "dotnet", ProgramPath() }) start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (process.ExitCode, stdout + stderr.Result);
    }

    /// The program as the build left it beside this test (the referenced project brings its runtime config).
    private static string ProgramPath()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "inkstep.dll");
        Assert.True(File.Exists(beside) && File.Exists(Path.Combine(AppContext.BaseDirectory, "inkstep.runtimeconfig.json")),
            "inkstep.dll and its runtime config should be copied next to the tests");
        return beside;
    }
}
