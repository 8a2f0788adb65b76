using System.Globalization;
using Inkstep.Reliability;

// inkstep-soak [--levels N] [--every N] [--seed N] [--profile "failing services"|"consent refused"]
// Plays N levels (1 000 by default) under each fault profile, printing the game's vital signs every hundred.
var levels = 1000;
var every = 100;
var seed = 1;
string? only = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--levels": levels = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--every": every = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--profile": only = args[++i]; break;
        default:
            Console.Error.WriteLine("usage: inkstep-soak [--levels N] [--every N] [--seed N] [--profile NAME]");
            return 2;
    }
}
var failed = 0;
foreach (var profile in SoakProfile.All.Where(p => only is null || p.Name == only))
{
    var result = SoakRun.Run(profile, levels, every, seed, Console.Out);
    if (result.Problems.Count > 0) failed++;
    Console.WriteLine();
}
return failed == 0 ? 0 : 1;
