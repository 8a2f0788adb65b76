using System.Numerics;

namespace Inkstep.Engine.Mathematics;

/// Euler angles in degrees, applied z first, then x, then y, each about the fixed axes (left-handed, y up).
public static class Rotation
{
    private const float Deg2Rad = MathF.PI / 180f;
    private const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        // Hamilton product: the right-most rotation is applied first.
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// The Euler angles (each in 0..360) that <see cref="Euler(float,float,float)"/> turns back into q.
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // The rotation matrix of Ry * Rx * Rz, column-vector form.
        var m12 = 2f * (y * z - w * x);           // -sin(ax)
        var sinX = Math.Clamp(-m12, -1f, 1f);
        float ax = MathF.Asin(sinX), ay, az;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            var m02 = 2f * (x * z + w * y);       // sin(ay) cos(ax)
            var m22 = 1f - 2f * (x * x + y * y);  // cos(ay) cos(ax)
            var m10 = 2f * (x * y + w * z);       // cos(ax) sin(az)
            var m11 = 1f - 2f * (x * x + z * z);  // cos(ax) cos(az)
            ay = MathF.Atan2(m02, m22);
            az = MathF.Atan2(m10, m11);
        }
        else
        {
            // Gimbal lock: the z turn is folded into y.
            var m00 = 1f - 2f * (y * y + z * z);
            var m20 = 2f * (x * z - w * y);
            ay = MathF.Atan2(-m20, m00);
            az = 0f;
        }
        return new Vector3(Wrap(ax * Rad2Deg), Wrap(ay * Rad2Deg), Wrap(az * Rad2Deg));
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0f) d += 360f;
        if (d >= 359.9999f) d = 0f;
        return d;
    }
}
