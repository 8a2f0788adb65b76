namespace Inkstep.Engine.Storage;

/// Where the player's data lives: --data-dir, else $INKSTEP_DATA_DIR, else $XDG_DATA_HOME/inkstep,
/// else ~/.local/share/inkstep.
public static class DataFolder
{
    public const string EnvironmentVariable = "INKSTEP_DATA_DIR";
    private const string FolderName = "inkstep";

    public static string Resolve(string? commandLineDir) =>
        Resolve(commandLineDir, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// The same rule with the environment and the home folder handed in, so it can be tested.
    public static string Resolve(string? commandLineDir, Func<string, string?> environment, string homeFolder)
    {
        ArgumentNullException.ThrowIfNull(environment);
        // An empty value counts as not set, as the shell makes it easy to pass one by accident.
        if (!string.IsNullOrEmpty(commandLineDir)) return Path.GetFullPath(commandLineDir);

        var own = environment(EnvironmentVariable);
        if (!string.IsNullOrEmpty(own)) return Path.GetFullPath(own);

        // XDG: a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdgDataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
            return Path.GetFullPath(Path.Combine(xdgDataHome, FolderName));

        if (string.IsNullOrEmpty(homeFolder) || !Path.IsPathFullyQualified(homeFolder))
            throw new InvalidOperationException(
                $"Cannot find the home folder to keep saved progress in; pass --data-dir or set {EnvironmentVariable}.");
        return Path.GetFullPath(Path.Combine(homeFolder, ".local", "share", FolderName));
    }
}
