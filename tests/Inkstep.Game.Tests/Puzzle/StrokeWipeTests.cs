using System.Numerics;
using Inkstep.Engine.Rendering;
using Inkstep.Game.Art;
using Inkstep.Game.Core;
using Inkstep.Game.Puzzle;
using static Inkstep.Game.Puzzle.SWIPE_DIRECTION;

namespace Inkstep.Game.Tests.Puzzle;

/// A wiped stroke of every stretchable style (a sprite, a gel band) spans, at every step of the wipe, exactly
/// from the pen to the end of the segment that stays; then the segment goes.
[Collection("Game")]
public class StrokeWipeTests
{
    public static TheoryData<string, bool> Cases => new()
    {
        { "sprite", false }, { "sprite", true },
        { "gel", false }, { "gel", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_wiped_stroke_reaches_from_the_pen_to_the_end_that_stays(string style, bool fromAnchor)
    {
        var pen = GameArt.For(TestHost.SharedAssets).Catalog.Pens.First(p => p.Style == style).Index;
        using var game = TestHost.Start(SceneNames.GamePlay, s => { s.SetInt("CurLevel", 2); s.SetInt("CurrentPen", pen); });
        var figure = new LevelSetup { LevelSize = new Vector2(3, 3) };
        foreach (var (a, b) in new (Vector2, Vector2)[] { (new(0, 0), new(1, 0)), (new(1, 0), new(1, 1)), (new(1, 1), new(0, 1)), (new(0, 1), new(1, 2)) })
            figure.pointsConnections.Add(new PointsConnections(a, b));
        game.Levels.LevelToLoad = new LevelData("fixture", figure);
        game.Step(2);

        // The segment (1,0)→(1,1), painted from (1,0); the pen then stands at its far end, or back on its anchor.
        game.Swipe(fromAnchor ? [SD_RIGHT, SD_UP, SD_LEFT, SD_DOWN_RIGHT] : [SD_RIGHT, SD_UP]);
        var line = game.Player.DrawnLines[1].LineParentGO!;
        var dot = line.Transform.GetChild(0).GameObject;
        var piece = line.Transform.GetChild(1).GameObject;
        var anchor = Flat(piece.Transform.Position);
        var stays = fromAnchor ? Flat(game.Player.PointToPos(new Vector3(1f, 1f, 0f))) : anchor;

        game.Swipe(fromAnchor ? SD_UP : SD_DOWN);
        for (var step = 0; step < 4; step++)
        {
            game.Step();
            var penAt = Flat(game.Player.Transform.Position);
            var start = Flat(piece.Transform.Position);
            var length = piece.GetComponent<Gel>()?.Length ?? piece.GetComponent<SpriteRenderer>()!.Size.X;
            Assert.Equal(0f, Vector2.Distance(fromAnchor ? penAt : anchor, start), 3);
            Assert.Equal(Vector2.Distance(penAt, stays), length, 3);
        }
        Assert.Equal(!fromAnchor, dot.IsAlive);
        game.RunUntilIdle();
        game.Step();
        Assert.False(line.IsAlive);
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
