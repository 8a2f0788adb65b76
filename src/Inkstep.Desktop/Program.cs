using System.CommandLine;
using Inkstep.Desktop.Cli;
using Inkstep.Desktop.Hosting;
using Inkstep.Desktop.Render;
using Inkstep.Desktop.Render.Text;
using Inkstep.Desktop.Showcase;
using Inkstep.Desktop.Window;
using Inkstep.Engine.Assets;
using Inkstep.Engine.Storage;
using Inkstep.Game.Core;

namespace Inkstep.Desktop;

public static class Program
{
    public static int Main(string[] args) => Execute(args, Console.Out, Console.Error);

    /// Parses the command line and runs what it asks for; the exit code is one of <see cref="ExitCodes"/>.
    public static int Execute(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var cli = new CommandLine();
        var parsed = cli.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) stderr.WriteLine($"inkstep: {e.Message}");
            stderr.WriteLine("Try 'inkstep --help'.");
            return ExitCodes.Usage;
        }
        // --help and --version answer by themselves.
        if (parsed.Action is not null) return parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
        return Run(cli.Bind(parsed), stdout, stderr);
    }

    public static int Run(DesktopOptions options, TextWriter stdout, TextWriter stderr)
    {
        ConsoleLog.Attach(stderr, options.Verbose);
        using var fileLog = OpenLog(stderr);
        Engine.Logging.Log.Info($"Inkstep {PlatformFacts.AppVersion} starting on {System.Runtime.InteropServices.RuntimeInformation.OSDescription} ({System.Runtime.InteropServices.RuntimeInformation.OSArchitecture}) (process {Environment.ProcessId}).");
        return RunGame(options, stdout, stderr);
    }

    /// The log file in the state folder; a run goes on without it when it cannot be opened.
    private static FileLog? OpenLog(TextWriter stderr)
    {
        try
        {
            return FileLog.Open(AppFolders.State(), errors: stderr);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            stderr.WriteLine($"inkstep: the log file cannot be opened ({e.Message}); logging to standard error only.");
            return null;
        }
    }

    // No folder at all (no home folder and nothing set): the game still plays, from memory, and says so.
    private static string? ResolveDataFolder(string? commandLineDir)
    {
        try
        {
            return AppFolders.Data(commandLineDir);
        }
        catch (InvalidOperationException e)
        {
            Engine.Logging.Log.Error($"{e.Message} This run keeps progress in memory only.");
            return null;
        }
    }

    private static int RunGame(DesktopOptions options, TextWriter stdout, TextWriter stderr)
    {
        if (options.Screenshot is { } shot && !Screenshot.CheckWritable(shot, out var why))
        {
            stderr.WriteLine($"inkstep: {why}");
            return ExitCodes.Usage;
        }

        if (options.PrintUi is { } report && !UiPrint.CheckWritable(report, out var whyNot))
        {
            stderr.WriteLine($"inkstep: {whyNot}");
            return ExitCodes.Usage;
        }

        if (options.ValidateLevels) return LevelCheck.Run(stdout, stderr, options.Verbose);

        AssetStore assets;
        ProgressStore store;
        string? dataFolder;
        try
        {
            assets = new AssetStore(AssetStore.Locate());
            dataFolder = ResolveDataFolder(options.DataDir);
            store = dataFolder is null
                ? ProgressStore.InMemory(notSavedBecause: Inkstep.Engine.Storage.SaveReasons.NoFolder)
                : ProgressStore.Open(dataFolder, options.AllowSharedDataDir);
        }
        catch (StoreLockedException e)
        {
            stderr.WriteLine($"inkstep: {e.Message}");
            return ExitCodes.StoreLocked;
        }
        catch (SharedDataFolderException e)
        {
            stderr.WriteLine($"inkstep: {e.Message}");
            return ExitCodes.SharedDataFolder;
        }
        catch (Exception e) when (e is DirectoryNotFoundException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"inkstep: {e.Message}");
            return ExitCodes.Failure;
        }

        // A window's icon is drawn in the background meanwhile.
        using var icon = options.Headless || options.PrintStore ? null : WindowIcon.Start(assets);
        using (store)
        {
            using var writes = options.LogWrites ? StoreWriteLog.Attach(store, stdout) : null;
            // Values from the command line are written after the first start's one-time wipe, which would
            // otherwise discard them on a fresh data folder.
            if (options.StoreSettings.Count > 0) Inkstep.Game.Core.GameStart.WipeOnce(store);
            foreach (var setting in options.StoreSettings) setting.ApplyTo(store);
            if (options.PrintStore)
            {
                stdout.WriteLine(StorePrinter.ToJson(store));
                return ExitCodes.Ok;
            }
            // With a window, the game is made on a worker while the main thread opens the window, which takes
            // longer than everything else before the first frame; the game's errors still come first.
            var building = options.Headless ? null : Task.Run(() => Build(store, assets, dataFolder, options, stderr));
            GameWindow.Opened? window = null;
            try
            {
                if (building is not null) window = GameWindow.Open(options, stderr);
                var game = building is null ? Build(store, assets, dataFolder, options, stderr) : building.GetAwaiter().GetResult();
                using var engine = game.Engine;
                if (game.Error is { } error)
                {
                    stderr.WriteLine($"inkstep: {error}");
                    return ExitCodes.Usage;
                }
                if (options.Headless) return HeadlessRunner.Run(engine, game.First, options, stderr, game.Autoplay);
                if (window is null)
                {
                    stderr.WriteLine(GameWindow.NoWindowMessage);
                    return ExitCodes.NoWindow;
                }
                var opened = window;
                window = null;
                return GameWindow.Run(opened, engine, assets, game.Fonts!, game.First, options, stdout, stderr, game.Autoplay, icon);
            }
            catch (Exception e) when (e is AssetException or InvalidDataException)
            {
                stderr.WriteLine($"inkstep: {e.Message}");
                return ExitCodes.Failure;
            }
            finally
            {
                window?.Dispose();
            }
        }
    }

    /// The game made and ready to play: its engine, the scene to start in, the bot if it plays, and (with a
    /// window) the fonts; or the command line's mistake, with the engine to close.
    private sealed record BuiltGame(Inkstep.Engine.GameEngine Engine, SceneChoice First, Autoplay? Autoplay, FontLibrary? Fonts, string? Error);

    private static BuiltGame Build(ProgressStore store, AssetStore assets, string? dataFolder, DesktopOptions options, TextWriter stderr)
    {
        var engine = InkstepGame.Create(new GameStartOptions
        {
            Store = store,
            Assets = assets,
            Platform = PlatformFacts.Create(),
            Seed = options.Seed ?? Environment.TickCount,
            ConfigOverrides = options.ConfigOverrides,
            DataFolder = dataFolder,
        });
        try
        {
            engine.Scenes.AddExtra(ShowcaseScene.Name, scene => ShowcaseScene.Build(scene));
            if (!SceneChoice.TryResolve(engine, options.Scene, InkstepGame.FirstScene, out var first, out var error))
                return new BuiltGame(engine, default, null, null, error);
            var autoplay = Autoplay.For(engine, options, stderr);
            if (options.Headless) return new BuiltGame(engine, first, autoplay, null, null);
            var fonts = FontLibrary.Load(assets);
            engine.Services.Register<Inkstep.Engine.UI.ITextMeasurer>(new FontTextMeasurer(fonts));
            return new BuiltGame(engine, first, autoplay, fonts, null);
        }
        catch
        {
            engine.Dispose();
            throw;
        }
    }
}
