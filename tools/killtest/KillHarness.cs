using System.Diagnostics;
using Inkstep.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Inkstep.Reliability;

/// Runs a game again and again on one data folder, kills it with SIGKILL at random moments, and after every
/// kill checks the saved progress: the file passes SQLite's integrity check, nothing was moved aside as damaged,
/// "CurLevel" never went back, and every key holds the last value the game printed as written (see
/// <see cref="StoreModel"/> for the one write a kill may add).
public sealed class KillHarness
{
    private readonly KillOptions options;
    private readonly TextWriter report;
    private readonly Random random;

    public KillHarness(KillOptions options, TextWriter report)
    {
        this.options = options;
        this.report = report;
        random = new Random(options.Seed);
    }

    public KillResult Run()
    {
        var folder = options.DataFolder ?? Directory.CreateTempSubdirectory("inkstep-kill-").FullName;
        var model = new StoreModel();
        var result = new KillResult { DataFolder = folder };
        var clock = Stopwatch.StartNew();
        report.WriteLine($"kill test: {options.Kills} kills, seed {options.Seed}, data folder {folder}");
        report.WriteLine($"victim: {options.Command.FileName} {string.Join(' ', options.Command.Arguments(folder, 0))}");

        for (var run = 1; run <= options.Kills; run++)
        {
            var seed = random.Next();
            // Some kills land during start-up (opening the file, the one-time preparation, the boot scene), some
            // right behind the next button's first write, the rest at a random moment while the bot plays.
            var draw = random.NextDouble();
            var early = draw < options.EarlyShare;
            var targeted = !early && draw < options.EarlyShare + options.TargetedShare;
            var arguments = options.Command.Arguments(folder, seed).ToList();
            if (targeted && options.Command.HoldAfter is { } hold) arguments.AddRange(hold(StoreModel.Pairs[0].First));
            using var victim = VictimProcess.Start(options.Command.FileName, arguments, options.Command.Environment);
            if (targeted)
            {
                // Right behind the n-th advance of "CurLevel", to land between it and the "Gems" that follows (the
                // game holds still after printing it, where it can).
                var nth = random.Next(1, options.TargetedMaxLevels + 1);
                var seen = 0;
                var first = StoreModel.Pairs[0].First;
                victim.KillWhen(line => StoreWriteLog.TryParse(line, out var w) && w.Op == StoreWriteOp.Write && w.Key == first && ++seen == nth);
                if (!victim.WaitForTarget(options.Patience))
                {
                    result.Problems.Add($"run {run}: \"{first}\" was not written {nth} times within {options.Patience.TotalSeconds:0} s. {Tail(victim.Errors)}");
                    break;
                }
                result.TargetedKills++;
            }
            else if (early)
            {
                Thread.Sleep(random.Next(0, options.EarlyKillMaxMilliseconds + 1));
                result.EarlyKills++;
            }
            else
            {
                if (!victim.WaitForFirstLine(options.Patience))
                {
                    result.Problems.Add($"run {run}: no write within {options.Patience.TotalSeconds:0} s. {Tail(victim.Errors)}");
                    break;
                }
                Thread.Sleep(random.Next(0, options.PlayKillMaxMilliseconds + 1));
            }
            var exitedBefore = victim.HasExited;
            var lines = victim.KillAndCollect();
            if (exitedBefore)
            {
                result.SelfExits++;
                if (victim.ExitCode != 0)
                    result.Problems.Add($"run {run}: the game ended by itself with exit code {victim.ExitCode} before the kill. {Tail(victim.Errors)}");
            }
            if (victim.Errors.Contains("[Exception]", StringComparison.Ordinal))
                result.Problems.Add($"run {run}: the game logged an exception. {Tail(victim.Errors)}");

            var printed = new List<StoreWriteLine>();
            foreach (var line in lines)
                if (StoreWriteLog.TryParse(line, out var parsed)) printed.Add(parsed);
            result.Kills++;
            result.WritesPrinted += printed.Count;

            var problems = Check(folder, model, printed, out var integrity);
            foreach (var problem in problems) result.Problems.Add($"run {run}: {problem}");
            if (integrity) result.IntegrityChecks++;
            result.HighestLevel = model.HighestLevel;

            if (options.Verbose || problems.Count > 0 || run % options.ReportEvery == 0 || run == options.Kills)
                report.WriteLine($"run {run,4}: {(early ? "early" : targeted ? "pair" : "in play"),-7} {printed.Count,6} writes printed, CurLevel {model.HighestLevel,6}"
                    + $"{(problems.Count > 0 ? "  PROBLEMS: " + string.Join("; ", problems) : "")}");
            if (result.Problems.Count >= options.MaxProblems) break;
        }

        result.TornPairs = model.TornPairs;
        result.PairSecondUnprinted = model.PairSecondUnprinted;
        result.UnprintedWrites = model.UnprintedWrites;
        result.Elapsed = clock.Elapsed;
        report.WriteLine(result.Summary());
        if (options.DataFolder is null && result.Problems.Count == 0) TryDelete(folder);
        return result;
    }

    /// The checks after one kill, before the next start. The store is opened exactly as the game opens it.
    public static IReadOnlyList<string> Check(string folder, StoreModel model, IReadOnlyList<StoreWriteLine> printed, out bool integrityChecked)
    {
        var problems = new List<string>();
        integrityChecked = false;
        var database = Path.Combine(folder, "progress.db");
        if (File.Exists(database))
        {
            var verdict = IntegrityCheck(database);
            integrityChecked = true;
            if (verdict != "ok") problems.Add($"integrity check: {verdict}");
        }

        var asideBefore = Directory.GetFiles(folder, "progress.db.corrupt-*").Length;
        IReadOnlyList<StoreEntry> actual;
        try
        {
            using var store = ProgressStore.Open(folder);
            actual = store.Snapshot();
        }
        catch (StoreLockedException e)
        {
            problems.Add($"the killed game's lock was not released: {e.Message}");
            return problems;
        }
        if (Directory.GetFiles(folder, "progress.db.corrupt-*").Length != asideBefore)
            problems.Add("the store was found damaged and moved aside");
        problems.AddRange(model.CheckAfterRun(printed, actual));
        return problems;
    }

    /// SQLite's own verdict on the file, with the WAL the killed game left (opening it replays the WAL).
    public static string IntegrityCheck(string database)
    {
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = database,
                Mode = SqliteOpenMode.ReadWrite,
                Pooling = false,
            }.ToString());
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA integrity_check";
            using var reader = command.ExecuteReader();
            var answers = new List<string>();
            while (reader.Read()) answers.Add(reader.GetString(0));
            return answers is ["ok"] ? "ok" : string.Join("; ", answers);
        }
        catch (SqliteException e)
        {
            return e.Message;
        }
    }

    private static string Tail(string text) => text.Length <= 2000 ? text.Trim() : "…" + text[^2000..].Trim();

    private static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
