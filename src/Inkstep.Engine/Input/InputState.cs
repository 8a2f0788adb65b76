using System.Numerics;
using System.Text;

namespace Inkstep.Engine.Input;

/// The input of one frame, filled by the front end (or a test script) before the frame is ticked.
/// Pointer positions are screen pixels with y growing upward.
public sealed class InputState
{
    private const int Buttons = 3;
    private readonly bool[] held = new bool[Buttons];
    private readonly bool[] down = new bool[Buttons];
    private readonly bool[] up = new bool[Buttons];
    private readonly bool[] keysHeld = new bool[(int)Key.Count];
    private readonly bool[] keysDown = new bool[(int)Key.Count];
    private readonly bool[] keysUp = new bool[(int)Key.Count];
    private readonly List<Touch> touches = new(4);
    private readonly StringBuilder typed = new(8);

    public Vector2 PointerPosition { get; private set; }

    /// Pointer movement since the last frame, in screen pixels.
    public Vector2 PointerDelta { get; private set; }

    public float ScrollDelta { get; private set; }

    public IReadOnlyList<Touch> Touches => touches;

    public int TouchCount => touches.Count;

    public Touch GetTouch(int index) => touches[index];

    /// Characters typed this frame (for text fields).
    public string TypedText => typed.Length == 0 ? string.Empty : typed.ToString();

    public bool GetPointerButton(int button) => button is >= 0 and < Buttons && held[button];

    public bool GetPointerButtonDown(int button) => button is >= 0 and < Buttons && down[button];

    public bool GetPointerButtonUp(int button) => button is >= 0 and < Buttons && up[button];

    public bool GetKey(Key key) => keysHeld[(int)key];

    public bool GetKeyDown(Key key) => keysDown[(int)key];

    public bool GetKeyUp(Key key) => keysUp[(int)key];

    public bool AnyKeyDown
    {
        get
        {
            foreach (var k in keysDown) if (k) return true;
            return false;
        }
    }

    // ---- Writing (front end, scripts) ----

    public void SetPointerPosition(Vector2 position)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
    }

    public void SetPointerButton(int button, bool pressed)
    {
        if (button is < 0 or >= Buttons) return;
        if (pressed && !held[button]) down[button] = true;
        if (!pressed && held[button]) up[button] = true;
        held[button] = pressed;
    }

    public void SetKey(Key key, bool pressed)
    {
        var i = (int)key;
        if (pressed && !keysHeld[i]) keysDown[i] = true;
        if (!pressed && keysHeld[i]) keysUp[i] = true;
        keysHeld[i] = pressed;
    }

    public void AddTouch(Touch touch) => touches.Add(touch);

    public void AddTypedChar(char c) => typed.Append(c);

    public void AddScroll(float delta) => ScrollDelta += delta;

    /// Clears this frame's edges; held buttons and keys stay held.
    internal void EndFrame()
    {
        Array.Clear(down);
        Array.Clear(up);
        Array.Clear(keysDown);
        Array.Clear(keysUp);
        touches.Clear();
        typed.Clear();
        PointerDelta = Vector2.Zero;
        ScrollDelta = 0f;
    }
}
