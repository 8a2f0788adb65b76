using System.Diagnostics;
using System.Globalization;
using CsCheck;
using Inkstep.Engine.Assets;
using Inkstep.Reliability;

// inkstep-fuzz [--iter N] [--target NAME] [--seed SEED]
// Runs every reader (or the one named) on N inputs (100 000 by default) and prints what became of them.
var iterations = 100_000L;
string? only = null;
string? seed = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--iter": iterations = long.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--target": only = args[++i]; break;
        case "--seed": seed = args[++i]; break;
        default:
            Console.Error.WriteLine("usage: inkstep-fuzz [--iter N] [--target NAME] [--seed SEED]");
            return 2;
    }
}

var targets = FuzzTargets.All(new AssetStore(AssetStore.Locate())).Where(t => only is null || t.Name == only).ToList();
if (targets.Count == 0)
{
    Console.Error.WriteLine($"no target named {only}; targets: {string.Join(", ", FuzzTargets.All(new AssetStore(AssetStore.Locate())).Select(t => t.Name))}");
    return 2;
}
var failed = 0;
foreach (var target in targets)
{
    var clock = Stopwatch.StartNew();
    try
    {
        target.Inputs.Sample(target.Check, seed: seed, iter: iterations, print: Show);
        Console.WriteLine($"{target.Name,-20} {iterations,8} inputs: {target.Valid,8} read, {target.Refused,8} refused naming {target.File}; {clock.Elapsed.TotalSeconds:0.0} s");
        if (target.Known > 0) Console.WriteLine($"{"",-20} KNOWN FAULT on {target.Known} inputs: {target.KnownFaultNote}");
    }
    catch (Exception e)
    {
        failed++;
        Console.WriteLine($"{target.Name,-20} FAILED after {target.Valid + target.Refused} inputs: {e.Message}");
    }
}
return failed == 0 ? 0 : 1;

static string Show(string input) => input.Length <= 600 ? System.Text.Json.JsonSerializer.Serialize(input) : System.Text.Json.JsonSerializer.Serialize(input[..600]) + "…";
