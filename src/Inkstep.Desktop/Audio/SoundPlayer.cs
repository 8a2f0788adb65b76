using Inkstep.Engine.Assets;
using Inkstep.Engine.Audio;
using Inkstep.Engine.Logging;
using Raylib_cs;

namespace Inkstep.Desktop.Audio;

/// Plays the sounds the engine asked for this frame. Each clip is loaded once (by its path under assets/) with
/// a few aliases that share its samples, so the same sound can overlap itself (coins picked up in a row).
/// Streamed clips (the music) are played from their file a piece at a time, and loop without a gap.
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

    private sealed class Stream
    {
        public Music Music;
        public AudioSource? Owner;
        public bool Missing;
    }

    private readonly AssetStore assets;
    private readonly Dictionary<string, Stream> streams = new(StringComparer.Ordinal);
    private readonly List<Stream> streaming = new();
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
        // A machine without a sound card gets one line for it: the audio libraries' own messages about each
        // device they tried go to the log file only.
        AlsaErrors.Silence();
        using (Hosting.RaylibLog.Quietly())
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
            if (request.Clip.Streamed)
            {
                PlayStreamed(request);
                continue;
            }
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

        // A stream is fed every frame; one that has ended (not looping) lets go.
        for (var i = streaming.Count - 1; i >= 0; i--)
        {
            var stream = streaming[i];
            Raylib.UpdateMusicStream(stream.Music);
            if (!Raylib.IsMusicStreamPlaying(stream.Music))
            {
                stream.Owner = null;
                streaming.RemoveAt(i);
            }
        }
    }

    private void PlayStreamed(in AudioSystem.PlayRequest request)
    {
        var stream = StreamFor(request.Clip.Path);
        if (stream.Missing) return;
        stream.Music.Looping = request.Loop;
        Raylib.SetMusicVolume(stream.Music, Math.Clamp(request.Volume, 0f, 1f));
        Raylib.SetMusicPitch(stream.Music, request.Pitch <= 0f ? 1f : request.Pitch);
        Raylib.StopMusicStream(stream.Music);
        Raylib.PlayMusicStream(stream.Music);
        stream.Owner = request.Source;
        if (!streaming.Contains(stream)) streaming.Add(stream);
    }

    private Stream StreamFor(string path)
    {
        if (streams.TryGetValue(path, out var stream)) return stream;
        stream = new Stream();
        streams[path] = stream;
        if (PathFor(path) is not { } full)
        {
            stream.Missing = true;
            return stream;
        }
        stream.Music = Raylib.LoadMusicStream(full);
        if (!Raylib.IsMusicValid(stream.Music))
        {
            stream.Missing = true;
            Log.Warning($"Sound {path} could not be read; it is not played.");
        }
        return stream;
    }

    /// The file of a clip, or null (said once in the log) when it cannot be played.
    private string? PathFor(string path)
    {
        string full;
        try
        {
            full = assets.FullPath(path);
        }
        catch (AssetException e)
        {
            Log.Warning($"Sound {path} cannot be played: {e.Message}.");
            return null;
        }
        if (!File.Exists(full))
        {
            Log.Warning($"Sound {path} is missing; it is not played.");
            return null;
        }
        return full;
    }

    private void StopOwnedBy(AudioSource source)
    {
        for (var i = streaming.Count - 1; i >= 0; i--)
            if (streaming[i].Owner == source)
            {
                Raylib.StopMusicStream(streaming[i].Music);
                streaming[i].Owner = null;
                streaming.RemoveAt(i);
            }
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
        if (PathFor(path) is not { } full)
        {
            clip.Missing = true;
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
        foreach (var stream in streams.Values)
            if (!stream.Missing) Raylib.UnloadMusicStream(stream.Music);
        streams.Clear();
        streaming.Clear();
        Raylib.CloseAudioDevice();
    }
}
