/*
 * Reads the options, builds the wanted targets and then goes one of two ways. With --input each
 * target reads that one text and the exit code is 0 whatever the outcome; otherwise the targets
 * are sampled one after another, a failure in one does not stop the next, and the exit code is 1
 * if any failed. Wrong usage or an unknown target gives 2.
 */
using System.Diagnostics;
using System.Globalization;
using CsCheck;
using Inkstep.Engine.Assets;
using Inkstep.Reliability;

// inkstep-fuzz [--iter N] [--target NAME] [--seed SEED] [--input FILE]
// Runs every reader (or the one named) on N inputs (100 000 by default) and prints what became of them;
// --input runs the named reader on one file's text and prints any exception in full.
var iterations = 100_000L;
string? only = null;
string? seed = null;
string? input = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // Stepping i here takes the value and moves past it, so the loop next sees an option.
        case "--iter": iterations = long.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--target": only = args[++i]; break;
        case "--seed": seed = args[++i]; break;
        case "--input": input = args[++i]; break;
        default:
            Console.Error.WriteLine("usage: inkstep-fuzz [--iter N] [--target NAME] [--seed SEED] [--input FILE]");
            return 2;
    }
}

var targets = FuzzTargets.All(new AssetStore(AssetStore.Locate())).Where(t => only is null || t.Name == only).ToList();
if (targets.Count == 0)
{
    Console.Error.WriteLine($"no target named {only}; targets: {string.Join(", ", FuzzTargets.All(new AssetStore(AssetStore.Locate())).Select(t => t.Name))}");
    return 2;
}
if (input is not null)
{
    var text = File.ReadAllText(input);
    foreach (var target in targets)
    {
        try
        {
            target.Check(text);
            // Each target reads just once on this path, so a count above zero means this text was
            // accepted.
            Console.WriteLine($"{target.Name}: {(target.Valid > 0 ? "read" : "refused")}");
        }
        catch (Exception e)
        {
            Console.WriteLine($"{target.Name}: {e}");
        }
    }
    return 0;
}
var failed = 0;
foreach (var t in targets)
{
    using var target = t;
    var clock = Stopwatch.StartNew();
    try
    {
        // A failing check makes Sample throw, with the seed to replay it in the message.
        target.Inputs.Sample(target.Check, seed: seed, iter: iterations, print: Show);
        Console.WriteLine($"{target.Name,-20} {iterations,8} inputs: {target.Valid,8} read, {target.Refused,8} refused naming {target.File}; {clock.Elapsed.TotalSeconds:0.0} s");
    }
    catch (Exception e)
    {
        failed++;
        // Counts only checks that returned; one that threw adds to neither counter.
        Console.WriteLine($"{target.Name,-20} FAILED after {target.Valid + target.Refused} inputs: {e.Message}");
        if (e.InnerException is { } inner) Console.WriteLine(inner);
    }
}
return failed == 0 ? 0 : 1;

// Serializing escapes line breaks and control characters, so an input prints on one line; beyond
// 600 characters it is cut.
static string Show(string? input) => input is null ? "(none)" : input.Length <= 600 ? System.Text.Json.JsonSerializer.Serialize(input) : System.Text.Json.JsonSerializer.Serialize(input[..600]) + "…";
