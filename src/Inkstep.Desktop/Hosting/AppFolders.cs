using Inkstep.Engine.Storage;

namespace Inkstep.Desktop.Hosting;

/// Where the program keeps its files, by the XDG rules: progress in the data folder (--data-dir, else
/// $INKSTEP_DATA_DIR, else $XDG_DATA_HOME/inkstep, else ~/.local/share/inkstep), the window's remembered placement
/// in the configuration folder ($XDG_CONFIG_HOME/inkstep, else ~/.config/inkstep) and the game's log in the state
/// folder ($XDG_STATE_HOME/inkstep, else ~/.local/state/inkstep). A relative XDG value is not valid and is ignored;
/// an empty value counts as not set, as the shell makes it easy to pass one by accident.
public static class AppFolders
{
    public const string DataEnvironmentVariable = "INKSTEP_DATA_DIR";
    private const string FolderName = "inkstep";

    public static string Data(string? commandLineDir) => Data(commandLineDir, Environment.GetEnvironmentVariable, Home());

    public static string Config() => Config(Environment.GetEnvironmentVariable, Home());

    public static string State() => State(Environment.GetEnvironmentVariable, Home());

    /// The data folder's rule with the environment and the home folder handed in, so it can be tested.
    public static string Data(string? commandLineDir, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrEmpty(commandLineDir)) return Path.GetFullPath(commandLineDir);
        var own = environment(DataEnvironmentVariable);
        if (!string.IsNullOrEmpty(own)) return Path.GetFullPath(own);
        return Resolve(environment, home, "XDG_DATA_HOME", Path.Combine(".local", "share"),
            $"Cannot find the home folder to keep saved progress in; pass --data-dir or set {DataEnvironmentVariable}.");
    }

    public static string Config(Func<string, string?> environment, string home) =>
        Resolve(environment, home, "XDG_CONFIG_HOME", ".config", "Cannot find the home folder; set XDG_CONFIG_HOME.");

    public static string State(Func<string, string?> environment, string home) =>
        Resolve(environment, home, "XDG_STATE_HOME", Path.Combine(".local", "state"), "Cannot find the home folder; set XDG_STATE_HOME.");

    private static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    private static string Resolve(Func<string, string?> environment, string home, string variable, string fallback, string noHome)
    {
        var xdg = environment(variable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.GetFullPath(Path.Combine(xdg, FolderName));
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home)) throw new InvalidOperationException(noHome);
        return Path.GetFullPath(Path.Combine(home, fallback, FolderName));
    }

    /// Creates the folder if needed, readable by its owner only (as the data folder is).
    public static void Ensure(string folder) => PrivateFiles.EnsureFolder(folder);
}
