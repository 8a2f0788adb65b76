namespace Inkstep.Desktop.Render;

/// How a particle looks over its life (0 at birth, 1 at its end): full strength for the first part, then it
/// fades out and shrinks a little.
internal static class ParticleLook
{
    public static float Alpha(float life) => life < 0.4f ? 1f : 1f - (life - 0.4f) / 0.6f;

    public static float Scale(float life) => 1f - 0.35f * life;
}
