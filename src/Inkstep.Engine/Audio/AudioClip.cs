namespace Inkstep.Engine.Audio;

/// A sound file under assets/audio/. The front end loads and caches it by path.
public sealed class AudioClip(string path, float length = 0f)
{
    public string Path { get; } = path;

    /// Seconds; 0 when not known.
    public float Length { get; set; } = length;

    /// A long clip (music) that the front end streams from its file instead of holding it whole; a streamed
    /// clip that loops starts over without a gap.
    public bool Streamed { get; init; }

    public override string ToString() => Path;
}
