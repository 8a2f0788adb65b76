/*
 * Checks the command line at two depths. The first tests call Parse and Bind on a CommandLine
 * directly and compare the typed options. The rest go through ProgramRun.Execute, which runs the
 * program's entry in this process and hands back the exit code and both output streams. Tests that
 * reach the store pass a TempFolder as --data-dir, and where persistence matters a second run on
 * the same folder reads back what the first one left.
 */
using System.Text.Json;
using Inkstep.Desktop.Cli;
using Inkstep.Desktop.Hosting;
using Inkstep.Engine.Storage;

namespace Inkstep.Desktop.Tests.Cli;

[Collection(InProcessGameCollection.Name)]
public class CommandLineTests
{
    [Fact]
    public void Good_options_become_typed_values()
    {
        var cli = new CommandLine();
        // Two values here contain their own separator again. The --set value has a second '=' and
        // must be cut at the first only, and "Name=text:Ada: the first" has a second ':' that
        // belongs to the text.
        var parsed = cli.Parse(
        [
            "--data-dir", "/tmp/x", "--scene", "Showcase", "--frames", "20", "--screenshot", "/tmp/a.png", "--seed", "7",
            "--set", "game.storePageUrl=https://a.example/x=1", "--set", "ads.fillRate=0.5", "--store-set", "CurLevel=int:3",
            "--store-set", "Name=text:Ada: the first", "--size", "720x1280", "--fullscreen",
        ]);
        // Parse collects its errors instead of throwing, so they are checked before Bind; a
        // failure here then shows the messages.
        Assert.Empty(parsed.Errors);
        var o = cli.Bind(parsed);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal("Showcase", o.Scene);
        Assert.Equal(20, o.Frames);
        Assert.Equal("/tmp/a.png", o.Screenshot);
        Assert.Equal(7, o.Seed);
        Assert.Equal("https://a.example/x=1", o.ConfigOverrides["game.storePageUrl"]);
        Assert.Equal("0.5", o.ConfigOverrides["ads.fillRate"]);
        // The value stays text ("3") beside its kind, and the settings keep the order in which
        // they were given.
        Assert.Equal(new[] { new StoreSetting("CurLevel", StoreKind.Int, "3"), new StoreSetting("Name", StoreKind.Text, "Ada: the first") }, o.StoreSettings);
        Assert.Equal((720, 1280), (o.Width!.Value, o.Height!.Value));
        Assert.True(o.Fullscreen);
        Assert.False(o.Headless);
    }

    [Fact]
    public void A_screenshot_without_frames_renders_thirty_frames_first()
    {
        var cli = new CommandLine();
        // The default is compared through the constant, so a changed DefaultScreenshotFrames
        // passes here; only the method name says thirty.
        Assert.Equal(DesktopOptions.DefaultScreenshotFrames, cli.Bind(cli.Parse(["--screenshot", "a.png"])).EffectiveFrames);
        // With neither a screenshot nor a count asked for, null says that no frame count applies.
        Assert.Null(cli.Bind(cli.Parse([])).EffectiveFrames);
        Assert.Equal(5, cli.Bind(cli.Parse(["--screenshot", "a.png", "--frames", "5"])).EffectiveFrames);
        // The start-up report is a counted run of one frame, whatever else is asked.
        Assert.Equal(1, cli.Bind(cli.Parse(["--report-startup", "--frames", "5"])).EffectiveFrames);
    }

