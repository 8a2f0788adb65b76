/*
 * Pins down how AppFolders chooses the data, configuration and state folders. The environment is
 * passed in as a lookup function and the home folder as a string, so the cases need no change to
 * the real environment and give the same answer whoever runs them.
 */
using Inkstep.Desktop.Hosting;

namespace Inkstep.Desktop.Tests.Hosting;

public sealed class AppFoldersTests
{
    private const string Home = "/home/ann";

    /// <summary>
    /// The command line and INKSTEP_DATA_DIR name the data folder itself and are used as given,
    /// while XDG_DATA_HOME names a parent that gets "inkstep" appended. "/xdg/" shows that a slash
    /// at its end is not doubled.
    /// </summary>
    [Theory]
    [InlineData("/games/saves", "/env/saves", "/xdg", "/games/saves")]    // the command line wins
    [InlineData("", "/env/saves", "/xdg", "/env/saves")]                  // an empty --data-dir counts as not given
    [InlineData(null, "/env/saves", "/xdg", "/env/saves")]
    [InlineData(null, "", "/xdg", "/xdg/inkstep")]
    [InlineData(null, null, "/xdg/", "/xdg/inkstep")]
    [InlineData(null, null, "xdg/relative", "/home/ann/.local/share/inkstep")]  // relative XDG_DATA_HOME is ignored
    [InlineData(null, null, "", "/home/ann/.local/share/inkstep")]
    [InlineData(null, null, null, "/home/ann/.local/share/inkstep")]
    public void The_data_folder_is_found_in_order_of_precedence(string? commandLine, string? inkstepDataDir, string? xdgDataHome, string expected)
    {
        var environment = new Dictionary<string, string?> { ["INKSTEP_DATA_DIR"] = inkstepDataDir, ["XDG_DATA_HOME"] = xdgDataHome };

        // A name missing from the dictionary gives null, just as an unset variable does.
        Assert.Equal(expected, AppFolders.Data(commandLine, name => environment.GetValueOrDefault(name), Home));
    }

    [Fact]
    public void A_relative_data_folder_is_taken_from_the_working_folder_and_a_missing_home_is_an_error()
    {
        string? NoEnvironment(string name) => null;

        // The expected path is worked out here because the working folder depends on how the tests
        // are started.
        Assert.Equal(Path.GetFullPath("saves"), AppFolders.Data("saves", NoEnvironment, Home));
        // An empty home counts as missing. With no other source left there is nothing to build a
        // path from, and the error names the option that helps.
        var error = Assert.Throws<InvalidOperationException>(() => AppFolders.Data(null, NoEnvironment, ""));
        Assert.Contains("--data-dir", error.Message);
    }

    /// <summary>
    /// Unset, empty and relative values all lead to the default below the home folder; only an
    /// absolute path is followed.
    /// </summary>
    public static TheoryData<string?, string?, string, string> Folders => new()
    {
        // XDG_CONFIG_HOME, XDG_STATE_HOME, config folder, state folder
        { null, null, "/home/ada/.config/inkstep", "/home/ada/.local/state/inkstep" },
        { "/xdg/config", "/xdg/state", "/xdg/config/inkstep", "/xdg/state/inkstep" },
        { "", "", "/home/ada/.config/inkstep", "/home/ada/.local/state/inkstep" },
        { "relative/config", "relative/state", "/home/ada/.config/inkstep", "/home/ada/.local/state/inkstep" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_configuration_and_state_folders_follow_the_xdg_rules(string? config, string? state, string configFolder, string stateFolder)
    {
        // Any other name answers null, so a folder that asked for the wrong variable would fall
        // back to its default and fail the second row.
        string? Env(string name) => name switch { "XDG_CONFIG_HOME" => config, "XDG_STATE_HOME" => state, _ => null };
        Assert.Equal(configFolder, AppFolders.Config(Env, "/home/ada"));
        Assert.Equal(stateFolder, AppFolders.State(Env, "/home/ada"));
    }
}
