namespace Inkstep.Bench.Game;

/// The game headless, every section in turn: steady-frame allocations of each screen, move and load costs,
/// speed, and scene loads.
public static class GameBench
{
    public static void Run(bool quick, Report report)
    {
        PuzzleBench.Run(quick, report);
        FlowBench.Run(quick, report);
        ShopBench.Run(quick, report);
        SpeedBench.Run(quick, report);
        SceneLoadBench.Run(quick, report);
    }
}
