using System.Numerics;
using Inkstep.Engine.Rendering;

namespace Inkstep.Desktop.Render;

/// How a particle looks over its life (0 at birth, 1 at its end): full strength for the first part, then it
/// fades out and shrinks a little; and the quad it is drawn as, on the canvas and in the world alike.
internal static class ParticleLook
{
    private static readonly Vector2 UvBottomLeft = new(0f, 1f), UvTopLeft = new(0f, 0f), UvTopRight = new(1f, 0f), UvBottomRight = new(1f, 1f);

    public static float Alpha(float life) => life < 0.4f ? 1f : 1f - (life - 0.4f) / 0.6f;

    public static float Scale(float life) => 1f - 0.35f * life;

    /// How far through its life a particle is.
    public static float Life(in ParticleBurst.Particle p) => p.Life <= 0f ? 1f : Math.Clamp(p.Age / p.Life, 0f, 1f);

    /// Half the particle's side now, at the given size of a unit.
    public static float Half(in ParticleBurst.Particle p, float life, float unit) => p.Size * Scale(life) * unit * 0.5f;

    /// The sine and cosine of the particle's turn.
    public static (float Sin, float Cos) Turn(in ParticleBurst.Particle p) => MathF.SinCos(p.Angle * MathF.PI / 180f);

    /// The quad round a centre, right and up being half its sides.
    public static void Quad(in TexRegion texture, Rgba color, Vector2 centre, Vector2 right, Vector2 up) =>
        QuadWriter.Quad(texture, color, centre - right - up, centre - right + up, centre + right + up, centre + right - up,
            UvBottomLeft, UvTopLeft, UvTopRight, UvBottomRight);

    /// The same in the engine's space, written in Raylib's.
    public static void Quad(in TexRegion texture, Rgba color, Vector3 centre, Vector3 right, Vector3 up) =>
        QuadWriter.Quad3(texture, color,
            Handedness.Mirror(centre - right - up), Handedness.Mirror(centre - right + up),
            Handedness.Mirror(centre + right + up), Handedness.Mirror(centre + right - up),
            UvBottomLeft, UvTopLeft, UvTopRight, UvBottomRight);
}
