/*
 * Queues play and stop requests on the engine's AudioSystem and works out from the unscaled clock
 * whether its own clip is still playing.
 */
using Inkstep.Engine.Objects;

namespace Inkstep.Engine.Audio;

/// Plays clips. The sound is heard only while the listener volume is above 0.
public sealed class AudioSource : Component
{
    private float startedAt = float.NegativeInfinity;

    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>
    /// Before any Play the elapsed time is infinite, so this is false. A 2 s clip started at 10
    /// counts until 12; a looping one counts until Stop.
    /// </summary>
    public bool IsPlaying => Clip is not null && (Loop ? startedAt > float.NegativeInfinity : Engine.Time.UnscaledTime - startedAt < Clip.Length);

    public void Play()
    {
        if (Clip is null || !Enabled || !GameObject.ActiveInHierarchy) return;
        startedAt = Engine.Time.UnscaledTime;
        Engine.Audio.Request(new AudioSystem.PlayRequest(Clip, Volume, Pitch, Loop, this));
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!Enabled || !GameObject.ActiveInHierarchy) return;
        // No source is passed and startedAt stays as it was, so a one-shot never changes
        // IsPlaying.
        Engine.Audio.Request(new AudioSystem.PlayRequest(clip, Volume * volumeScale, Pitch, false, null));
    }

    public void Stop()
    {
        startedAt = float.NegativeInfinity;
        Engine.Audio.RequestStop(this);
    }
}
