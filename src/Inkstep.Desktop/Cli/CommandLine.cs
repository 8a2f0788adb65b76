/*
 * Turns the program's arguments into a checked, typed DesktopOptions. The constructor registers
 * the option fields on one root command and attaches validators to single options and to
 * combinations of them. Parse gathers their messages in the ParseResult, and Bind then reads the
 * values out, so the caller has to look at the errors between the two calls. The static TryParse
 * helpers serve both stages: validators use their error text, Bind their values. Bind passes over
 * a size, override or store setting that fails its helper without a word, so a skipped error check
 * would lose it silently.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using Inkstep.Desktop.Hosting;

namespace Inkstep.Desktop.Cli;

/// The program's options (System.CommandLine 2.0). To add one: declare it below, add it in the constructor's
/// list, give DesktopOptions a property for it and set that in <see cref="Bind"/>; Program.Run acts on it.
public sealed class CommandLine
{
    /// <summary>
    /// Both minimums feed the help text of --size as well as the check in TryParseSize, so changing
    /// them here keeps the two in step.
    /// </summary>
    public const int MinWidth = 270;
    public const int MinHeight = 480;

    public readonly Option<string?> DataDir = new("--data-dir")
    {
        Description = "Folder of the saved progress (default: $INKSTEP_DATA_DIR, $XDG_DATA_HOME/inkstep or ~/.local/share/inkstep).",
        HelpName = "DIR",
    };

    public readonly Option<bool> AllowSharedDataDir = new("--allow-shared-data-dir")
    {
        Description = "Use a data folder that others may write into, or that belongs to another user (refused without it).",
    };

    public readonly Option<string?> Scene = new("--scene")
    {
        Description = "Start in this scene, by name or build index (Showcase shows every kind of drawing).",
        HelpName = "NAME|INDEX",
    };

    /// <summary>
    /// Nullable, so that an absent option stays apart from a number; the validator refuses values
    /// below 1.
    /// </summary>
    public readonly Option<int?> Frames = new("--frames")
    {
        Description = "Stop after this many frames and exit 0. Frames are then a fixed 1/60 s, so runs repeat.",
        HelpName = "N",
    };

    public readonly Option<string?> Screenshot = new("--screenshot")
    {
        Description = "Save a PNG of the last frame to exactly this path, then exit (after 30 frames unless --frames says otherwise).",
        HelpName = "FILE",
    };

    public readonly Option<string?> PrintUi = new("--print-ui")
    {
        Description = "After the last frame, write what the screen shows as one JSON object to this file: the scene, the window's size and every UI element drawn (name, kind, text, window rectangle, visible, interactable).",
        HelpName = "FILE",
    };

    public readonly Option<bool> Headless = new("--headless")
    {
        Description = "Run without a window: fixed 1/60 s frames as fast as possible.",
    };

    public readonly Option<int?> Seed = new("--seed")
    {
        Description = "Seed of the game's random source, for repeatable runs.",
        HelpName = "N",
    };

    /// <summary>
    /// Each value needs its own --set: with several arguments per token turned off, a second value
    /// after the first is not taken as part of this option. The form is checked by
    /// TryParseOverride.
    /// </summary>
    public readonly Option<string[]> Set = new("--set")
    {
        Description = "Override a configuration value (repeatable), e.g. --set game.storePageUrl=https://example.org.",
        HelpName = "SECTION.KEY=VALUE",
        Arity = ArgumentArity.OneOrMore,
        AllowMultipleArgumentsPerToken = false,
    };

    /// <summary>
    /// Repeated in the same way as --set, but each text goes through StoreSetting.TryParse.
    /// </summary>
    public readonly Option<string[]> StoreSet = new("--store-set")
    {
        Description = "Write a value into the store before the game starts (repeatable); KIND is int, float or text.",
        HelpName = "KEY=KIND:VALUE",
        Arity = ArgumentArity.OneOrMore,
        AllowMultipleArgumentsPerToken = false,
    };

    public readonly Option<string?> Size = new("--size")
    {
        Description = $"Window size in pixels (default 540x960, at least {MinWidth}x{MinHeight}).",
        HelpName = "WxH",
    };

    public readonly Option<bool> Fullscreen = new("--fullscreen")
    {
        Description = "Start full screen, as F11 does (a borderless window over the monitor; the game keeps its portrait shape, with bars beside it).",
    };

    public readonly Option<bool> Verbose = new("--verbose")
    {
        Description = "Copy the log's information lines to standard error too (without it: warnings and errors only; the log file has everything). With --validate-levels: list every level's difficulty first.",
    };

    public readonly Option<bool> PrintStore = new("--print-store")
    {
        Description = "Print every stored key with its kind and value as one JSON object, then exit.",
    };

    public readonly Option<bool> Autoplay = new("--autoplay")
    {
        Description = "Let the player bot play, through the pointer only (--set autoplay.watchRewarded=true for videos, autoplay.slips=P for wrong moves put right; see docs/desktop.md).",
    };

    /// <summary>
    /// The order on the command line is kept: Bind hands the array over as it was parsed.
    /// </summary>
    public readonly Option<string[]> Tap = new("--tap")
    {
        Description = "Tap the UI element with this --print-ui path through the pointer (repeatable, in order), each as soon as a click at its centre would reach it (PATH@N: not before frame N), e.g. --tap HUD/SettingsButton.",
        HelpName = "PATH[@N]",
        Arity = ArgumentArity.OneOrMore,
        AllowMultipleArgumentsPerToken = false,
    };

    public readonly Option<int?> Levels = new("--levels")
    {
        Description = "With --autoplay: stop with exit code 0 after N finished levels.",
        HelpName = "N",
    };

    public readonly Option<bool> ValidateLevels = new("--validate-levels")
    {
        Description = "Check every level file under assets/levels; one line per fault, exit code 0 when all are sound.",
    };

    public readonly Option<bool> LogWrites = new("--log-writes")
    {
        Description = "Print a line to standard output after each store write has been committed.",
    };

    public readonly Option<bool> ReportStartup = new("--report-startup")
    {
        Description = "Print \"startup first_frame_ms=N peak_rss_kb=N\" once the first frame is shown, then exit 0 (for the start-up benchmark).",
    };

    public CommandLine()
    {
        Root = new RootCommand("Inkstep: draw each figure in one stroke.");
        // An option missing from this list would be unknown to the parser even though its field
        // exists. The cast to the base type Option lets options of different value types share one
        // span.
        foreach (Option option in (ReadOnlySpan<Option>)[DataDir, AllowSharedDataDir, Scene, Frames, Screenshot, PrintUi, Headless, Seed, Set, StoreSet, Size, Fullscreen, PrintStore, Autoplay, Tap, Levels, ValidateLevels, LogWrites, ReportStartup, Verbose])
            Root.Options.Add(option);

        // Validators read the raw tokens: a value that did not even convert has its own error already.
        Frames.Validators.Add(r =>
        {
            // "0" converts and gets this error; "abc" or a number too large for an int fails
            // TryParse and is passed over here, which avoids reporting it twice.
            foreach (var t in r.Tokens)
                if (int.TryParse(t.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n < 1) r.AddError("--frames must be at least 1.");
        });
        Levels.Validators.Add(r =>
        {
            foreach (var t in r.Tokens)
                if (int.TryParse(t.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n < 1) r.AddError("--levels must be at least 1.");
        });
        Screenshot.Validators.Add(r =>
        {
            // An empty or blank string is still a valid string to the parser, so it has to be
            // refused here.
            foreach (var t in r.Tokens) if (string.IsNullOrWhiteSpace(t.Value)) r.AddError("--screenshot needs a file path.");
        });
        PrintUi.Validators.Add(r =>
        {
            foreach (var t in r.Tokens) if (string.IsNullOrWhiteSpace(t.Value)) r.AddError("--print-ui needs a file path.");
        });
        Size.Validators.Add(r =>
        {
            // The messages of TryParseSize already name --size, so they are added unchanged.
            foreach (var t in r.Tokens) if (!TryParseSize(t.Value, out _, out _, out var error)) r.AddError(error);
        });
        Set.Validators.Add(r =>
        {
            foreach (var t in r.Tokens) if (!TryParseOverride(t.Value, out _, out _, out var error)) r.AddError(error);
        });
        StoreSet.Validators.Add(r =>
        {
            // The option's name is put in front here, whereas the helpers for --size and --set
            // write it into their own messages.
            foreach (var t in r.Tokens) if (!StoreSetting.TryParse(t.Value, out _, out var error)) r.AddError($"--store-set: {error}");
        });
        // --version prints the game's version, whoever hosts the parser (tests run it inside a test host).
        foreach (var option in Root.Options)
            if (option is VersionOption version) version.Action = new PrintVersion();
        // Rules between options sit on the root command because they need the values of several
        // options at once. Each is tested independently, so one command line can collect several
        // of these errors.
        Root.Validators.Add(r =>
        {
            if (r.GetValue(Headless) && r.GetValue(Screenshot) is not null) r.AddError("--screenshot needs a window; it cannot be used with --headless.");
            if (r.GetValue(Headless) && r.GetValue(Fullscreen)) r.AddError("--fullscreen needs a window; it cannot be used with --headless.");
            // Only this direction is enforced: --autoplay without --levels is accepted.
            if (r.GetValue(Levels) is not null && !r.GetValue(Autoplay)) r.AddError("--levels goes with --autoplay.");
            // The length pattern covers both a null and an empty array, so the rule applies only
            // when at least one tap was given.
            if (r.GetValue(Tap) is { Length: > 0 } && r.GetValue(Autoplay)) r.AddError("--tap cannot be used with --autoplay: the bot owns the pointer.");
            if (r.GetValue(Headless) && r.GetValue(ReportStartup)) r.AddError("--report-startup needs a window; it cannot be used with --headless.");
        });
    }

    public RootCommand Root { get; }

    /// <summary>
    /// Bad input does not throw here; it shows up in the Errors of the result.
    /// </summary>
    public ParseResult Parse(IReadOnlyList<string> args) => Root.Parse(args);

    /// The typed options of a parse without errors.
    public DesktopOptions Bind(ParseResult result)
    {
        // Width and height are set together or both stay null, which means no --size was given.
        int? width = null, height = null;
        if (result.GetValue(Size) is { } size && TryParseSize(size, out var w, out var h, out _)) { width = w; height = h; }
        // Keys are compared by exact case, and a later --set of the same key replaces the earlier
        // one: a.b=1 followed by a.b=2 leaves 2.
        var overrides = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var s in result.GetValue(Set) ?? [])
            if (TryParseOverride(s, out var key, out var value, out _)) overrides[key] = value;
        // A list, unlike the overrides above: settings keep their order on the command line, and
        // repeated keys all stay in it.
        var settings = new List<StoreSetting>();
        foreach (var s in result.GetValue(StoreSet) ?? [])
            if (StoreSetting.TryParse(s, out var setting, out _)) settings.Add(setting!);
        return new DesktopOptions
        {
            DataDir = result.GetValue(DataDir),
            AllowSharedDataDir = result.GetValue(AllowSharedDataDir),
            Scene = result.GetValue(Scene),
            Frames = result.GetValue(Frames),
            Screenshot = result.GetValue(Screenshot),
            PrintUi = result.GetValue(PrintUi),
            Headless = result.GetValue(Headless),
            Seed = result.GetValue(Seed),
            ConfigOverrides = overrides,
            StoreSettings = settings,
            Width = width,
            Height = height,
            Fullscreen = result.GetValue(Fullscreen),
            PrintStore = result.GetValue(PrintStore),
            Autoplay = result.GetValue(Autoplay),
            Levels = result.GetValue(Levels),
            Taps = result.GetValue(Tap) ?? [],
            ValidateLevels = result.GetValue(ValidateLevels),
            LogWrites = result.GetValue(LogWrites),
            ReportStartup = result.GetValue(ReportStartup),
            Verbose = result.GetValue(Verbose),
        };
    }

    /// <summary>
    /// Takes the place of the library's own version action. It runs when the parse result is
    /// invoked; parsing alone prints nothing.
    /// </summary>
    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            // Writes to the output of the invocation's configuration instead of Console directly,
            // so a caller that sets another writer receives the text.
            parseResult.InvocationConfiguration.Output.WriteLine(PlatformFacts.AppVersion);
            return ExitCodes.Ok;
        }
    }

    /// <summary>
    /// Reads WIDTHxHEIGHT with a small or capital x. The numbers count only when the result is
    /// true: "540xabc" returns false with width already 540, and a size out of range also leaves
    /// its numbers in place. On success the error is empty.
    /// </summary>
    public static bool TryParseSize(string text, out int width, out int height, out string error)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        // NumberStyles.None admits digits only, so signs and spaces are refused, as are a missing
        // side and a third part such as 540x960x2.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height))
        {
            error = $"--size '{text}' is not WIDTHxHEIGHT, e.g. 540x960.";
            return false;
        }
        // The limits themselves are allowed: 270x480 passes, 269x480 does not, and either side may
        // go up to 16384.
        if (width < MinWidth || height < MinHeight || width > 16384 || height > 16384)
        {
            error = $"--size {text} is out of range: the window is at least {MinWidth}x{MinHeight}.";
            return false;
        }
        error = string.Empty;
        return true;
    }

    /// <summary>
    /// Splits SECTION.KEY=VALUE at the first equals sign. The key returned keeps its section, as in
    /// game.x, and is not looked up anywhere, so an unknown name passes this check.
    /// </summary>
    public static bool TryParseOverride(string text, out string key, out string value, out string error)
    {
        key = value = string.Empty;
        var eq = text.IndexOf('=');
        // Only the text before the equals sign is searched, so a dot in the value cannot stand in
        // for the one in the key. For game.x=1.5, eq is 6 and dot is 4.
        var dot = eq < 0 ? -1 : text.IndexOf('.', 0, eq);
        // A dot at 0 means an empty section and -1 means no dot at all; a dot right before the
        // equals sign means an empty key. For "a.=1", dot is 1 and eq - 1 is 1, so it is refused.
        if (eq < 0 || dot <= 0 || dot >= eq - 1)
        {
            error = $"--set '{text}' is not SECTION.KEY=VALUE.";
            return false;
        }
        key = text[..eq];
        // The value is everything after the first equals sign: it may contain more of them, and it
        // may be empty, as in "a.b=".
        value = text[(eq + 1)..];
        error = string.Empty;
        return true;
    }
}
