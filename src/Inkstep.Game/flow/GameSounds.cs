using Inkstep.Engine.Audio;

namespace Inkstep.Game.Flow;

/// Every sound the game plays, one clip per file under assets/audio/ (what each is and when it plays is in
/// assets/audio/README.md). The sound switch mutes them all through the listener volume.
public static class GameSounds
{
    public static readonly AudioClip PenStroke = new("audio/pen_stroke.wav", 0.15f);
    public static readonly AudioClip PenWipe = new("audio/pen_wipe.wav", 0.2f);
    public static readonly AudioClip Coin = new("audio/coin.wav", 0.56f);
    public static readonly AudioClip Key = new("audio/key.wav", 0.6f);
    public static readonly AudioClip LevelFinish = new("audio/level_finish.wav", 1.2f);
    public static readonly AudioClip Button = new("audio/button.wav", 0.09f);
    public static readonly AudioClip BoxOpen = new("audio/box_open.wav", 0.9f);
    public static readonly AudioClip Purchase = new("audio/purchase.wav", 1f);
    public static readonly AudioClip Unlock = new("audio/unlock.wav", 1.05f);

    /// The music loop: soft, and streamed from its file so it loops without a seam.
    public static readonly AudioClip Music = new("audio/music_loop.wav", MusicLength) { Streamed = true };

    public const float MusicLength = 32f;

    /// How loud the music plays beside the sounds (they are made to a -3 dBFS peak, the music sits under them).
    public const float MusicVolume = 0.5f;

    public static IReadOnlyList<AudioClip> All { get; } =
        [PenStroke, PenWipe, Coin, Key, LevelFinish, Button, BoxOpen, Purchase, Unlock, Music];
}
