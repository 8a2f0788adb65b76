using System.Numerics;
using System.Text;
using Inkstep.Desktop.Window;
using Inkstep.Engine.Input;
using Raylib_cs;

namespace Inkstep.Desktop.Input;

/// Fills the engine's input for one frame from Raylib: pointer buttons and position (window pixels turned into
/// the game's screen pixels, y up), touches, keys (with a gamepad's buttons as keys, see <see cref="GamepadMap"/>),
/// typed characters and the wheel.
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

    public void Read(InputState input, ViewRect view)
    {
        input.SetPointerPosition(view.WindowToScreen(Raylib.GetMousePosition()));
        input.SetPointerButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetPointerButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetPointerButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));

        var fingers = Math.Min(Raylib.GetTouchPointCount(), TouchTracker.MaxFingers);
        for (var i = 0; i < fingers; i++)
        {
            fingerIds[i] = Raylib.GetTouchPointId(i);
            fingerPositions[i] = view.WindowToScreen(Raylib.GetTouchPosition(i));
        }
        touches.Update(fingerIds.AsSpan(0, fingers), fingerPositions.AsSpan(0, fingers), input);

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
