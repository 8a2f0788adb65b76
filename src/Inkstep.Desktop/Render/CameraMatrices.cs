using System.Numerics;
using Inkstep.Engine.Rendering;

namespace Inkstep.Desktop.Render;

/// The view and projection the world pass draws with, built from the engine's camera so that a point lands on
/// exactly the screen pixel Camera.WorldToScreenPoint names (and clicks and ray casts line up with the picture).
/// Matrices are in System.Numerics' row-vector convention and act on mirrored (right-handed) points.
public readonly struct CameraMatrices
{
    public CameraMatrices(Matrix4x4 view, Matrix4x4 projection, Vector3 eye, Vector3 forward)
    {
        View = view;
        Projection = projection;
        Eye = eye;
        Forward = forward;
    }

    public Matrix4x4 View { get; }

    public Matrix4x4 Projection { get; }

    /// Camera position in Raylib's (mirrored) world.
    public Vector3 Eye { get; }

    /// Viewing direction in Raylib's (mirrored) world.
    public Vector3 Forward { get; }

    public Matrix4x4 ViewProjection => View * Projection;

    public static CameraMatrices For(Camera camera, float aspect)
    {
        var t = camera.Transform;
        var rotation = t.WorldRotation;
        var eye = Handedness.Mirror(t.Position);
        var forward = Handedness.Mirror(Vector3.Transform(Vector3.UnitZ, rotation));
        var up = Handedness.Mirror(Vector3.Transform(Vector3.UnitY, rotation));
        var view = Matrix4x4.CreateLookAt(eye, eye + forward, up);
        var near = MathF.Max(1e-4f, camera.NearClip);
        var far = MathF.Max(near * 2f, camera.FarClip);
        var projection = camera.Orthographic
            ? Orthographic(camera.OrthographicSize, aspect, near, far)
            : Perspective(camera.FieldOfView, aspect, near, far);
        return new CameraMatrices(view, projection, eye, forward);
    }

    /// OpenGL-style perspective (depth -1..1) for a right-handed view looking down -z; vertical field of view
    /// in degrees, as the engine's camera gives it.
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// OpenGL-style orthographic projection; halfHeight is the camera's orthographic size.
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far) => new(
        1f / (halfHeight * aspect), 0f, 0f, 0f,
        0f, 1f / halfHeight, 0f, 0f,
        0f, 0f, -2f / (far - near), 0f,
        0f, 0f, -(far + near) / (far - near), 1f);

    /// An engine world point to the game's screen (pixels, y up) and its view depth, through these matrices.
    public Vector3 WorldToScreen(Vector3 world, float screenWidth, float screenHeight)
    {
        var clip = Vector4.Transform(new Vector4(Handedness.Mirror(world), 1f), ViewProjection);
        var w = clip.W == 0f ? 1e-6f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f * screenWidth, (clip.Y / w + 1f) * 0.5f * screenHeight, w);
    }

    /// Screen pixels per world unit for something at the given view depth (for choosing texture sizes).
    public float PixelsPerUnitAt(float depth, float screenHeight) =>
        Projection.M22 * 0.5f * screenHeight / (Projection.M34 == 0f ? 1f : MathF.Max(1e-3f, depth));
}
