using System.Numerics;
using Inkstep.Engine.Rendering;
using Inkstep.Game.Core;
using Inkstep.Game.Puzzle;

namespace Inkstep.Game.Tests.Puzzle;

/// The pen seen from the camera: on every row and facing every way it shows its length, never only its end.
[Collection("Game")]
public class PenTiltTests
{
    [Fact]
    public void On_every_row_and_facing_every_way_the_pen_stands_well_off_the_line_to_the_camera()
    {
        using var game = TestHost.Start(SceneNames.GamePlay, s => s.SetInt("CurLevel", 7));
        game.Step(2);
        var pen = game.Player;
        var camera = Camera.Main!.Transform.Position;
        var worst = 180f;
        foreach (var direction in Enum.GetValues<SWIPE_DIRECTION>())
        {
            if (!Steps.TryGetStep(direction, out var step)) continue;
            pen.PlayerLookDir(step);
            // From the near rim of the board to its far rim, and across it.
            foreach (var (x, z) in new[] { (0f, -2.5f), (0f, 0f), (0f, 2.5f), (-2.5f, 2.5f), (2.5f, 2.5f), (2.5f, -2.5f) })
            {
                pen.Transform.Position = new Vector3(x, 0f, z);
                game.Step();
                var model = pen.PlayerModel!.GetChild(0).GetChild(0);
                var axis = Vector3.Normalize(Vector3.Transform(Vector3.UnitY, model.WorldRotation));
                var middle = model.Position + axis * 0.6f;
                var angle = MathF.Acos(Vector3.Dot(axis, Vector3.Normalize(camera - middle))) * 180f / MathF.PI;
                worst = MathF.Min(worst, angle);
                Assert.True(angle > 24f, $"{direction} at ({x}, {z}): the pen is {angle:F1}° off the line to the camera");
            }
        }
        // Facing down the pen leans away from the camera and is shown as it is.
        pen.PlayerLookDir(new Vector2(0f, -1f));
        pen.Transform.Position = Vector3.Zero;
        game.Step();
        Assert.Equal(Quaternion.Identity, pen.PlayerModel!.GetChild(0).LocalRotation);
    }
}
