/*
 * Checks the game's sounds through the engine's play counts, which are kept per clip path. The
 * Moments table pairs each file name with a factory that brings a host to just before the sound
 * and returns the action that triggers it; one theory runs every entry and compares the count
 * before and after. Another test keeps that table, GameSounds.All and the wav files on disk in
 * step, so a new sound needs an entry in all three. The remaining tests cover the button pop and
 * how the music follows the sound and music switches and a scene load.
 */
using Inkstep.Engine.Audio;
using Inkstep.Engine.UI;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using Inkstep.Game.Puzzle;
using Inkstep.Game.Tests.Economy;

namespace Inkstep.Game.Tests.Flow;

/// Each sound at its moment, played as a player reaches it; every shipped sound file has one; the switches.
[Collection("Game")]
public class SoundTests
{
    /// <summary>
    /// A clip that has not been played has no entry, so it counts as 0.
    /// </summary>
    private static int Played(TestHost game, AudioClip clip) => game.Engine.Audio.PlayCounts.GetValueOrDefault(clip.Path);

    /// <summary>
    /// The seed runs after CurLevel is set, so it can add saved values or replace the level.
    /// </summary>
    private static TestHost Puzzle(int level, Action<Engine.Storage.ProgressStore>? seed = null)
    {
        var game = TestHost.Start(SceneNames.GamePlay, s => { s.SetInt("CurLevel", level); seed?.Invoke(s); });
        game.Step(2);
        return game;
    }

    /// The moment of each sound: a host brought to just before it, and the step that reaches it.
    private static readonly Dictionary<string, Func<(TestHost Game, Action Moment)>> Moments = new()
    {
        ["pen_stroke.wav"] = () =>
        {
            var game = Puzzle(2);
            return (game, () => game.Swipe(Solver.Solve(game.CurrentLevel).Take(1)));
        },
        ["pen_wipe.wav"] = () =>
        {
            var game = Puzzle(2);
            var first = Solver.Solve(game.CurrentLevel).First();
            // The first stroke is painted during set-up, which leaves only the way back for the
            // moment itself.
            game.Swipe([first]);
            Steps.TryGetStep(first, out var step);
            // The way back is the direction whose step is the negated vector, as SD_DOWN_LEFT is
            // for SD_UP_RIGHT. Values without a step are passed over.
            var back = Enum.GetValues<SWIPE_DIRECTION>().First(d => Steps.TryGetStep(d, out var s) && s == -step);
            return (game, () => game.Swipe([back]));
        },
        ["coin.wav"] = () =>
        {
            // The gem under the pen's start point is picked up right after the set-up.
            var game = TestHost.Start(SceneNames.GamePlay, s => s.SetInt("CurLevel", 30));
            // The frames belong to the moment: Puzzle would step twice before the count is taken,
            // and the gem could be gone by then.
            return (game, () => game.Step(4));
        },
        ["key.wav"] = () =>
        {
            var game = Puzzle(3);
            return (game, () => game.Swipe(Solver.Solve(game.CurrentLevel)));
        },
        ["level_finish.wav"] = () =>
        {
            var game = Puzzle(2);
            return (game, () => { game.Swipe(Solver.Solve(game.CurrentLevel)); game.Step(5); });
        },
        ["button.wav"] = () =>
        {
            var game = Puzzle(2);
            return (game, () => game.Click(game.Engine.Scenes.Find("HUD/SettingsButton")!));
        },
        ["box_open.wav"] = () =>
        {
            var boxes = KeyBoxPlay.Open();
            return (boxes.Host, () => boxes.Press(0));
        },
        ["purchase.wav"] = () =>
        {
            // The seeded gems pay for the unlock.
            var screen = ShopScreen.Open(SceneNames.PenShop, s => s.SetInt("Gems", 500));
            return (screen.Host, () => screen.Tap("UnlockButton"));
        },
        ["unlock.wav"] = () =>
        {
            var screen = ShopScreen.Open(SceneNames.PenShop, s => s.SetInt("Gems", 500));
            screen.Tap("UnlockButton");
            // The purchase is already made here; the moment lasts until the store names pen 7 as
            // the current one.
            return (screen.Host, () => screen.Host.RunUntilOrThrow(() => screen.Store.GetInt("CurrentPen") == 7, 200, "the pick"));
        },
        ["music_loop.wav"] = () =>
        {
            var game = TestHost.Start(SceneNames.LevelMap);
            // The host is handed over without a step, so that the start of the music falls inside
            // the moment.
            return (game, () => game.Step(2));
        },
    };

    private static Engine.Objects.GameObject SettingsCanvas(TestHost game) =>
        game.Engine.Scenes.FindObjectOfType<SettingsCanvas>(includeInactive: true)!.GameObject;

