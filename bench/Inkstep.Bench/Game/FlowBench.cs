using Inkstep.Engine.Objects;
using Inkstep.Engine.Storage;
using Inkstep.Game.Core;
using Inkstep.Game.Economy;
using Inkstep.Game.Flow;
using Inkstep.Game.Puzzle;

namespace Inkstep.Bench.Game;

/// The screens around a level: the level map's glide to the current box, the end-of-level sequence (an
/// ordinary level, and the level that completes the new-pen bar), and the key boxes opened by clicks.
public static class FlowBench
{
    public static void Run(bool quick, Report report)
    {
        LevelMapGlide(quick, report);
        EndOfLevel("flow.end_of_level", pensBar: 0f, quick, report);
        EndOfLevel("flow.end_of_level_new_pen", pensBar: 2f / 3f, quick, report);
        KeyBoxes(quick, report);
    }

    /// Level 40: the rig glides along the road to the 40th box, four seconds.
    private static void LevelMapGlide(bool quick, Report report)
    {
        using var engine = GameRig.Launch(SceneNames.LevelMap, s => s.SetInt("CurLevel", 40));
        var frames = new SteadyFrames(engine) { Counting = false };
        var boxZ = Inkstep.Game.Scenes.LevelMapScene.BoxPlace(LevelMenu.BoxesPerSet - 1).Z;
        var rounds = quick ? 3 : 10;
        for (var round = -GameRig.WarmRounds; round < rounds; round++)
        {
            frames.Counting = round >= 0;
            frames.RunSeconds(boxZ / LevelMenu.GlideSpeed + 0.05f);
            frames.Counting = false;
            var rig = engine.Scenes.FindObjectOfType<LevelMenu>() ?? throw new InvalidOperationException("bench: no level map.");
            if (MathF.Abs(rig.Transform.Position.Z - (boxZ - LevelMenu.RigBack)) > 0.01f)
                throw new InvalidOperationException("bench: the map's rig did not glide to the current box.");
            GameRig.Reload(frames, SceneNames.LevelMap);
            GameRig.AfterRound(round);
        }
        report.Alloc("level_map.glide", frames);
    }

    /// Solves level 2 through the pointer, then measures the frames of the sequence up to the next button.
    private static void EndOfLevel(string name, float pensBar, bool quick, Report report)
    {
        void Seed(ProgressStore s)
        {
            s.SetInt("CurLevel", 2);
            s.SetFloat("PenSliderVal", pensBar);
            s.SetInt("AvailablePens", 0);
        }
        using var engine = GameRig.Launch(SceneNames.GamePlay, Seed);
        var frames = new SteadyFrames(engine) { Counting = false };
        var rounds = quick ? 3 : 10;
        for (var round = -GameRig.WarmRounds; round < rounds; round++)
        {
            frames.Run(2);
            Solve(frames);
            var flow = GameRig.Flow(engine);
            frames.Counting = round >= 0;
            frames.RunUntil(() => flow.NextButGO is { ActiveSelf: true }, 1200, "the next button");
            frames.Counting = false;
            Seed(engine.Store);
            GameRig.Reload(frames, SceneNames.GamePlay);
            GameRig.AfterRound(round);
        }
        report.Alloc(name, frames);
    }

    /// Plays the level's solution with swipes through the pointer; the last move finishes it.
    public static void Solve(SteadyFrames frames)
    {
        var engine = frames.Engine;
        var levels = engine.Scenes.FindObjectOfType<LevelsManager>() ?? throw new InvalidOperationException("bench: no level set-up.");
        var player = GameRig.Pen(engine);
        foreach (var direction in Solver.Solve(levels.CurLevelData!.Setup))
        {
            var moves = player.MovesMade;
            PuzzleBench.Swipe(frames, direction);
            frames.RunUntil(() => player.MovesMade > moves && Player.CanDraw, 240, "a move of the pen");
        }
        if (UiManager.gameCondition != GameCondition.GameFinished && GameRig.Flow(engine).BoxesCanvas is not { ActiveInHierarchy: true })
            throw new InvalidOperationException("bench: the solution did not finish the level.");
    }

    /// Level 3 with two keys stored: its key is the third, so finishing it opens the key boxes. Three boxes are
    /// clicked open, then the plain continue button; measured until the screen has faded out.
    private static void KeyBoxes(bool quick, Report report)
    {
        void Seed(ProgressStore s)
        {
            s.SetInt("CurLevel", 3);
            s.SetInt("Keys", 2);
        }
        using var engine = GameRig.Launch(SceneNames.GamePlay, Seed);
        var frames = new SteadyFrames(engine) { Counting = false };
        var rounds = quick ? 3 : 10;
        for (var round = -GameRig.WarmRounds; round < rounds; round++)
        {
            frames.Run(2);
            Solve(frames);
            var flow = GameRig.Flow(engine);
            var screen = flow.BoxesCS ?? throw new InvalidOperationException("bench: no key-box screen.");
            if (!screen.GameObject.ActiveInHierarchy) throw new InvalidOperationException("bench: the third key did not open the key boxes.");
            frames.Counting = round >= 0;
            frames.RunSeconds(0.5f);    // the screen fades in
            var boxes = screen.GameObject.GetComponentsInChildren<Box>(includeInactive: true);
            foreach (var i in new[] { 4, 0, 8 })
            {
                frames.Click(boxes[i].GameObject);
                frames.RunSeconds(0.4f);
            }
            if (screen.BoxesOpened != 3) throw new InvalidOperationException("bench: the clicks did not open three boxes.");
            frames.RunUntil(() => screen.ContinueBut is { ActiveInHierarchy: true }, 600, "the continue button of the key boxes");
            frames.RunSeconds(0.3f);    // it pops in
            frames.Click(screen.ContinueBut!);
            frames.RunUntil(() => !screen.GameObject.ActiveInHierarchy, 300, "the key boxes closing");
            frames.Counting = false;
            frames.RunUntil(() => flow.NextButGO is { ActiveSelf: true }, 1200, "the next button");
            Seed(engine.Store);
            GameRig.Reload(frames, SceneNames.GamePlay);
            GameRig.AfterRound(round);
        }
        report.Alloc("flow.key_boxes", frames);
    }
}
