using System.Numerics;
using Inkstep.Engine.Mathematics;

namespace Inkstep.Engine.Tests.Mathematics;

public class RotationTests
{
    // A piece lying flat on the board is turned (90°, 0, θ): its local x axis (the stroke's direction) then lies
    // in the board's x–z plane at θ counter-clockwise from +x, seen from above.
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(45f, 0.70710677f, 0.70710677f)]
    [InlineData(90f, 0f, 1f)]
    [InlineData(135f, -0.70710677f, 0.70710677f)]
    [InlineData(180f, -1f, 0f)]
    [InlineData(-135f, -0.70710677f, -0.70710677f)]
    [InlineData(270f, 0f, -1f)]
    [InlineData(-45f, 0.70710677f, -0.70710677f)]
    public void Flat_pieces_point_along_their_angle_on_the_board(float theta, float x, float z)
    {
        var q = Rotation.Euler(90f, 0f, theta);
        var right = Vector3.Transform(Vector3.UnitX, q);
        AssertNear(new Vector3(x, 0f, z), right);
        // Its face looks up, away from the board.
        AssertNear(new Vector3(0f, 1f, 0f), Vector3.Transform(-Vector3.UnitZ, q));
    }

    // The pen model is turned (90°, −180°, φ): its local −y axis (the way it faces) then lies on the board at
    // φ counter-clockwise from +z (Up on the board), and its local −z axis points straight up.
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, -1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(-90f, 1f, 0f)]
    [InlineData(45f, -0.70710677f, 0.70710677f)]
    public void Models_turned_minus_180_about_y_face_their_angle(float phi, float x, float z)
    {
        var q = Rotation.Euler(90f, -180f, phi);
        var facing = Vector3.Transform(-Vector3.UnitY, q);
        AssertNear(new Vector3(x, 0f, z), facing);
        AssertNear(Vector3.UnitY, Vector3.Transform(-Vector3.UnitZ, q));
    }

    [Fact]
    public void The_order_is_z_then_x_then_y_about_the_fixed_axes()
    {
        // z 90 turns +x to +y; x 90 then turns +y to +z; y 90 then turns +z to +x.
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, Rotation.Euler(90f, 90f, 90f)));
        AssertNear(new Vector3(0f, 0f, 1f), Vector3.Transform(Vector3.UnitY, Rotation.Euler(90f, 0f, 0f)));
        AssertNear(new Vector3(1f, 0f, 0f), Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, 90f, 0f)));
    }

    [Theory]
    [InlineData(90f, 0f, 45f)]
    [InlineData(30f, 200f, 10f)]
    [InlineData(10f, 20f, 300f)]
    public void Euler_angles_read_back_give_the_same_rotation(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        var back = Rotation.Euler(Rotation.ToEuler(q));
        AssertNear(Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitX, back));
        AssertNear(Vector3.Transform(Vector3.UnitY, q), Vector3.Transform(Vector3.UnitY, back));
    }

    [Fact]
    public void Vector_equality_uses_the_single_precision_epsilon()
    {
        Assert.Equal(9.9999994e-11f, Approx.SquaredEpsilon);
        Assert.True(Approx.Equal(new Vector2(1f, 2f), new Vector2(1.000001f, 2f)));
        Assert.False(Approx.Equal(new Vector2(1f, 2f), new Vector2(1.0001f, 2f)));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 1.25f)]
    [InlineData(0.5f, 5f)]
    [InlineData(0.75f, 8.75f)]
    [InlineData(1f, 10f)]
    [InlineData(1.1f, 9.8f)]      // past the end the curve turns back
    public void Quadratic_ease_is_not_clamped(float t, float expected) =>
        Assert.Equal(expected, Easing.QuadInOut(0f, 10f, t), 4);

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
    }
}
