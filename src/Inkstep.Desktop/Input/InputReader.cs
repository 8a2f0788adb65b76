using System.Numerics;
using System.Text;
using Inkstep.Desktop.Input.X11;
using Inkstep.Desktop.Window;
using Inkstep.Engine.Input;
using Raylib_cs;

namespace Inkstep.Desktop.Input;

/// Fills the engine's input for one frame from Raylib: pointer buttons and position (window pixels turned into
/// the game's screen pixels, y up), touches, keys (with a gamepad's buttons as keys, see <see cref="GamepadMap"/>),
/// typed characters and the wheel. Presses shorter than a frame count too: mouse buttons from the X server's raw
/// events when there are any (<see cref="RawButtons"/>, merged with the polled state by <see cref="PressMerger"/>),
/// keys from Raylib's queue of pressed keys before the polled state.
/// NOTE: on a desktop, Raylib reports the held left mouse button as finger 0 (GLFW has no touch screens), so
/// touch-driven components work with a mouse; components that read both will see a press twice.
internal sealed class InputReader
{
    /// Gamepads looked at; the first one connected is used.
    public const int MaxGamepads = 4;

    private readonly TouchTracker touches = new();
    private readonly int[] fingerIds = new int[TouchTracker.MaxFingers];
    private readonly Vector2[] fingerPositions = new Vector2[TouchTracker.MaxFingers];
    private readonly GamepadMap gamepad = new();
    private readonly bool[] padKeys = new bool[(int)Key.Count];

    private readonly RawButtons? raw;
    private readonly RawPress[] rawPresses = new RawPress[64];
    private readonly PressMerger merger = new();

    /// raw: the X server's raw button events, when there are any; without them the buttons are polled.
    public InputReader(RawButtons? raw = null) => this.raw = raw;

    public void Read(InputState input, ViewRect view)
    {
        input.SetPointerPosition(view.WindowToScreen(Raylib.GetMousePosition()));
        var polled = new PolledButtons(Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Right), Raylib.IsMouseButtonDown(MouseButton.Middle));
        if (raw is null) merger.Poll(input, polled);
        else
        {
            var count = raw.Drain(rawPresses, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (!raw.KnowsWindow)
            {
                // Without our window's id the X server cannot say whether the pointer is over us: Raylib can.
                var over = Raylib.IsCursorOnScreen();
                var at = Raylib.GetMousePosition();
                for (var i = 0; i < count; i++) rawPresses[i] = rawPresses[i] with { Window = at, Over = over };
            }
            merger.Merge(input, view, rawPresses.AsSpan(0, count), polled);
        }

        var fingers = Math.Min(Raylib.GetTouchPointCount(), TouchTracker.MaxFingers);
        for (var i = 0; i < fingers; i++)
        {
            fingerIds[i] = Raylib.GetTouchPointId(i);
            fingerPositions[i] = view.WindowToScreen(Raylib.GetTouchPosition(i));
        }
        touches.Update(fingerIds.AsSpan(0, fingers), fingerPositions.AsSpan(0, fingers), input);

        // Every key press Raylib queued, in order, before the polled state: a key pressed and released between
        // two frames is still a press (and, no longer held, its release follows).
        int code;
        while ((code = (int)Raylib.GetKeyPressed()) != 0) PressKey(input, KeyMap.FromRaylib(code));
        Array.Clear(padKeys);
        gamepad.Apply(ReadGamepad(), padKeys);
        SetKeys(input, IsKeyDown, padKeys);

        Span<char> pair = stackalloc char[2];
        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
        {
            if (!Rune.IsValid(c)) continue;
            var rune = new Rune(c);
            if (rune.IsBmp) input.AddTypedChar((char)c);
            else
            {
                rune.EncodeToUtf16(pair);
                input.AddTypedChar(pair[0]);
                input.AddTypedChar(pair[1]);
            }
        }

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.AddScroll(wheel);
    }

    /// One queued press of a key: a key still held from before was let go in between.
    public static void PressKey(InputState input, Key key)
    {
        if (key == Key.None) return;
        if (input.GetKey(key)) input.SetKey(key, false);
        input.SetKey(key, true);
    }

    private static readonly Func<KeyboardKey, bool> IsKeyDown = key => Raylib.IsKeyDown(key);

    /// Every key the game reads, held when the keyboard or the pad holds it, so the two never fight over a
    /// key's edges (a pad's button held under a released keyboard key stays one press).
    public static void SetKeys(InputState input, Func<KeyboardKey, bool> keyboard, bool[] pad)
    {
        var keys = KeyMap.Keys;
        for (var i = 0; i < keys.Length; i++) input.SetKey(keys[i].Key, keyboard(keys[i].Raylib) || pad[(int)keys[i].Key]);
    }

    private static GamepadSnapshot? ReadGamepad()
    {
        for (var pad = 0; pad < MaxGamepads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            return new GamepadSnapshot(
                Up: Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp),
                Down: Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown),
                Left: Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft),
                Right: Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight),
                StickX: Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX),
                StickY: Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY),
                Confirm: Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown),
                Back: Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight),
                Menu: Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight),
                Next: Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger1),
                Previous: Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger1));
        }
        return null;
    }
}
