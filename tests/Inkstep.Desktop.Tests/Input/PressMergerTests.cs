using System.Numerics;
using Inkstep.Desktop.Input;
using Inkstep.Desktop.Input.X11;
using Inkstep.Desktop.Window;
using Inkstep.Engine.Input;

namespace Inkstep.Desktop.Tests.Input;

/// The mouse buttons of a frame from the X server's raw events, with Raylib's polled state as the safety net:
/// every press and release counts once, in order.
public class PressMergerTests
{
    private static readonly ViewRect View = new(0, 0, 540, 960);

    [Theory]
    // Frames split by "|". In a frame: raw events (L or R, + press, - release, ! the pointer not over our
    // window) and "held" when Raylib polls the left button as held. Expected: the engine's events per frame.
    [InlineData("L+ L-", "0+ 0-")]
    [InlineData("L+ L- L+ L- L+ L-", "0+ 0- 0+ 0- 0+ 0-")]
    [InlineData("R+ R-", "1+ 1-")]
    // A press on another window (or outside ours) is not ours, and nor is its release.
    [InlineData("L+! L-", "")]
    // A press of ours ends wherever it is released.
    [InlineData("L+ | held | L-!", "0+||0-")]
    // Raylib sees the press as well: counted once.
    [InlineData("L+ held | held | L-", "0+||0-")]
    // Raylib's connection saw it a frame before ours did: still once.
    [InlineData("held | L+ held | held | L-", "|0+||0-")]
    // A press the server never reported: Raylib's state wins after two frames.
    [InlineData("held | held | held | | ", "|0+|||0-")]
    public void Every_press_counts_once_in_order(string frames, string expected)
    {
        using var engine = TestEngines.Create(540, 960);
        var merger = new PressMerger();
        var got = new List<string>();
        foreach (var frame in frames.Split('|'))
        {
            var tokens = frame.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var presses = tokens.Where(t => t != "held")
                .Select(t => new RawPress(t[0] == 'L' ? 0 : 1, t[1] == '+', new Vector2(100f, 200f), !t.EndsWith('!')))
                .ToArray();
            merger.Merge(engine.Input, View, presses, new PolledButtons(tokens.Contains("held"), false, false));
            got.Add(string.Join(' ', Enumerable.Range(0, engine.Input.Events.Count).Select(i => engine.Input.Events[i])
                .Where(e => e.IsPointer).Select(e => $"{e.Button}{(e.IsDown ? "+" : "-")}")));
            engine.Tick(1f / 60f);
        }
        Assert.Equal(expected, string.Join('|', got).TrimEnd('|'));
    }

    [Fact]
    public void Clicking_every_frame_allocates_nothing()
    {
        using var engine = TestEngines.Create(540, 960);
        var merger = new PressMerger();
        RawPress[] clicks = [new(0, true, new Vector2(10f, 10f), true), new(0, false, new Vector2(10f, 10f), true), new(1, true, new Vector2(20f, 10f), true), new(1, false, new Vector2(20f, 10f), true)];
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                merger.Merge(engine.Input, View, clicks, new PolledButtons(false, false, false));
                engine.Tick(1f / 60f);
            }
        }
        Frames(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_press_happens_where_the_pointer_was_in_the_game_screen()
    {
        using var engine = TestEngines.Create(540, 960);
        new PressMerger().Merge(engine.Input, View, [new RawPress(0, true, new Vector2(100f, 200f), true)], new PolledButtons(false, false, false));
        Assert.Equal(new Vector2(100f, 760f), engine.Input.Events[0].Position);
    }

    [Fact]
    public void Queued_key_presses_count_each_also_when_the_key_is_held_again_or_already_up()
    {
        using var engine = TestEngines.Create();
        var input = engine.Input;
        // Held from the last frame, let go and pressed twice since: two presses, and still held.
        input.SetKey(Key.A, true);
        engine.Tick(1f / 60f);
        InputReader.PressKey(input, Key.A);
        InputReader.PressKey(input, Key.A);
        InputReader.SetKeys(input, k => k == Raylib_cs.KeyboardKey.A, new bool[(int)Key.Count]);
        Assert.Equal((2, true), (input.KeyPressCount(Key.A), input.GetKey(Key.A)));
        engine.Tick(1f / 60f);
        // Tapped between two polls: a press, and its release at the poll.
        InputReader.PressKey(input, Key.S);
        InputReader.SetKeys(input, _ => false, new bool[(int)Key.Count]);
        Assert.Equal((1, true, false), (input.KeyPressCount(Key.S), input.GetKeyUp(Key.S), input.GetKey(Key.S)));
    }
}
