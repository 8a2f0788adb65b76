using System.Globalization;
using System.Runtime.InteropServices;
using Inkstep.Engine.Logging;
using Inkstep.Engine.Storage;
using Inkstep.Reliability;

// inkstep-killtest run  [--kills N] [--seed N] [--data-dir D] [--program PATH/inkstep.dll] [--verbose] [-- extra victim args]
// inkstep-killtest play --data-dir D [--seed N] [--levels N] [--set section.key=value]… [--hold-after KEY]
// "run" is the kill test; "play" is the game it kills when no --program is named: the game headless in-process
// with the bot, printing one line per committed store write (the program's --log-writes format).
var command = args.Length > 0 ? args[0] : "";
var rest = args.Skip(1).ToList();
return command switch
{
    "run" => RunHarness(rest),
    "play" => Play(rest),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: inkstep-killtest run [--kills N] [--seed N] [--data-dir D] [--program inkstep.dll] [--verbose] [-- extra game args]");
    Console.Error.WriteLine("       inkstep-killtest play --data-dir D [--seed N] [--levels N] [--set section.key=value]... [--hold-after KEY]");
    return 2;
}

static int RunHarness(List<string> args)
{
    var extra = new List<string>();
    var dash = args.IndexOf("--");
    if (dash >= 0)
    {
        extra.AddRange(args.Skip(dash + 1));
        args = args.Take(dash).ToList();
    }
    var kills = 60;
    var seed = 1;
    string? folder = null;
    string? program = null;
    var verbose = false;
    for (var i = 0; i < args.Count; i++)
    {
        switch (args[i])
        {
            case "--kills": kills = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
            case "--seed": seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
            case "--data-dir": folder = Path.GetFullPath(args[++i]); break;
            case "--program": program = Path.GetFullPath(args[++i]); break;
            case "--verbose": verbose = true; break;
            default: return Usage();
        }
    }
    var victim = program is null
        ? VictimCommand.OwnGame(typeof(KillHarness).Assembly.Location, extra)
        : VictimCommand.Program(program, extra);
    var result = new KillHarness(new KillOptions { Command = victim, Kills = kills, Seed = seed, DataFolder = folder, Verbose = verbose }, Console.Out).Run();
    foreach (var problem in result.Problems) Console.WriteLine("PROBLEM " + problem);
    return result.Problems.Count == 0 ? 0 : 1;
}

static int Play(List<string> args)
{
    string? folder = null;
    var seed = 1;
    var levels = 100_000;
    var overrides = new Dictionary<string, string>();
    string? holdAfter = null;
    for (var i = 0; i < args.Count; i++)
    {
        switch (args[i])
        {
            case "--data-dir": folder = Path.GetFullPath(args[++i]); break;
            case "--seed": seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
            case "--levels": levels = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
            case "--set":
                var pair = args[++i];
                var eq = pair.IndexOf('=');
                if (eq <= 0) return Usage();
                overrides[pair[..eq]] = pair[(eq + 1)..];
                break;
            case "--hold-after": holdAfter = args[++i]; break;
            default: return Usage();
        }
    }
    if (folder is null) return Usage();

    // The game's log goes to standard error (warnings and worse, so a long run stays readable); standard output
    // carries only the store's write lines.
    Log.MessageReceived += (text, trace, type) =>
    {
        if (type == LogType.Log) return;
        Console.Error.WriteLine($"[{type}] {text}");
        if (type == LogType.Exception) Console.Error.WriteLine(trace);
    };

    ProgressStore store;
    try
    {
        store = ProgressStore.Open(folder);
    }
    catch (StoreLockedException e)
    {
        Console.Error.WriteLine(e.Message);
        return 3;
    }
    var stop = false;
    using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop = true; });
    using var writes = StoreWriteLog.Attach(store, Console.Out);
    // NOTE: --hold-after widens the moment after a key's write was printed, so that a kill aimed at that line
    // lands before the next write (the kill test's torn pairs). It changes nothing the store does.
    if (holdAfter is not null)
        store.Written += (key, _, _) => { if (key == holdAfter) Thread.Sleep(25); };
    using var game = BotGame.Start(store, folder, seed, overrides);
    var finished = game.Play(levels, () => stop);
    if (!finished)
    {
        Console.Error.WriteLine($"the bot got stuck: {game.Bot.Failure}");
        return 1;
    }
    return 0;
}
