using System.Diagnostics;
using Inkstep.Engine.Storage;

namespace Inkstep.Bench.Store;

/// The saved-progress store: how long a committed write and a read take (p50 and p99).
public static class StoreBench
{
    public static void Run(bool quick, Report report)
    {
        var folder = Directory.CreateTempSubdirectory("inkstep-bench-store-").FullName;
        try
        {
            using var store = ProgressStore.Open(folder);
            var n = quick ? 2000 : 10000;
            for (var i = 0; i < 200; i++) store.SetInt("Warm", i);
            var writes = new double[n];
            var watch = new Stopwatch();
            for (var i = 0; i < n; i++)
            {
                watch.Restart();
                store.SetInt("CurLevel", i + 1);
                watch.Stop();
                writes[i] = watch.Elapsed.TotalMilliseconds;
            }
            var reads = new double[n];
            var sum = 0;
            for (var i = 0; i < n; i++)
            {
                watch.Restart();
                sum += store.GetInt("CurLevel", 1);
                watch.Stop();
                reads[i] = watch.Elapsed.TotalMilliseconds * 1000.0;
            }
            Array.Sort(writes);
            Array.Sort(reads);
            var p99 = writes[(int)(n * 0.99)];
            report.Line("store.set_p50", writes[n / 2], "ms", "report", true);
            report.Line("store.set_p99", p99, "ms", "< 0.5", p99 < 0.5);
            report.Line("store.get_p50", reads[n / 2], "us", "report", sum > 0);
            report.Line("store.get_p99", reads[(int)(n * 0.99)], "us", "report", true);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
