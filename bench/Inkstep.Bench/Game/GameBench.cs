namespace Inkstep.Bench.Game;

/// The game's allocation figures, screen by screen: steady frames of each, and what a move costs.
public static class GameBench
{
    public static void Allocations(bool quick, Report report)
    {
        PuzzleBench.Run(quick, report);
        FlowBench.Run(quick, report);
        ShopBench.Run(quick, report);
    }
}
