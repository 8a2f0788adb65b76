using Inkstep.Engine.Storage;

namespace Inkstep.Desktop.Hosting;

/// Where the program keeps what is not progress: the window's remembered placement in the configuration folder
/// ($XDG_CONFIG_HOME/inkstep, else ~/.config/inkstep) and the game's log in the state folder
/// ($XDG_STATE_HOME/inkstep, else ~/.local/state/inkstep). A relative XDG value is not valid and is ignored.
public static class AppFolders
{
    private const string FolderName = "inkstep";

    public static string Config() => Config(Environment.GetEnvironmentVariable, Home());

    public static string State() => State(Environment.GetEnvironmentVariable, Home());

    public static string Config(Func<string, string?> environment, string home) => Resolve(environment, home, "XDG_CONFIG_HOME", ".config");

    public static string State(Func<string, string?> environment, string home) => Resolve(environment, home, "XDG_STATE_HOME", Path.Combine(".local", "state"));

    private static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    private static string Resolve(Func<string, string?> environment, string home, string variable, string fallback)
    {
        var xdg = environment(variable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.GetFullPath(Path.Combine(xdg, FolderName));
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home))
            throw new InvalidOperationException($"Cannot find the home folder; set {variable}.");
        return Path.GetFullPath(Path.Combine(home, fallback, FolderName));
    }

    /// Creates the folder if needed, readable by its owner only (as the data folder is).
    public static void Ensure(string folder) => PrivateFiles.EnsureFolder(folder);
}
