using Inkstep.Desktop.Hosting;

namespace Inkstep.Desktop.Cli;

/// Everything the command line decided, checked and typed.
public sealed record DesktopOptions
{
    public string? DataDir { get; init; }

    /// Use a data folder others may write into (refused otherwise).
    public bool AllowSharedDataDir { get; init; }

    /// A scene name or build index; null for the game's first scene.
    public string? Scene { get; init; }

    /// Stop after this many frames (exit 0); null runs until the window is closed.
    public int? Frames { get; init; }

    /// Save a PNG of the last frame here, then exit.
    public string? Screenshot { get; init; }

    /// Write the screen report of the last frame here (see UiPrint).
    public string? PrintUi { get; init; }

    public bool Headless { get; init; }

    public int? Seed { get; init; }

    /// "section.key" → value, winning over assets/config/*.json.
    public IReadOnlyDictionary<string, string> ConfigOverrides { get; init; } = new Dictionary<string, string>();

    /// Written into the store before the first scene starts.
    public IReadOnlyList<StoreSetting> StoreSettings { get; init; } = Array.Empty<StoreSetting>();

    public int? Width { get; init; }

    public int? Height { get; init; }

    public bool Fullscreen { get; init; }

    public bool PrintStore { get; init; }

    /// The player bot plays.
    public bool Autoplay { get; init; }

    /// UI elements (their --print-ui paths) to tap through the pointer, in order.
    public IReadOnlyList<string> Taps { get; init; } = [];

    /// With the bot: stop after this many finished levels.
    public int? Levels { get; init; }

    public bool ValidateLevels { get; init; }

    /// Print "store-write KEY KIND VALUE" after every committed write (for the kill harness).
    public bool LogWrites { get; init; }

    /// Print the start-up line after the first frame is shown, then exit (a counted run of one frame).
    public bool ReportStartup { get; init; }

    /// Information lines of the log go to standard error too.
    public bool Verbose { get; init; }

    /// Frames rendered before a screenshot when --frames is not given.
    public const int DefaultScreenshotFrames = 30;

    /// The frames to run: one for the start-up report, else --frames, else 30 for a screenshot, else null (until closed).
    public int? EffectiveFrames => ReportStartup ? 1 : Frames ?? (Screenshot is not null ? DefaultScreenshotFrames : null);
}
