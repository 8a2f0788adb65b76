/*
 * Pairs the game's keys with Raylib's once, at type initialisation, and serves both directions
 * from that one list. Keys is walked to poll which keys are held, while FromRaylib turns a queued
 * key code into a game key by array index. A key has to be added in Build to be seen by either
 * path.
 */
using Inkstep.Engine.Input;
using Raylib_cs;

namespace Inkstep.Desktop.Input;

/// Raylib's key for each key the game reads.
internal static class KeyMap
{
    public static readonly (Key Key, KeyboardKey Raylib)[] Keys = Build();

    /// <summary>
    /// Must stay below Keys: static fields initialise in textual order, and Reverse would find Keys
    /// still null.
    /// </summary>
    private static readonly Key[] ByRaylib = Reverse();

    /// The game's key for a Raylib key code, Key.None for a key the game does not read.
    public static Key FromRaylib(int code) => code >= 0 && code < ByRaylib.Length ? ByRaylib[code] : Key.None;

    private static Key[] Reverse()
    {
        var size = 0;
        foreach (var (_, r) in Keys) size = Math.Max(size, (int)r + 1);
        // Codes without a pair keep the enum's zero value, so FromRaylib relies on Key.None being
        // zero.
        var map = new Key[size];
        foreach (var (k, r) in Keys) map[(int)r] = k;
        return map;
    }

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        // The loops need both enums to number each run consecutively: i = 2 pairs Key.A + 2 with
        // KeyboardKey.A + 2. A member inserted inside a run of Key would shift the pairs after it.
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 10; i++) list.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(
        [
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Backquote, KeyboardKey.Grave),
        ]);
        return list.ToArray();
    }
}
