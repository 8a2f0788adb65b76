/*
 * Checks the remembered window placement in three stages: saved to and loaded from a file, parsed
 * from text, and compared with the monitors present. Load answers null for a missing file and
 * Parse for unusable text, so both mean there is no placement. Reachability is a separate
 * question, because a well-formed place may lie on no monitor.
 */
using Inkstep.Desktop.Cli;
using Inkstep.Desktop.Tests.Cli;
using Inkstep.Desktop.Window;

namespace Inkstep.Desktop.Tests.Window;

public class WindowStateTests
{
    [Fact]
    public void The_placement_reads_back_as_written_from_an_owner_only_file()
    {
        using var temp = new TempFolder();
        var path = WindowState.PathIn(Path.Combine(temp.Path, "config", "inkstep"));
        // A negative x is valid: a monitor can stand to the left of the one at the origin.
        var state = new WindowState(-1700, 42, 720, 1280, Fullscreen: true);
        state.Save(path);
        Assert.Equal(state, WindowState.Load(path));
        // Unix file modes do not exist on Windows, where reading them throws.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(path)!));
        }
        // No temporary file may be left beside the saved one.
        Assert.False(File.Exists(path + ".tmp"));
        // The file is plain JSON a player can read and fix by hand.
        Assert.Contains("\"fullscreen\": true", File.ReadAllText(path));
    }

    /// <summary>
    /// Covers text that is not JSON, a wrong root type, a missing height, numbers out of range and
    /// a wrong value type; each must give null and not throw.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 540}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 0, \"height\": 960}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 540, \"height\": 99999}")]
    [InlineData("{\"x\": 9999999, \"y\": 2, \"width\": 540, \"height\": 960}")]
    [InlineData("{\"x\": \"left\", \"y\": 2, \"width\": 540, \"height\": 960}")]
    public void A_file_that_is_not_a_placement_is_ignored(string text) => Assert.Null(WindowState.Parse(text));

    [Fact]
    public void A_missing_file_is_no_placement_and_a_tiny_window_grows_to_the_minimum()
    {
        using var temp = new TempFolder();
        Assert.Null(WindowState.Load(Path.Combine(temp.Path, "window.json")));
        // Small but positive sizes are raised to the minimum and the position is kept, whereas a
        // zero width is rejected above. The absent fullscreen entry reads as false.
        var small = WindowState.Parse("{\"x\": 10, \"y\": 20, \"width\": 100, \"height\": 200}");
        Assert.Equal(new WindowState(10, 20, CommandLine.MinWidth, CommandLine.MinHeight, false), small);
    }

    public static TheoryData<int, int, bool> Places => new()
    {
        { 100, 100, true },         // well inside the first monitor
        { 1900, 40, true },         // on the second monitor, right of the first
        { -600, 100, false },       // left of everything
        { 1880, 40, true },         // straddling both: enough of it on one
        { 1890, 1050, false },      // below the second monitor's bottom
        { 3800, 500, false },       // off the second monitor's right edge
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_remembered_place_is_used_only_while_a_monitor_still_shows_it(int x, int y, bool reachable)
    {
        (int, int, int, int)[] monitors = [(0, 0, 1920, 1080), (1920, 0, 1920, 1080)];
        // The window is 540 by 960, so a visible sliver is not enough: at x 3800 only 40 columns
        // remain before 3840, and at y 1050 only 30 rows before 1080. At x 1880, 500 columns lie
        // on the second monitor.
        Assert.Equal(reachable, new WindowState(x, y, 540, 960, false).IsReachableOn(monitors));
    }
}
