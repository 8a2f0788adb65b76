using System.Diagnostics;
using Inkstep.Engine.Storage;

// Writes "CurLevel" = 1, 2, 3, … into the store in the given folder and prints each number only after SetInt
// has returned, so a test can kill this process at any moment and check that nothing it printed was lost.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Inkstep.StoreProbe DATA_FOLDER");
    return 2;
}

ProgressStore store;
try
{
    store = ProgressStore.Open(args[0]);
}
catch (StoreLockedException e)
{
    Console.Error.WriteLine(e.Message);
    return 3;
}

using (store)
{
    // A probe whose test died must not write forever.
    var running = Stopwatch.StartNew();
    var output = Console.Out;
    for (var level = 1; running.Elapsed < TimeSpan.FromSeconds(30); level++)
    {
        store.SetInt("CurLevel", level);
        output.WriteLine(level);
        output.Flush();
    }
}
return 0;
