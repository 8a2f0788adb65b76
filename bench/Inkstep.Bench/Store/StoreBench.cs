/*
 * Times the progress store on a throwaway folder and reports p50 and p99 for writes and reads,
 * plus the bytes that repeated reads allocate. Run first times n writes and then n reads of the
 * same key, one sample per call, and sorts the samples only after all measuring is done. ReadMany
 * supplies the mixed reads for the allocation check.
 */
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
            // Warm-up on a separate key, so that first-call costs such as JIT compilation stay out
            // of the samples.
            for (var i = 0; i < 200; i++) store.SetInt("Warm", i);
            var writes = new double[n];
            var watch = new Stopwatch();
            for (var i = 0; i < n; i++)
            {
                watch.Restart();
                // The value differs from the previous one each time, so no timed write repeats
                // what is already stored.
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
                // Milliseconds times 1000 gives microseconds, the unit reported for reads.
                reads[i] = watch.Elapsed.TotalMilliseconds * 1000.0;
            }
            // Reads come from memory: a thousand rounds of them, once warm, allocate nothing.
            store.SetFloat("PenSliderVal", 0.5f);
            store.SetString("RewardForTheVideo", "Pen");
            // Ten untimed rounds come before the allocation counter is read, so one-time
            // allocations are not counted.
            var warm = ReadMany(store, 10);
            var before = GC.GetAllocatedBytesForCurrentThread();
            warm += ReadMany(store, 1000);
            var readBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            report.Line("store.get_1000_alloc", readBytes, "B", "0", readBytes == 0 && warm != 0f);
            Array.Sort(writes);
            Array.Sort(reads);
            // With n = 2000 this is index 1980 of the ascending samples.
            var p99 = writes[(int)(n * 0.99)];
            report.Line("store.set_p50", writes[n / 2], "ms", "report", true);
            report.Line("store.set_p99", p99, "ms", "< 0.5", p99 < 0.5);
            report.Line("store.get_p50", reads[n / 2], "us", "report", sum > 0);
            report.Line("store.get_p99", reads[(int)(n * 0.99)], "us", "report", true);
        }
        finally
        {
            // The store was declared inside the try block, so it is already disposed here. A
            // folder that cannot be deleted because of an IOException is left behind.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static float ReadMany(ProgressStore store, int times)
    {
        var sum = 0f;
        for (var i = 0; i < times; i++)
        {
            sum += store.GetInt("CurLevel", 1) + store.GetFloat("PenSliderVal") + store.GetString("RewardForTheVideo").Length;
            // A key read as another kind, a key that is not there, and a look whether one is.
            sum += store.GetInt("PenSliderVal", 1) + store.GetInt("absent") + (store.HasKey("Gems") ? 1 : 0);
        }
        return sum;
    }
}
