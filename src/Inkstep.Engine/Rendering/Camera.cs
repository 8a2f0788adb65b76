using System.Numerics;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Physics;

namespace Inkstep.Engine.Rendering;

/// A perspective (or orthographic) camera. The screen is the engine's <see cref="ScreenInfo"/>: pixels, y up.
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// Vertical field of view in degrees.
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// Half the view's height in world units, for orthographic cameras.
    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// Lower depth draws first.
    public float Depth { get; set; }

    /// The first enabled camera tagged "MainCamera" in the loaded scenes, or null.
    public static Camera? Main => GameEngine.Current.Scenes.FindMainCamera();

    private ScreenInfo Screen => Engine.Screen;

    protected override void OnEnable() => Engine.Scenes.Cameras.Add(this);

    protected override void OnDisable() => Engine.Scenes.Cameras.Remove(this);

    /// World point to screen: x, y in pixels (y up), z the distance in front of the camera.
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.WorldRotation));
        var w = Screen.Width;
        var h = Screen.Height;
        if (Orthographic)
        {
            var sx = local.X / (OrthographicSize * Screen.Aspect);
            var sy = local.Y / OrthographicSize;
            return new Vector3((sx + 1f) / 2f * w, (sy + 1f) / 2f * h, local.Z);
        }
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var z = local.Z == 0f ? 1e-6f : local.Z;
        var nx = local.X / z / (tan * Screen.Aspect);
        var ny = local.Y / z / tan;
        return new Vector3((nx + 1f) / 2f * w, (ny + 1f) / 2f * h, local.Z);
    }

    /// Screen pixel (y up) and a distance in front of the camera to a world point.
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        if (Orthographic) return ray.Origin + ray.Direction * screen.Z;
        var forward = Transform.Forward;
        var cos = Vector3.Dot(ray.Direction, forward);
        return ray.Origin + ray.Direction * (screen.Z / cos);
    }

    /// A ray from the camera through a screen pixel (y up).
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var nx = screen.X / Screen.Width * 2f - 1f;
        var ny = screen.Y / Screen.Height * 2f - 1f;
        var rot = Transform.WorldRotation;
        if (Orthographic)
        {
            var offset = new Vector3(nx * OrthographicSize * Screen.Aspect, ny * OrthographicSize, 0f);
            return new Ray(Transform.Position + Vector3.Transform(offset, rot), Transform.Forward);
        }
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var dirLocal = Vector3.Normalize(new Vector3(nx * tan * Screen.Aspect, ny * tan, 1f));
        return new Ray(Transform.Position, Vector3.Transform(dirLocal, rot));
    }
}
