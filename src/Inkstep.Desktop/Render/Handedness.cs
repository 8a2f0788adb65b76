using System.Numerics;
using Inkstep.Engine.Objects;

namespace Inkstep.Desktop.Render;

/// The engine's world is left-handed (x right, y up, z forward); Raylib's is right-handed. Negating z turns
/// one into the other, so every position, direction and transform goes through here on its way to Raylib.
/// NOTE: a mirror flips the winding of every triangle, so meshes cull their front faces in the world pass.
public static class Handedness
{
    /// The mirror as a matrix (System.Numerics row-vector convention, like every matrix in this folder).
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// Object space of an engine transform to Raylib's world: scale, rotate, move exactly as
    /// Transform.TransformPoint does, then mirror.
    public static Matrix4x4 ModelMatrix(Transform transform) =>
        ModelMatrix(transform.Position, transform.WorldRotation, transform.LossyScale);

    public static Matrix4x4 ModelMatrix(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position) * MirrorZ;

    /// Raylib keeps matrices for column vectors; System.Numerics for row vectors. The same numbers, transposed.
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
