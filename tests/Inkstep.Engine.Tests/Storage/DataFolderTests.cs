/*
 * Checks the order in which DataFolder.Resolve picks a folder: command line, INKSTEP_DATA_DIR,
 * XDG_DATA_HOME, then the home folder. The environment lookup and home path are passed in, so the
 * cases never change the process's real environment.
 */
using Inkstep.Engine.Storage;

namespace Inkstep.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    private const string Home = "/home/ann";

    [Theory]
    [InlineData("/games/saves", "/env/saves", "/xdg", "/games/saves")]    // the command line wins
    [InlineData("", "/env/saves", "/xdg", "/env/saves")]                  // an empty --data-dir counts as not given
    [InlineData(null, "/env/saves", "/xdg", "/env/saves")]
    [InlineData(null, "", "/xdg", "/xdg/inkstep")]
    [InlineData(null, null, "/xdg/", "/xdg/inkstep")]
    [InlineData(null, null, "xdg/relative", "/home/ann/.local/share/inkstep")]  // relative XDG_DATA_HOME is ignored
    [InlineData(null, null, "", "/home/ann/.local/share/inkstep")]
    [InlineData(null, null, null, "/home/ann/.local/share/inkstep")]
    public void Resolves_in_order_of_precedence(string? commandLine, string? inkstepDataDir, string? xdgDataHome, string expected)
    {
        // A null entry reads the same as an unset variable, since GetValueOrDefault gives null for
        // both.
        var environment = new Dictionary<string, string?> { ["INKSTEP_DATA_DIR"] = inkstepDataDir, ["XDG_DATA_HOME"] = xdgDataHome };

        Assert.Equal(expected, DataFolder.Resolve(commandLine, name => environment.GetValueOrDefault(name), Home));
    }

    [Fact]
    public void A_relative_folder_is_taken_from_the_working_folder_and_a_missing_home_is_an_error()
    {
        string? NoEnvironment(string name) => null;

        Assert.Equal(Path.GetFullPath("saves"), DataFolder.Resolve("saves", NoEnvironment, Home));
        // With no option, no variables and an empty home there is nothing to build a path from;
        // the message must name the option that helps.
        var error = Assert.Throws<InvalidOperationException>(() => DataFolder.Resolve(null, NoEnvironment, ""));
        Assert.Contains("--data-dir", error.Message);
    }
}
