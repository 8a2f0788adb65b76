namespace Inkstep.Reliability;

/// The command line of the game to kill, for a data folder and a seed.
public sealed class VictimCommand
{
    public required string FileName { get; init; }

    public required Func<string, int, IReadOnlyList<string>> Arguments { get; init; }

    public IReadOnlyDictionary<string, string>? Environment { get; init; }

    /// Extra arguments that hold the game still for a moment after it printed the write of a key, so a kill
    /// aimed at that moment lands before the game's next write; null when the game has no such option.
    public Func<string, IReadOnlyList<string>>? HoldAfter { get; init; }

    /// This tool's own headless game (the "play" command), run through the dotnet that runs this process.
    public static VictimCommand OwnGame(string killTestAssembly, IReadOnlyList<string> extra) => new()
    {
        FileName = DotnetHost(),
        Arguments = (folder, seed) => [killTestAssembly, "play", "--data-dir", folder, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), .. extra],
        HoldAfter = key => ["--hold-after", key],
    };

    /// The program itself: dotnet inkstep.dll --headless --autoplay --levels 100000 --data-dir D --log-writes.
    public static VictimCommand Program(string inkstepAssembly, IReadOnlyList<string> extra) => new()
    {
        FileName = DotnetHost(),
        Arguments = (folder, seed) =>
        [
            inkstepAssembly, "--headless", "--autoplay", "--levels", "100000", "--data-dir", folder, "--log-writes",
            "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), .. extra,
        ],
    };

    /// The dotnet running this process (the test runner hands its path to children), else the one on PATH.
    public static string DotnetHost()
    {
        var fromCli = System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli)) return fromCli;
        var self = System.Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
