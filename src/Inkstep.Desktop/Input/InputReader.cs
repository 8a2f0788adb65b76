using System.Numerics;
using System.Text;
using Inkstep.Desktop.Window;
using Inkstep.Engine.Input;
using Raylib_cs;

namespace Inkstep.Desktop.Input;

/// Fills the engine's input for one frame from Raylib: pointer buttons and position (window pixels turned into
/// the game's screen pixels, y up), touches, keys, typed characters and the wheel.
/// NOTE: on a desktop, Raylib reports the held left mouse button as finger 0 (GLFW has no touch screens), so
/// touch-driven components work with a mouse; components that read both will see a press twice.
internal sealed class InputReader
{
    private readonly TouchTracker touches = new();
    private readonly int[] fingerIds = new int[TouchTracker.MaxFingers];
    private readonly Vector2[] fingerPositions = new Vector2[TouchTracker.MaxFingers];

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

        var keys = KeyMap.Keys;
        for (var i = 0; i < keys.Length; i++) input.SetKey(keys[i].Key, Raylib.IsKeyDown(keys[i].Raylib));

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
}
