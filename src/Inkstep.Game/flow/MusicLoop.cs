using Inkstep.Engine;
using Inkstep.Engine.Audio;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Storage;
using Inkstep.Game.Core;

namespace Inkstep.Game.Flow;

/// The quiet music under the whole game, on an object that lives across scene loads, so a new scene does not
/// start it over. It plays while both the sound switch and the music switch are on, and stops the frame
/// either goes off. "Music" is stored like "Sound": 0 when on, so it is on until the player turns it off.
public sealed class MusicLoop : Behaviour
{
    public AudioSource? Source;

    public static bool IsOn(ProgressStore store) => store.Get(SavedKeys.Sound) == 0 && store.Get(SavedKeys.Music) == 0;

    public static MusicLoop Create(GameEngine engine)
    {
        var host = engine.Scenes.Persistent.Create("Music");
        var source = host.AddComponent<AudioSource>();
        source.Clip = GameSounds.Music;
        source.Loop = true;
        source.Volume = GameSounds.MusicVolume;
        var music = host.AddComponent<MusicLoop>();
        music.Source = source;
        return music;
    }

    protected override void Update()
    {
        if (Source is null) return;
        var on = IsOn(Engine.Store);
        if (on == Source.IsPlaying) return;
        if (on) Source.Play();
        else Source.Stop();
    }
}
