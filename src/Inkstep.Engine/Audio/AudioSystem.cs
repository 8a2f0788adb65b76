namespace Inkstep.Engine.Audio;

/// Sounds asked for this frame, for the front end to play; the one global listener volume.
public sealed class AudioSystem
{
    public readonly record struct PlayRequest(AudioClip Clip, float Volume, float Pitch, bool Loop, AudioSource? Source);

    private readonly List<PlayRequest> requests = new(16);
    private readonly List<AudioSource> stops = new(4);

    /// The global listener volume, 0..1; 0 mutes everything.
    public float ListenerVolume { get; set; } = 1f;

    /// Requests made since the front end last took them.
    public IReadOnlyList<PlayRequest> Pending => requests;

    public IReadOnlyList<AudioSource> PendingStops => stops;

    /// Every sound played since start, by clip path (tests read it).
    public Dictionary<string, int> PlayCounts { get; } = new(StringComparer.Ordinal);

    public int TotalPlayed { get; private set; }

    /// A sound that belongs to no source (a button's click, a pickup): played once, under the listener volume.
    public void PlayOneShot(AudioClip clip, float volume = 1f) => Request(new PlayRequest(clip, volume, 1f, false, null));

    internal void Request(in PlayRequest request)
    {
        TotalPlayed++;
        PlayCounts[request.Clip.Path] = PlayCounts.GetValueOrDefault(request.Clip.Path) + 1;
        if (requests.Count < 64) requests.Add(request);
    }

    internal void RequestStop(AudioSource source) => stops.Add(source);

    /// The front end calls this after it has played the pending sounds.
    public void Taken()
    {
        requests.Clear();
        stops.Clear();
    }
}
