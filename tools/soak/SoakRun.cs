using System.Diagnostics;
using System.Text.Json;
using Inkstep.Engine;
using Inkstep.Engine.Logging;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Storage;
using Inkstep.Services.EventLog;
using Inkstep.Services.Hosting;

namespace Inkstep.Reliability;

/// The bot plays many levels headless on a real data folder under one <see cref="SoakProfile"/>. Checked: every
/// level is finished, nothing throws, the calls and timers waiting to run stay bounded, memory and live object
/// counts stay flat, and the saved progress agrees with the event log the services wrote.
public static class SoakRun
{
    /// Events kept in memory during a soak. The file keeps every one; memory keeping the last 50 000 (the
    /// game's own limit) would hide a leak behind a list that is still filling up.
    public const int EventsKeptInMemory = 2_000;

    public static SoakResult Run(SoakProfile profile, int levels, int reportEvery, int seed, TextWriter report)
    {
        var folder = Directory.CreateTempSubdirectory("inkstep-soak-").FullName;
        var result = new SoakResult { Profile = profile.Name, DataFolder = folder };
        var clock = Stopwatch.StartNew();
        void OnLog(string text, string trace, LogType type)
        {
            if (type == LogType.Exception) lock (result) result.Problems.Add($"exception: {text}\n{trace}");
            else if (type == LogType.Error) lock (result) result.Errors.Add(text);
        }
        Log.MessageReceived += OnLog;
        try
        {
            var store = ProgressStore.Open(folder);
            profile.Prepare?.Invoke(store);
            using (var game = BotGame.Start(store, folder, seed, profile.Overrides))
            {
                game.Engine.Services.Get<EventRecorder>().MaxKept = EventsKeptInMemory;
                report.WriteLine($"soak \"{profile.Name}\": {levels} levels, seed {seed}, data folder {folder}");
                var finished = game.Play(levels, afterLevel: level =>
                {
                    if (level % reportEvery != 0) return;
                    var sample = Sample(game, level);
                    result.Samples.Add(sample);
                    report.WriteLine(sample);
                });
                if (!finished) result.Problems.Add($"the bot got stuck after {game.Bot.LevelsFinished} levels: {game.Bot.Failure}");
                result.LevelsFinished = game.Bot.LevelsFinished;
                result.Frames = game.Frames;
                // Let the last level's next button advance the level, so the store and the log are read at rest.
                var target = game.Engine.Store.GetInt("CurLevel", 1) + 1;
                for (var i = 0; i < 60 * 60 && game.Engine.Store.GetInt("CurLevel", 1) < target && game.Bot.Failure is null; i++) game.Step();
            }
            using (var reopened = ProgressStore.Open(folder))
            {
                result.CurLevel = reopened.GetInt("CurLevel", 1);
                result.Gems = reopened.GetInt("Gems");
            }
        }
        finally
        {
            Log.MessageReceived -= OnLog;
        }
        ReadEventLog(Path.Combine(folder, EventLogWriter.FileName), result);
        Judge(result, levels);
        foreach (var forbidden in profile.ForbiddenEvents)
            if (result.Count(forbidden) > 0) result.Problems.Add($"the event log has {result.Count(forbidden)} \"{forbidden}\" events");
        result.Elapsed = clock.Elapsed;
        report.WriteLine(result.Summary());
        foreach (var problem in result.Problems) report.WriteLine("PROBLEM " + problem);
        if (result.Problems.Count == 0) TryDelete(folder);
        return result;
    }

