using Inkstep.Engine.Assets;
using Inkstep.Engine.Audio;
using Inkstep.Engine.Logging;
using Raylib_cs;

namespace Inkstep.Desktop.Audio;

/// Plays the sounds the engine asked for this frame. Each clip is loaded once (by its path under assets/) with
/// a few aliases that share its samples, so the same sound can overlap itself (coins picked up in a row).
/// Without an audio device (CI, a headless box) everything is silent and that is said once.
internal sealed class SoundPlayer : IDisposable
{
    public const int VoicesPerClip = 4;

    private sealed class Voice
    {
        public Sound Sound;
        public AudioSource? Owner;
        public bool Loop;
        public long Started;
    }

    private sealed class Clip
    {
        public Voice[] Voices = Array.Empty<Voice>();
        public bool Missing;
    }

    private readonly AssetStore assets;
    private readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);
    private readonly List<Voice> looping = new();
    private float masterVolume = -1f;
    private long plays;

    private SoundPlayer(AssetStore assets, bool ready)
    {
        this.assets = assets;
        IsReady = ready;
    }

    public bool IsReady { get; }

    public static SoundPlayer Start(AssetStore assets)
    {
        Raylib.InitAudioDevice();
        var ready = Raylib.IsAudioDeviceReady();
        if (!ready) Log.Warning("No audio device could be opened; the game runs silent.");
        return new SoundPlayer(assets, ready);
    }

    /// Plays and stops what the engine asked for; the caller then tells the engine they were taken.
    public void Play(AudioSystem audio)
    {
        if (!IsReady) return;
        var volume = Math.Clamp(audio.ListenerVolume, 0f, 1f);
        if (volume != masterVolume)
        {
            Raylib.SetMasterVolume(volume);
            masterVolume = volume;
        }

        var stops = audio.PendingStops;
        for (var i = 0; i < stops.Count; i++) StopOwnedBy(stops[i]);

        var requests = audio.Pending;
        for (var i = 0; i < requests.Count; i++)
        {
            var request = requests[i];
            var clip = ClipFor(request.Clip.Path);
            if (clip.Missing || clip.Voices.Length == 0) continue;
            // A source that plays again takes its own voice back instead of piling up copies.
            if (request.Source is { } source) StopOwnedBy(source);
            var voice = FreeVoice(clip);
            Raylib.SetSoundVolume(voice.Sound, Math.Clamp(request.Volume, 0f, 1f));
            Raylib.SetSoundPitch(voice.Sound, request.Pitch <= 0f ? 1f : request.Pitch);
            Raylib.PlaySound(voice.Sound);
            voice.Owner = request.Source;
            voice.Started = ++plays;
            if (request.Loop && !voice.Loop) looping.Add(voice);
            else if (!request.Loop && voice.Loop) looping.Remove(voice);
            voice.Loop = request.Loop;
        }

        // Raylib's sounds do not loop by themselves.
        for (var i = 0; i < looping.Count; i++)
            if (!Raylib.IsSoundPlaying(looping[i].Sound)) Raylib.PlaySound(looping[i].Sound);
    }

    private void StopOwnedBy(AudioSource source)
    {
        foreach (var clip in clips.Values)
            foreach (var voice in clip.Voices)
                if (voice.Owner == source)
                {
                    Raylib.StopSound(voice.Sound);
                    voice.Owner = null;
                    if (voice.Loop) { voice.Loop = false; looping.Remove(voice); }
                }
    }

    private static Voice FreeVoice(Clip clip)
    {
        Voice? oldest = null;
        foreach (var v in clip.Voices)
        {
            if (!v.Loop && !Raylib.IsSoundPlaying(v.Sound)) return v;
            if (!v.Loop && (oldest is null || v.Started < oldest.Started)) oldest = v;
        }
        return oldest ?? clip.Voices[0];
    }

    private Clip ClipFor(string path)
    {
        if (clips.TryGetValue(path, out var clip)) return clip;
        clip = new Clip();
        clips[path] = clip;
        string full;
        try
        {
            full = assets.FullPath(path);
        }
        catch (AssetException e)
        {
            clip.Missing = true;
            Log.Warning($"Sound {path} cannot be played: {e.Message}.");
            return clip;
        }
        if (!File.Exists(full))
        {
            clip.Missing = true;
            Log.Warning($"Sound {path} is missing; it is not played.");
            return clip;
        }
        var main = Raylib.LoadSound(full);
        if (main.FrameCount == 0)
        {
            clip.Missing = true;
            Log.Warning($"Sound {path} could not be read; it is not played.");
            return clip;
        }
        clip.Voices = new Voice[VoicesPerClip];
        clip.Voices[0] = new Voice { Sound = main };
        for (var i = 1; i < VoicesPerClip; i++) clip.Voices[i] = new Voice { Sound = Raylib.LoadSoundAlias(main) };
        return clip;
    }

    public void Dispose()
    {
        if (!IsReady) return;
        foreach (var clip in clips.Values)
        {
            for (var i = clip.Voices.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(clip.Voices[i].Sound);
            if (clip.Voices.Length > 0) Raylib.UnloadSound(clip.Voices[0].Sound);
        }
        clips.Clear();
        looping.Clear();
        Raylib.CloseAudioDevice();
    }
}
