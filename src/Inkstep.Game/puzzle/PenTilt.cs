using System.Numerics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;

namespace Inkstep.Game.Puzzle;

/// Keeps the pen readable as a pen from the camera. The pen leans back from the way it faces, and facing up on
/// the far rows that lean points straight along the camera's line of sight: the pen would show end-on, as a
/// dot. Each frame this turns the pen's holder just far enough that the pen's axis stays at least
/// <see cref="MinAngle"/> degrees off the line to the camera, tipping it away from that line (so it keeps
/// its lean where the view already shows it well).
[UpdateOrder(20)]
public sealed class PenTilt : Behaviour
{
    /// The smallest angle, in degrees, between the pen's axis and the line from its middle to the camera.
    public const float MinAngle = 26f;

    /// The pen's model root (it carries the facing); this component sits on the holder below it.
    public Transform? Model;

    public Camera? View;

    /// How far up its axis the pen is looked at (about the middle of a pen model).
    public float Middle = 0.6f;

    protected override void LateUpdate()
    {
        if (Model is null || View is null || Transform.ChildCount == 0) return;
        var facing = Model.WorldRotation;
        var ownAxis = Vector3.Transform(Vector3.UnitY, Transform.GetChild(0).LocalRotation);
        var axis = Vector3.Normalize(Vector3.Transform(ownAxis, facing));
        var toCamera = View.Transform.Position - (Transform.Position + axis * Middle);
        if (toCamera.LengthSquared() < 1e-8f) return;
        toCamera = Vector3.Normalize(toCamera);
        var cos = Math.Clamp(Vector3.Dot(axis, toCamera), -1f, 1f);
        var angle = MathF.Acos(cos) * (180f / MathF.PI);
        if (angle >= MinAngle)
        {
            Transform.LocalRotation = Quaternion.Identity;
            return;
        }
        // Tip it in the plane of the axis and the line of sight, away from the line.
        var pivot = Vector3.Cross(toCamera, axis);
        pivot = pivot.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(pivot);
        var turn = Quaternion.CreateFromAxisAngle(pivot, (MinAngle - angle) * (MathF.PI / 180f));
        // The turn is made in the world; the holder's own rotation is that turn seen from the model root.
        Transform.LocalRotation = Quaternion.Normalize(Quaternion.Inverse(facing) * turn * facing);
    }
}
