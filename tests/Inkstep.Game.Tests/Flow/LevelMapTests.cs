/*
 * Builds the level map from stored progress and checks which box is marked, how the camera rig
 * glides to it, what a tap starts and what the HUD shows. Map writes the stored values, loads the
 * map scene under a test name and steps two frames, so each test begins with the glide just under
 * way. Taps are aimed by projecting world points through the current camera, so they depend on
 * where the rig stands at that moment. Leaving the map shows as a change of the active scene's
 * name.
 */
using System.Globalization;
using System.Numerics;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.Storage;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using Inkstep.Game.Scenes;

namespace Inkstep.Game.Tests.Flow;

/// <summary>
/// Tests that share this collection do not run beside each other, which matters because the camera
/// is reached through the static Camera.Main.
/// </summary>
[Collection("Game")]
public class LevelMapTests
{
    private const string MapUnderTest = "MapUnderTest";

    /// The map with the given stored level, after its first frame (the set-up and the glide's first step).
    private static TestHost Map(int? level, Action<ProgressStore>? more = null)
    {
        var game = TestHost.Start(SceneNames.LevelMap, s =>
        {
            // A null level leaves the key unset, so the game's own default is tested. The extra
            // values are written afterwards and could replace the level.
            if (level is { } l) s.SetInt("CurLevel", l);
            more?.Invoke(s);
        });
        // NOTE: loaded under a name of its own, so the test holds whatever the build list says.
        game.Engine.Scenes.AddExtra(MapUnderTest, LevelMapScene.Build);
        game.Engine.Scenes.LoadScene(MapUnderTest);
        // The glide test counts on these two steps: it expects exactly one frame of the glide to
        // have run when this returns.
        game.Step();
        game.Step();
        return game;
    }

    private static LevelMenu Menu(TestHost game) => game.Engine.Scenes.FindObjectOfType<LevelMenu>()!;

    /// <summary>
    /// Reads the child's own switch, not whether its parents are shown, so the box needs at least
    /// one child but need not be visible itself.
    /// </summary>
    private static bool FirstChildShown(GameObject box) => box.Transform.GetChild(0).GameObject.ActiveSelf;

