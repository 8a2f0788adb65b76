/*
 * Checks the translation from pad snapshots to engine keys, first on the map alone and then
 * through a running engine. The map keeps the stick's direction between calls, so tests about
 * holding reuse one map and feed it snapshots in order, while each direction case starts with a
 * new one.
 */
using System.Numerics;
using Inkstep.Desktop.Input;
using Inkstep.Engine.Input;
using Raylib_cs;

namespace Inkstep.Desktop.Tests.Input;

public class GamepadMapTests
{
    /// <summary>
    /// Each call starts from a cleared array, so the result is what this one snapshot holds down.
    /// Keys come out in ascending enum order, which is the order expected lists must use: Tab
    /// before LeftShift, for example.
    /// </summary>
    private static List<Key> Held(GamepadMap map, GamepadSnapshot? pad)
    {
        var held = new bool[(int)Key.Count];
        map.Apply(pad, held);
        return Enumerable.Range(0, held.Length).Where(i => held[i]).Select(i => (Key)i).ToList();
    }

    [Fact]
    public void The_pads_buttons_are_the_keys_every_screen_already_reads()
    {
        var map = new GamepadMap();
        Assert.Equal([Key.Up], Held(map, new GamepadSnapshot(Up: true)));
        Assert.Equal([Key.Down, Key.Left], Held(map, new GamepadSnapshot(Down: true, Left: true)));
        Assert.Equal([Key.Enter], Held(map, new GamepadSnapshot(Confirm: true)));
        Assert.Equal([Key.Escape], Held(map, new GamepadSnapshot(Back: true)));
        Assert.Equal([Key.Escape], Held(map, new GamepadSnapshot(Menu: true)));
        Assert.Equal([Key.Tab], Held(map, new GamepadSnapshot(Next: true)));
        Assert.Equal([Key.Tab, Key.LeftShift], Held(map, new GamepadSnapshot(Previous: true)));
        Assert.Empty(Held(map, new GamepadSnapshot()));
        Assert.Empty(Held(map, null));
    }

    [Theory]
    [InlineData(1f, 0f, Key.Right)]
    [InlineData(0.7f, -0.7f, Key.Keypad9)]        // up and right: the pad's y grows downward
    [InlineData(0f, -1f, Key.Up)]
    [InlineData(-0.7f, -0.7f, Key.Keypad7)]
    [InlineData(-1f, 0f, Key.Left)]
    [InlineData(-0.7f, 0.7f, Key.Keypad1)]
    [InlineData(0f, 1f, Key.Down)]
    [InlineData(0.7f, 0.7f, Key.Keypad3)]
    [InlineData(0.95f, -0.3f, Key.Right)]         // 17.5° above right is still right
    [InlineData(0.8f, -0.45f, Key.Keypad9)]       // 29° above right is the diagonal
    [InlineData(0.5f, 0f, Key.None)]              // not pushed far enough
    public void The_stick_gives_one_of_eight_directions_the_swipe_keys_know(float x, float y, Key key) =>
        Assert.Equal(key, Held(new GamepadMap(), new GamepadSnapshot(StickX: x, StickY: y)).SingleOrDefault());

    [Fact]
    public void The_stick_holds_its_direction_until_it_comes_back_near_the_centre()
    {
        var map = new GamepadMap();
        Assert.Equal([Key.Right], Held(map, new GamepadSnapshot(StickX: 0.9f)));
        // Wobbling round to up-right on the way back does not make a second swipe.
        Assert.Equal([Key.Right], Held(map, new GamepadSnapshot(StickX: 0.5f, StickY: -0.5f)));
        // Letting go takes a smaller push than starting: 0.31 still holds Right, and 0.2 on the
        // next line releases it.
        Assert.Equal([Key.Right], Held(map, new GamepadSnapshot(StickX: 0.31f)));
        Assert.Empty(Held(map, new GamepadSnapshot(StickX: 0.2f)));
        // With nothing held, 0.55 is too weak to start a direction, although the weaker 0.31 was
        // enough to keep one.
        Assert.Empty(Held(map, new GamepadSnapshot(StickX: 0.55f)));
        // The push is measured along its length, not per axis: (-0.6, 0.6) is about 0.85 long and
        // starts a direction.
        Assert.Equal([Key.Keypad1], Held(map, new GamepadSnapshot(StickX: -0.6f, StickY: 0.6f)));
        // A pad that goes away lets go.
        Assert.Empty(Held(map, null));
        Assert.Equal(Key.None, map.StickKey);
    }

    [Fact]
    public void A_push_of_the_stick_is_one_key_press_in_the_game_whatever_the_keyboard_does()
    {
        var engine = TestEngines.Create();
        var input = engine.Input;
        var map = new GamepadMap();
        var downs = 0;
        // Three frames pushed, then two near the centre: one press that must be counted once, with
        // the third frame tilted about 21° and so still within Right.
        var frames = new GamepadSnapshot?[] { new(StickX: 0.9f), new(StickX: 0.9f), new(StickX: 0.8f, StickY: -0.3f), new(StickX: 0.1f), new(StickX: 0.1f) };
        foreach (var pad in frames)
        {
            var held = new bool[(int)Key.Count];
            map.Apply(pad, held);
            // The keyboard's Right is up all along; it must not cut the pad's press into pieces.
            InputReader.SetKeys(input, k => false, held);
            // Read before the tick, while the key-down of this frame can still be seen.
            if (input.GetKeyDown(Key.Right)) downs++;
            engine.Tick(1f / 60f);
        }
        Assert.Equal(1, downs);
        Assert.False(input.GetKey(Key.Right));

        // The keyboard's own keys come through as they are.
        InputReader.SetKeys(input, k => k == KeyboardKey.Q, new bool[(int)Key.Count]);
        // The held array passed above is empty, so Q can only have come from the keyboard
        // delegate.
        Assert.True(input.GetKeyDown(Key.Q));
    }
}
