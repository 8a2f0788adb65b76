using Inkstep.Desktop.Input.X11;
using Inkstep.Desktop.Window;
using Inkstep.Engine.Input;

namespace Inkstep.Desktop.Input;

/// Whether Raylib says each mouse button is held (0 left, 1 right, 2 middle) at this frame's poll.
internal readonly record struct PolledButtons(bool Left, bool Right, bool Middle)
{
    public bool this[int button] => button switch { 0 => Left, 1 => Right, _ => Middle };
}

/// Turns the mouse buttons of one frame into the engine's presses and releases, each counted once. With raw
/// events from the X server they are the presses: every one in order, however short, a press only when the
/// pointer is over our window (a release always ends a press of ours, wherever it happens). Raylib's polled
/// state is the safety net: should the two disagree for <see cref="PatienceFrames"/> frames in a row without a
/// raw event for that button (a press the server never reported), Raylib's state wins. The delay keeps a press
/// that Raylib's connection saw a moment before ours from being counted twice.
internal sealed class PressMerger
{
    public const int Buttons = 3;

    public const int PatienceFrames = 2;

    private readonly int[] disagree = new int[Buttons];

    /// No raw events: Raylib's polled state is all there is (a click between two polls is not seen).
    public void Poll(InputState input, PolledButtons polled)
    {
        for (var b = 0; b < Buttons; b++) input.SetPointerButton(b, polled[b]);
    }

    public void Merge(InputState input, ViewRect view, ReadOnlySpan<RawPress> presses, PolledButtons polled)
    {
        Span<bool> seen = stackalloc bool[Buttons];
        foreach (var p in presses)
        {
            if (p.Button is < 0 or >= Buttons) continue;
            seen[p.Button] = true;
            if (p.Pressed && !p.Over) continue;
            input.SetPointerButton(p.Button, p.Pressed, view.WindowToScreen(p.Window));
        }
        for (var b = 0; b < Buttons; b++)
        {
            if (seen[b] || polled[b] == input.GetPointerButton(b))
            {
                disagree[b] = 0;
                continue;
            }
            if (++disagree[b] < PatienceFrames) continue;
            input.SetPointerButton(b, polled[b]);
            disagree[b] = 0;
        }
    }
}
