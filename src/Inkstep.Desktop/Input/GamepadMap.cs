using System.Numerics;
using Inkstep.Engine.Input;

namespace Inkstep.Desktop.Input;

/// One frame of a gamepad as the program reads it: the d-pad, the left stick (x right, y down, as gamepads
/// report it), and the buttons the game uses.
public readonly record struct GamepadSnapshot(
    bool Up = false, bool Down = false, bool Left = false, bool Right = false,
    float StickX = 0f, float StickY = 0f,
    bool Confirm = false, bool Back = false, bool Menu = false,
    bool Next = false, bool Previous = false);

/// Turns a gamepad into the keys the game already knows, so every screen works with it unchanged: the d-pad is
/// the arrow keys (swipes in the puzzle, moving between buttons elsewhere), the left stick swipes in eight
/// directions (the arrows for straight ones, keypad 7, 9, 1, 3 for the diagonals), the bottom face button is
/// Enter, the right one and the menu button are Escape, and the shoulder buttons are Tab and Shift+Tab.
/// The stick latches its direction once pushed past <see cref="Engage"/> and lets go only when it comes back
/// within <see cref="Release"/>, so a stick held out, or wobbling on the way, makes one swipe.
public sealed class GamepadMap
{
    public const float Engage = 0.6f;
    public const float Release = 0.3f;

    private Key stick = Key.None;

    /// The stick's key held now (None at rest).
    public Key StickKey => stick;

    /// Marks in <paramref name="held"/> (indexed by <see cref="Key"/>) every key the pad holds this frame; a
    /// null pad (none connected) holds none and lets the stick go.
    public void Apply(GamepadSnapshot? pad, bool[] held)
    {
        if (pad is not { } p)
        {
            stick = Key.None;
            return;
        }
        if (p.Up) held[(int)Key.Up] = true;
        if (p.Down) held[(int)Key.Down] = true;
        if (p.Left) held[(int)Key.Left] = true;
        if (p.Right) held[(int)Key.Right] = true;
        if (p.Confirm) held[(int)Key.Enter] = true;
        if (p.Back || p.Menu) held[(int)Key.Escape] = true;
        if (p.Next || p.Previous) held[(int)Key.Tab] = true;
        if (p.Previous) held[(int)Key.LeftShift] = true;

        stick = StickDirection(new Vector2(p.StickX, -p.StickY), stick);
        if (stick != Key.None) held[(int)stick] = true;
    }

    /// The stick's key for a deflection (x right, y up), given the one it holds already.
    public static Key StickDirection(Vector2 deflection, Key holding)
    {
        var length = deflection.Length();
        if (holding != Key.None) return length < Release ? Key.None : holding;
        if (length < Engage) return Key.None;
        // Eight sectors of 45°, the first centred on right, counter-clockwise.
        var angle = MathF.Atan2(deflection.Y, deflection.X);
        var sector = ((int)MathF.Round(angle / (MathF.PI / 4f)) + 8) % 8;
        return sector switch
        {
            0 => Key.Right,
            1 => Key.Keypad9,
            2 => Key.Up,
            3 => Key.Keypad7,
            4 => Key.Left,
            5 => Key.Keypad1,
            6 => Key.Down,
            _ => Key.Keypad3,
        };
    }
}
