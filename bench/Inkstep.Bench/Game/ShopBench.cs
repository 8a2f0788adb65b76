using System.Numerics;
using Inkstep.Game.Core;
using Inkstep.Game.Economy;

namespace Inkstep.Bench.Game;

/// The pen shop while its pages turn: with the arrow buttons and with drags across the grid.
public static class ShopBench
{
    /// A point over the pen grid, where a drag starts on a pen.
    private static readonly Vector2 OnGrid = new(540f, 1023f);

    public static void Run(bool quick, Report report)
    {
        using var engine = GameRig.Launch(SceneNames.PenShop, s => s.SetInt("Gems", 240));
        var frames = new SteadyFrames(engine) { Counting = false };
        frames.Run(2);
        var shop = engine.Scenes.FindObjectOfType<Shop>() ?? throw new InvalidOperationException("bench: no pen shop.");
        var left = GameRig.Object(engine, "LeftBut");
        var right = GameRig.Object(engine, "RightBut");
        var rounds = quick ? 2 : 8;
        for (var round = -GameRig.WarmRounds; round < rounds; round++)
        {
            frames.Counting = round >= 0;
            for (var i = 0; i < Shop.PageCount - 1; i++) Turn(frames, () => frames.Click(right));
            for (var i = 0; i < Shop.PageCount - 1; i++) Turn(frames, () => frames.Click(left));
            for (var i = 0; i < Shop.PageCount - 1; i++) Turn(frames, () => frames.Drag(OnGrid, OnGrid - new Vector2(300f, 0f)));
            for (var i = 0; i < Shop.PageCount - 1; i++) Turn(frames, () => frames.Drag(OnGrid, OnGrid + new Vector2(300f, 0f)));
            frames.Counting = false;
            if (shop.CurPage != 0) throw new InvalidOperationException("bench: the pen shop did not page back to the first page.");
            GameRig.AfterRound(round);
        }
        report.Alloc("shop.pen_shop_paging", frames);
    }

    /// One page turn and the quarter second of its slide (and a little more).
    private static void Turn(SteadyFrames frames, Action gesture)
    {
        gesture();
        frames.RunSeconds(0.35f);
    }
}
