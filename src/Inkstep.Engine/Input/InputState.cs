using System.Numerics;
using System.Text;

namespace Inkstep.Engine.Input;

/// The input of one frame, filled by the front end (or a test script) before the frame is ticked.
/// Pointer positions are screen pixels with y growing upward.
/// The per-frame flags (down, held, up) say whether something happened; <see cref="Events"/> keeps every press
/// and release in order, so several clicks or key taps inside one frame each count for whoever replays them.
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
    private readonly List<InputEvent> events = new(32);

    public Vector2 PointerPosition { get; private set; }

    /// Pointer movement since the last frame, in screen pixels.
    public Vector2 PointerDelta { get; private set; }

    public float ScrollDelta { get; private set; }

    public IReadOnlyList<Touch> Touches => touches;

    /// This frame's presses and releases of pointer buttons and keys, in order (index it: no enumerator).
    public IReadOnlyList<InputEvent> Events => events;

    /// How many times the key went down this frame.
    public int KeyPressCount(Key key)
    {
        var n = 0;
        for (var i = 0; i < events.Count; i++)
            if (events[i].Kind == InputEventKind.KeyDown && events[i].Key == key) n++;
        return n;
    }

    /// How many times the pointer button went down this frame.
    public int PointerPressCount(int button)
    {
        var n = 0;
        for (var i = 0; i < events.Count; i++)
            if (events[i].Kind == InputEventKind.PointerDown && events[i].Button == button) n++;
        return n;
    }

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

    /// The button's state now; a change is a press or a release at the pointer's position. Call it for every
    /// change, also for several inside one frame.
    public void SetPointerButton(int button, bool pressed)
    {
        if (button is < 0 or >= Buttons || held[button] == pressed) return;
        if (pressed) down[button] = true;
        else up[button] = true;
        held[button] = pressed;
        events.Add(new InputEvent(pressed ? InputEventKind.PointerDown : InputEventKind.PointerUp, button, Key.None, PointerPosition));
    }

    /// A press or release of a button at a position: the pointer moves there first.
    public void SetPointerButton(int button, bool pressed, Vector2 position)
    {
        SetPointerPosition(position);
        SetPointerButton(button, pressed);
    }

    /// The key's state now; a change is a press or a release. Call it for every change, also for several
    /// inside one frame.
    public void SetKey(Key key, bool pressed)
    {
        var i = (int)key;
        if (keysHeld[i] == pressed) return;
        if (pressed) keysDown[i] = true;
        else keysUp[i] = true;
        keysHeld[i] = pressed;
        events.Add(new InputEvent(pressed ? InputEventKind.KeyDown : InputEventKind.KeyUp, -1, key, PointerPosition));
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
        events.Clear();
        PointerDelta = Vector2.Zero;
        ScrollDelta = 0f;
    }
}