    /// <summary>
    /// Most rows hold one value that is malformed or out of range: 0 frames is refused, and so is
    /// 100x100 although it has the right shape. The last three rows combine options that are each
    /// valid alone but exclude one another.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--seed", "x")]
    [InlineData("--size", "540")]
    [InlineData("--size", "100x100")]
    [InlineData("--size", "-5x960")]
    [InlineData("--set", "novalue")]
    [InlineData("--set", "nosection=1")]
    [InlineData("--store-set", "CurLevel=3")]
    [InlineData("--store-set", "CurLevel=int:three")]
    [InlineData("--store-set", "Speed=double:1.5")]
    [InlineData("--store-set", "=int:3")]
    [InlineData("--no-such-option")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--headless", "--report-startup")]
    [InlineData("--autoplay", "--tap", "HUD/SettingsButton")]
    public void A_bad_argument_is_named_on_stderr_with_exit_code_2(params string[] args)
    {
        // No row passes --data-dir, so each must be refused before a store is opened. A row that
        // is accepted would go on with the default data folder.
        var run = ProgramRun.Execute(args);
        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.StartsWith("inkstep: ", run.Error);
        Assert.Contains("--help", run.Error);
        // Complaints go to standard error alone, so a script reading standard output never takes
        // one for a result.
        Assert.Empty(run.Output);
    }

    [Fact]
    public void Help_and_version_answer_without_starting_the_game()
    {
        var help = ProgramRun.Execute("--help");
        Assert.Equal(0, help.ExitCode);
        foreach (var option in new[] { "--data-dir", "--scene", "--frames", "--screenshot", "--headless", "--seed", "--set", "--size", "--fullscreen", "--print-store", "--store-set" })
            Assert.Contains(option, help.Output);
        var version = ProgramRun.Execute("--version");
        Assert.Equal(0, version.ExitCode);
        // The version is printed with white space around it, such as the line end, hence the Trim.
        Assert.Equal(PlatformFacts.AppVersion, version.Output.Trim());
    }

    [Fact]
    public void Store_values_set_on_the_command_line_are_printed_as_one_json_object()
    {
        using var data = new TempFolder();
        // The settings are applied before --print-store prints, within the same run. The quotes
        // and the check mark in the name show that text is escaped so that a JSON parser gives it
        // back unchanged.
        var run = ProgramRun.Execute("--data-dir", data.Path, "--store-set", "CurLevel=int:3", "--store-set", "Volume=float:0.25",
            "--store-set", "Name=text:Ada \"Ink\" ✓", "--print-store");
        Assert.Equal(0, run.ExitCode);
        using var json = JsonDocument.Parse(run.Output);
        var root = json.RootElement;
        Assert.Equal("int", root.GetProperty("CurLevel").GetProperty("kind").GetString());
        Assert.Equal(3, root.GetProperty("CurLevel").GetProperty("value").GetInt32());
        Assert.Equal("float", root.GetProperty("Volume").GetProperty("kind").GetString());
        // 0.25 is exact in binary, so the stored float and the double read here are equal without
        // a tolerance.
        Assert.Equal(0.25, root.GetProperty("Volume").GetProperty("value").GetDouble());
        Assert.Equal("Ada \"Ink\" ✓", root.GetProperty("Name").GetProperty("value").GetString());

        // They were written through: a second run sees them without setting them again.
        var again = ProgramRun.Execute("--data-dir", data.Path, "--print-store");
        // This compares raw text, so it also fixes the layout: no spaces, and kind before value.
        Assert.Contains("\"CurLevel\":{\"kind\":\"int\",\"value\":3}", again.Output);
    }

    [Theory]
    [InlineData("GamePlay")]
    [InlineData("Boot")]
    public void Values_set_on_the_command_line_outlast_the_first_start_of_a_fresh_data_folder(string scene)
    {
        using var data = new TempFolder();
        // The folder is empty, so this run is both the one that sets the level and the game's
        // first start, and 90 frames let the scene get going. A start that wrote its own beginning
        // values over the store would lose the 12.
        var run = ProgramRun.Execute("--data-dir", data.Path, "--headless", "--frames", "90", "--scene", scene, "--store-set", "CurLevel=int:12");
        Assert.Equal(0, run.ExitCode);
        var store = ProgramRun.Execute("--data-dir", data.Path, "--print-store");
        Assert.Contains("\"CurLevel\":{\"kind\":\"int\",\"value\":12}", store.Output);
    }

    [Fact]
    public void A_data_folder_in_use_by_another_game_stops_with_exit_code_3()
    {
        using var data = new TempFolder();
        // The store is held open by this same process, so the lock has to work within one process
        // too. Locals are disposed in reverse order, which closes the store before its folder is
        // removed.
        using var other = ProgressStore.Open(data.Path);
        var run = ProgramRun.Execute("--data-dir", data.Path, "--print-store");
        Assert.Equal(ExitCodes.StoreLocked, run.ExitCode);
        Assert.Contains("already using the data folder", run.Error);
    }

    /// <summary>
    /// A name and a number are looked up differently: "99" is taken as a build index, and the
    /// message says so.
    /// </summary>
    [Theory]
    [InlineData("NoSuchScene", "unknown scene 'NoSuchScene'")]
    [InlineData("99", "no scene with build index 99")]
    public void An_unknown_scene_is_refused_before_anything_runs(string scene, string message)
    {
        using var data = new TempFolder();
        var run = ProgramRun.Execute("--data-dir", data.Path, "--headless", "--frames", "1", "--scene", scene);
        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.Contains(message, run.Error);
        // The refusal also names scenes that do exist, Showcase among them.
        Assert.Contains("Showcase", run.Error);
    }

    [Theory]
    [InlineData("--screenshot", "shot.png")]
    [InlineData("--print-ui", "ui.json")]
    public void A_file_into_a_missing_folder_is_refused_up_front(string option, string file)
    {
        using var data = new TempFolder();
        // Neither --headless nor a display is given, so the check on the folder has to come before
        // a window is opened. The data folder exists; only "no/such" below it is missing.
        var run = ProgramRun.Execute("--data-dir", data.Path, "--frames", "1", option, Path.Combine(data.Path, "no", "such", file));
        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.Contains(option, run.Error);
        Assert.Contains("does not exist", run.Error);
    }

    [Fact]
    public void The_showcase_runs_headless_for_a_counted_number_of_frames()
    {
        using var data = new TempFolder();
        var run = ProgramRun.Execute("--data-dir", data.Path, "--headless", "--frames", "30", "--scene", "Showcase", "--seed", "3");
        // Only the exit code is checked: thirty frames of the scene must end without an error.
        Assert.Equal(0, run.ExitCode);
    }
}
