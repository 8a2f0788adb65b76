using Inkstep.Bench;
using Inkstep.Bench.Engine;
using Inkstep.Bench.Game;

// Benchmarks: `dotnet run -c Release --project bench/Inkstep.Bench` runs them all; `-- --quick` a short run
// (under a minute). Sections: `--engine` the engine's own figures; `--store` the store; `--text` text layout;
// `--render` and
// `--startup` the window figures (they need a display: run under xvfb-run); `--game` the game headless, which is
// `--alloc` (steady-frame allocations, move costs), `--speed` (frame cost, the bot), `--load` (scene loads) and
// `--growth` (bigger boards). Several section switches may be given; none means all. docs/benchmarks.md explains
// every line.
var quick = args.Contains("--quick");
// `--screen NAME` draws only that screen in the window figures (for looking at one closely).
var screenAt = Array.IndexOf(args, "--screen");
var screen = screenAt >= 0 && screenAt + 1 < args.Length ? args[screenAt + 1] : null;
// `--markdown FILE` writes the run's figures as tables into FILE (docs/performance.md), between its two marker lines.
var markdownAt = Array.IndexOf(args, "--markdown");
var markdown = markdownAt >= 0 && markdownAt + 1 < args.Length ? args[markdownAt + 1] : null;
var only = args.Where(a => a.StartsWith("--", StringComparison.Ordinal) && a != "--quick" && a != "--screen" && a != "--markdown").ToHashSet();
bool Wants(string name) => only.Count == 0 || only.Contains(name);
bool WantsGame(string name) => Wants("--game") || only.Contains(name);

var report = new Report();
if (Wants("--engine")) EngineBench.Run(quick, report);
if (Wants("--store")) Inkstep.Bench.Store.StoreBench.Run(quick, report);
if (Wants("--text")) Inkstep.Bench.Render.TextBench.Run(quick, report);
// The window figures need a display (run under xvfb-run); without one they say so and skip.
if (Wants("--render")) Inkstep.Bench.Render.RenderBench.Run(quick, report, screen);
if (Wants("--startup")) Inkstep.Bench.Startup.StartupBench.Run(quick, report);
if (WantsGame("--alloc")) GameBench.Allocations(quick, report);
if (WantsGame("--speed")) SpeedBench.Run(quick, report);
if (WantsGame("--load")) SceneLoadBench.Run(quick, report);
if (WantsGame("--growth")) GrowthBench.Run(quick, report);
if (markdown is not null) FiguresPage.Write(markdown, report.Figures, quick);
Console.WriteLine(report.Missed == 0 ? "all goals met" : $"{report.Missed} goal(s) not met");