    public static SoakSample Sample(BotGame game, int level)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var engine = game.Engine;
        return new SoakSample(
            level,
            game.Frames,
            GC.GetTotalMemory(forceFullCollection: true),
            engine.BehaviourCount,
            CountObjects(engine.Scenes.ActiveScene.Roots),
            CountObjects(engine.Scenes.Persistent.Roots),
            engine.Scheduler.RunningCount,
            engine.Scheduler.PendingCallCount,
            engine.Services.Get<ServiceClock>().PendingCount,
            engine.Services.Get<EventRecorder>().Events.Count);
    }

    private static int CountObjects(IReadOnlyList<GameObject> roots)
    {
        var count = 0;
        var stack = new Stack<Transform>();
        foreach (var root in roots) if (root.IsAlive) stack.Push(root.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            count++;
            for (var i = 0; i < t.ChildCount; i++) stack.Push(t.GetChild(i));
        }
        return count;
    }

    /// Tallies the event log and keeps what the store must agree with.
    private static void ReadEventLog(string path, SoakResult result)
    {
        if (!File.Exists(path))
        {
            result.Problems.Add($"no event log at {path}");
            return;
        }
        foreach (var line in File.ReadLines(path))
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            var service = e.GetProperty("service").GetString();
            var name = e.GetProperty("event").GetString();
            result.EventCounts[$"{service} {name}"] = result.EventCounts.GetValueOrDefault($"{service} {name}") + 1;
            switch (service, name)
            {
                case ("ad-network", "load-failed"):
                    var code = e.GetProperty("code").GetInt32();
                    result.LoadFailures[code] = result.LoadFailures.GetValueOrDefault(code) + 1;
                    break;
                case ("app-analytics", "remote-fetch") when e.GetProperty("status").GetString() != "Success":
                    result.RemoteFetchFailures++;
                    break;
                case ("app-analytics", "level-end"):
                    result.LevelEnds.Add(int.Parse(e.GetProperty("levelName").GetString()!["Level-".Length..], System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case ("social", "app-event") when e.GetProperty("name").GetString() == "Level skiped":
                    result.Skips.Add(e.GetProperty("params").GetProperty("Number").GetInt32());
                    break;
                case ("game-analytics", "progression") when e.GetProperty("status").GetString() == "Complete":
                    result.ProgressionCompletes.Add(int.Parse(e.GetProperty("name").GetString()!["Level_".Length..], System.Globalization.CultureInfo.InvariantCulture));
                    break;
            }
        }
    }

    private static void Judge(SoakResult result, int levels)
    {
        if (result.LevelsFinished < levels) result.Problems.Add($"only {result.LevelsFinished} of {levels} levels were finished");
        // The bot starts at level 1; each finished level advances one, and so does each level skipped by video.
        if (result.CurLevel < result.LevelsFinished + 1)
            result.Problems.Add($"the store holds \"CurLevel\" {result.CurLevel} after {result.LevelsFinished} finished levels");

        var samples = result.Samples;
        if (samples.Count >= 2)
        {
            var maxPending = samples.Max(s => s.Pending);
            if (maxPending > SoakResult.PendingBound) result.Problems.Add($"{maxPending} calls and timers were waiting at once (bound {SoakResult.PendingBound})");
            // Flat: the second half never rises clearly above the first. The first sample is after warm-up.
            var half = samples.Count / 2;
            var early = samples.Take(Math.Max(half, 1)).ToList();
            var late = samples.Skip(Math.Max(half, 1)).ToList();
            var memory = early.Max(s => s.ManagedBytes);
            if (late.Max(s => s.ManagedBytes) > memory * 1.25 + 2 * 1024 * 1024)
                result.Problems.Add($"memory grew from {memory / 1048576.0:0.0} MB to {late.Max(s => s.ManagedBytes) / 1048576.0:0.0} MB");
            // Behaviours and scene objects are judged by the fewest of each half: a sample can land while a long
            // figure's painted lines are on the board, which is no leak, but what leaks stays in every sample.
            if (late.Min(s => s.Behaviours) > early.Min(s => s.Behaviours) * 1.25 + 10)
                result.Problems.Add($"live behaviours grew from {early.Min(s => s.Behaviours)} to {late.Min(s => s.Behaviours)}");
            if (late.Min(s => s.SceneObjects) > early.Min(s => s.SceneObjects) * 1.25 + 10)
                result.Problems.Add($"scene objects grew from {early.Min(s => s.SceneObjects)} to {late.Min(s => s.SceneObjects)}");
            if (late.Max(s => s.KeptAliveObjects) > early.Max(s => s.KeptAliveObjects))
                result.Problems.Add($"kept-alive objects grew from {early.Max(s => s.KeptAliveObjects)} to {late.Max(s => s.KeptAliveObjects)}");
            if (late.Max(s => s.Routines) > early.Max(s => s.Routines) + 10)
                result.Problems.Add($"running routines grew from {early.Max(s => s.Routines)} to {late.Max(s => s.Routines)}");
        }

        // The store and the event log tell the same story: every level below "CurLevel" was either ended or
        // skipped, once, and none above it. App analytics and game analytics report only after the consent
        // answer, so their logs may begin a level later.
        CheckLevels("app-analytics level-end", result.LevelEnds, result.Skips, result, mayStartAt: 2);
        CheckLevels("game-analytics progression Complete", result.ProgressionCompletes, result.Skips, result, mayStartAt: 2);
    }

    private static void CheckLevels(string what, List<int> ended, List<int> skipped, SoakResult result, int mayStartAt)
    {
        if (ended.Count == 0) return;  // that service is off in this profile
        var all = ended.Concat(skipped).ToList();
        if (all.Distinct().Count() != all.Count) result.Problems.Add($"{what}: a level was logged as ended (or skipped) twice");
        var first = all.Min();
        if (first > mayStartAt) result.Problems.Add($"{what}: the log starts at level {first}");
        var missing = Enumerable.Range(first, Math.Max(0, result.CurLevel - first)).Except(all).Take(5).ToList();
        if (missing.Count > 0) result.Problems.Add($"{what}: the store holds \"CurLevel\" {result.CurLevel}, yet level {string.Join(", ", missing)} was never ended nor skipped");
        var beyond = all.Where(l => l >= result.CurLevel).Take(5).ToList();
        if (beyond.Count > 0) result.Problems.Add($"{what}: level {string.Join(", ", beyond)} was logged as ended, yet the store holds \"CurLevel\" {result.CurLevel}");
    }

    private static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