    /// <summary>
    /// Only the file names go to xUnit; a host is built when its own case runs.
    /// </summary>
    public static TheoryData<string> Sounds() => new(Moments.Keys);

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Each_sound_plays_at_its_moment(string file)
    {
        // Single also fails when two clips share a path.
        var clip = GameSounds.All.Single(c => c.Path == "audio/" + file);
        var (game, moment) = Moments[file]();
        // The factory created the host, and this test takes over disposing it.
        using (game)
        {
            var before = Played(game, clip);
            moment();
            // Set-up may have played the clip already, so only growth during the moment counts,
            // not the exact number.
            Assert.True(Played(game, clip) > before, $"{file} did not play");
        }
    }

    [Fact]
    public void Every_shipped_sound_file_is_a_clip_of_the_game_and_has_its_moment()
    {
        // Directory.GetFiles promises no order, so all three lists are sorted before they are
        // compared.
        var shipped = Directory.GetFiles(Path.Combine(TestHost.RepoRoot, "assets", "audio"), "*.wav").Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(shipped, GameSounds.All.Select(c => Path.GetFileName(c.Path)).Order().ToArray());
        Assert.Equal(shipped, Moments.Keys.Order().ToArray());
    }

    [Fact]
    public void A_button_pops_once_per_press_by_pointer_or_by_keyboard_and_not_while_it_is_switched_off()
    {
        using var game = Puzzle(2);
        var canvas = SettingsCanvas(game);
        var close = canvas.Transform.Find("Card")!.Find("CloseButton")!.GameObject.GetComponent<Button>()!;
        var pops = Played(game, GameSounds.Button);

        // The canvas is shown directly, because a press on the HUD's settings button would add a
        // pop of its own.
        canvas.SetActive(true);
        game.Step();
        game.Click(close.GameObject);
        Assert.False(canvas.ActiveSelf);
        Assert.Equal(pops + 1, Played(game, GameSounds.Button));

        // The press has hidden the canvas, so it is shown again before the next one.
        canvas.SetActive(true);
        game.Step();
        close.Press();
        Assert.Equal(pops + 2, Played(game, GameSounds.Button));

        canvas.SetActive(true);
        close.Interactable = false;
        close.Press();
        Assert.Equal(pops + 2, Played(game, GameSounds.Button));
    }

    /// <summary>
    /// The first two values are off flags, so 0 means on and only the pair (0, 0) lets the music
    /// play.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(1, 0, false)]
    [InlineData(1, 1, false)]
    public void The_music_plays_only_while_both_the_sound_and_the_music_switch_are_on(int soundOff, int musicOff, bool plays)
    {
        using var game = TestHost.Start(SceneNames.LevelMap, s => { s.SetInt("Sound", soundOff); s.SetInt(SavedKeys.Music.Name, musicOff); });
        game.Step(2);
        var music = game.Engine.Scenes.FindObjectOfType<MusicLoop>()!.Source!;
        Assert.Equal(plays, music.IsPlaying);
        // With either switch off the count stays 0: the music is not started at all, rather than
        // started and muted.
        Assert.Equal(plays ? 1 : 0, Played(game, GameSounds.Music));
        // The volume follows the sound switch alone; (0, 1) keeps it at 1 although no music plays.
        Assert.Equal(soundOff == 0 ? 1f : 0f, game.Engine.Audio.ListenerVolume);
    }

    [Fact]
    public void The_music_switch_stops_and_restarts_the_music_and_the_sound_switch_silences_it_too()
    {
        using var game = Puzzle(2);
        var card = SettingsCanvas(game).Transform.Find("Card")!;
        SettingsCanvas(game).SetActive(true);
        game.Step();
        var music = game.Engine.Scenes.FindObjectOfType<MusicLoop>()!.Source!;
        var musicButton = card.Find("MusicButton")!.GameObject;
        Assert.True(music.IsPlaying);

        game.Click(musicButton);
        game.Step();
        Assert.Equal(1, game.Store.GetInt(SavedKeys.Music.Name));
        Assert.False(music.IsPlaying);

        game.Click(musicButton);
        game.Step();
        Assert.True(music.IsPlaying);
        // One play from the scene's start and one from switching the music back on: a restart
        // counts as a new play.
        Assert.Equal(2, Played(game, GameSounds.Music));

        // Sound off: the music stops, its switch greys out and keeps its setting.
        game.Click(card.Find("SoundButton")!.GameObject);
        game.Step();
        Assert.False(music.IsPlaying);
        Assert.False(musicButton.GetComponent<Button>()!.IsInteractable);
        Assert.Equal(0, game.Store.GetInt(SavedKeys.Music.Name));
        Assert.Equal(0f, game.Engine.Audio.ListenerVolume);
    }

    [Fact]
    public void The_music_goes_on_across_a_scene_load_without_starting_over()
    {
        using var game = TestHost.Start(SceneNames.LevelMap);
        game.Step(2);
        game.Engine.Scenes.LoadScene(SceneNames.GamePlay);
        game.Step(3);
        Assert.Equal(1, Played(game, GameSounds.Music));
        // The count alone would not show music that stopped at the load, so the source is checked
        // as well.
        Assert.True(game.Engine.Scenes.FindObjectOfType<MusicLoop>()!.Source!.IsPlaying);
    }
}
