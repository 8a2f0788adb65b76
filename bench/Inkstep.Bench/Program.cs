using Inkstep.Bench;
using Inkstep.Bench.Engine;
using Inkstep.Bench.Game;

// Benchmarks: `dotnet run -c Release --project bench/Inkstep.Bench` runs them all; `-- --quick` a short run;
// `-- --engine` only the engine's own figures.
var quick = args.Contains("--quick");
var only = args.Where(a => a.StartsWith("--", StringComparison.Ordinal) && a != "--quick").ToHashSet();
bool Wants(string name) => only.Count == 0 || only.Contains(name);

var report = new Report();
if (Wants("--engine")) EngineBench.Run(quick, report);
if (Wants("--game")) PuzzleBench.Run(quick, report);
Console.WriteLine(report.Missed == 0 ? "all goals met" : $"{report.Missed} goal(s) not met");