    /// <summary>
    /// The box indices follow (level - 1) % 40: level 40 gives 39, level 55 gives 54 % 40 = 14, and
    /// level 81 gives 80 % 40 = 0, still on the far set. The null row expects the same box as level
    /// 1.
    /// </summary>
    public static TheoryData<int?, bool, int, float> Levels => new()
    {
        // stored level, far set, current box, glide start
        { null, false, 0, 0f },
        { 40, false, 39, 0f },
        { 41, true, 0, 0f },
        { 55, true, 14, 30f },
        { 81, true, 0, 0f },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_current_box_turns_gold_with_its_number_and_later_boxes_lose_their_first_child(int? level, bool far, int current, float startZ)
    {
        using var game = Map(level);
        var menu = Menu(game);
        var used = far ? menu.LevelBoxesFar : menu.LevelBoxes;
        var other = far ? menu.LevelBoxes : menu.LevelBoxesFar;

        // The comparison i < current binds tighter than ==, so each box is checked against whether
        // it comes before the current one. For level 55, boxes 0 to 13 show their first child and
        // box 14 onwards do not.
        for (var i = 0; i < LevelMenu.BoxesPerSet; i++)
            Assert.True(FirstChildShown(used[i]!) == i < current, $"box {i}: its first child should be {(i < current ? "shown" : "hidden")}");
        var box = used[current]!;
        Assert.Same(menu.GoldMat, box.GetComponent<MeshRenderer>()!.Material);
        // The box before must not be gold as well; box 0 has none before it.
        if (current > 0) Assert.NotSame(menu.GoldMat, used[current - 1]!.GetComponent<MeshRenderer>()!.Material);
        Assert.Equal(box.Transform.Position + new Vector3(0f, 0.2342915f, 0f), menu.LevelText!.Position);
        Assert.Equal((level ?? 1).ToString(CultureInfo.InvariantCulture), menu.LevelText.GetComponent<TextMesh>()!.Text);
        Assert.Equal(startZ, menu.StartZ);
        // Both sets stand on the same road; only the one in use is out.
        Assert.All(other, b => Assert.False(b!.ActiveSelf));
        Assert.All(used, b => Assert.True(b!.ActiveSelf));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_rig_glides_from_the_start_to_five_before_the_box_at_30_units_a_second(int? level, bool far, int current, float startZ)
    {
        using var game = Map(level);
        var menu = Menu(game);
        var zpos = (far ? menu.LevelBoxesFar : menu.LevelBoxes)[current]!.Transform.Position.Z;
        // The time comes from the box's Z alone and ignores the start: a box at Z 60 takes 2
        // seconds even if the glide starts at 30. The true speed is therefore lower when startZ is
        // above zero.
        var seconds = zpos / 30f;
        var rig = menu.Transform;

        // One frame of the glide has run inside the scene's start.
        var first = Easing.QuadInOut(startZ - 5f, zpos - 5f, (1f / 60f) / seconds);
        Assert.Equal(new Vector3(0f, 10.2f, first), rig.Position, new Vector3Comparer(1e-3f));
        // Checks the formula's own result, so that a first frame which already jumped far along
        // the road cannot pass.
        Assert.True(MathF.Abs(first - (startZ - 5f)) < 0.2f, "the glide starts at the start");

        game.StepSeconds(seconds + 0.1f);
        Assert.Equal(new Vector3(0f, 10.2f, zpos - 5f), rig.Position, new Vector3Comparer(0.02f));
        var end = rig.Position;
        // Once arrived, the rig must rest: ten more frames may not move it at all, hence the exact
        // comparison.
        game.Step(10);
        Assert.Equal(end, rig.Position);
    }

    [Fact]
    public void Tapping_the_number_starts_the_level_and_a_tap_on_another_box_does_not()
    {
        using var game = Map(7);
        var menu = Menu(game);
        // Taps are worked out from the camera as it stands, so the rig gets a second to glide
        // first.
        game.StepSeconds(1f);
        var cam = Camera.Main!;

        // Level 7 stands on box 6, so these taps hit a later box and an earlier one, and neither
        // may leave the map.
        game.Tap(Screen(cam, menu.LevelBoxes[8]!.Transform.Position + new Vector3(0f, 0.21f, 0f)));
        game.Tap(Screen(cam, menu.LevelBoxes[5]!.Transform.Position));
        game.Step();
        Assert.Equal(MapUnderTest, game.Engine.Scenes.ActiveScene.Name);

        game.Tap(Screen(cam, menu.LevelText!.Position));
        game.Step();
        Assert.Equal(SceneNames.GamePlay, game.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_number_cannot_be_tapped_through_the_open_settings()
    {
        using var game = Map(3);
        var menu = Menu(game);
        game.StepSeconds(0.5f);
        game.Click(game.Engine.Scenes.Find("MapHUD/SettingsButton")!);
        Assert.True(game.Engine.Scenes.FindObjectOfType<SettingsCanvas>()!.IsActiveAndEnabled);

        // The same tap starts the level when the settings are closed, so staying on the map shows
        // that the open screen holds it back.
        game.Tap(Screen(Camera.Main!, menu.LevelText!.Position));
        game.Step();
        Assert.Equal(MapUnderTest, game.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_map_shows_the_stored_level_and_gems_and_keeps_the_sound_switch()
    {
        // Sound is stored as a mute: 1 gives volume 0, and the press below writes 0 and brings the
        // volume back to 1.
        using var game = Map(12, s => { s.SetInt("Gems", 730); s.SetInt("Sound", 1); });
        var hud = game.Engine.Scenes.FindObjectOfType<LevelMapHud>()!;
        Assert.Equal("Level 12", hud.LevelText!.Value);
        Assert.Equal("730", hud.GemsCounter!.Value);
        // A stored mute holds on the map too, which can be the first playing scene.
        Assert.Equal(0f, game.Engine.Audio.ListenerVolume);

        game.Click(game.Engine.Scenes.Find("MapHUD/SettingsButton")!);
        game.Step();
        game.Click(game.Engine.Scenes.Find("SettingsCanvas/Card/SoundButton")!);
        Assert.Equal(0, game.Store.GetInt("Sound"));
        Assert.Equal(1f, game.Engine.Audio.ListenerVolume);
        Assert.Same(hud.Sound_0, hud.SoundBut!.Sprite);
        game.Click(game.Engine.Scenes.Find("SettingsCanvas/Card/VibrationButton")!);
        Assert.Equal(1, game.Store.GetInt("Vibr"));
        Assert.Same(hud.Vibr_1, hud.VibrBut!.Sprite);
    }

    [Fact]
    public void The_play_button_starts_the_level()
    {
        using var game = Map(3);
        game.Click(game.Engine.Scenes.Find("MapHUD/PlayButton")!);
        game.Step();
        Assert.Equal(SceneNames.GamePlay, game.Engine.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// Turns a world point into a screen point and fails if it lies outside the 1080 by 1920
    /// screen. Without that check, a tap that missed the screen would look like a tap the map
    /// ignored.
    /// </summary>
    private static Vector2 Screen(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        Assert.InRange(p.X, 0f, 1080f);
        Assert.InRange(p.Y, 0f, 1920f);
        return new Vector2(p.X, p.Y);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Two vectors within the tolerance count as equal and so must share a hash; a constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
