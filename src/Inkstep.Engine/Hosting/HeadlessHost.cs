using System.Numerics;
using Inkstep.Engine.Input;
using Inkstep.Engine.Objects;

namespace Inkstep.Engine.Hosting;

/// Runs an engine without a window: fixed 1/60 s frames and scripted input in screen pixels (y up).
/// Tests, benchmarks and the player bot drive the game through it exactly as a player would.
public class HeadlessHost : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public HeadlessHost(GameEngine engine)
    {
        Engine = engine;
        engine.MakeCurrent();
    }

    public GameEngine Engine { get; }

    public InputState Input => Engine.Input;

    public long Frame => Engine.Time.FrameCount;

    /// One frame; the input set before it is what the frame sees.
    public void Step()
    {
        Engine.Tick(FrameSeconds);
        Engine.Audio.Taken();
    }

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// Steps the given seconds of game time (rounded up to whole frames).
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));

    /// Steps until the condition holds (checked before each frame); false if it did not within maxFrames.
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// Like <see cref="RunUntil"/>, but fails loudly.
    public void RunUntilOrThrow(Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        if (!RunUntil(condition, maxFrames))
            throw new TimeoutException($"{what ?? "The condition"} did not hold within {maxFrames} frames.");
    }

    // ---- Pointer scripts (screen pixels, y up) ----

    public void PointerDown(Vector2 screen)
    {
        Input.SetPointerPosition(screen);
        Input.SetPointerButton(0, true);
        Step();
    }

    public void PointerMove(Vector2 screen)
    {
        Input.SetPointerPosition(screen);
        Step();
    }

    public void PointerUp(Vector2 screen)
    {
        Input.SetPointerPosition(screen);
        Input.SetPointerButton(0, false);
        Step();
    }

    /// A press and release at one point, one frame each.
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        PointerUp(screen);
    }

    /// Presses at from, moves to to over the given frames, releases there.
    public void Drag(Vector2 from, Vector2 to, int moveFrames = 6)
    {
        PointerDown(from);
        for (var i = 1; i <= moveFrames; i++) PointerMove(Vector2.Lerp(from, to, (float)i / moveFrames));
        PointerUp(to);
    }

    /// A one-finger touch gesture: began at from, moved to to, ended there.
    public void TouchDrag(Vector2 from, Vector2 to, int moveFrames = 6)
    {
        Input.AddTouch(new Touch(0, from, Vector2.Zero, TouchPhase.Began));
        Step();
        var last = from;
        for (var i = 1; i <= moveFrames; i++)
        {
            var p = Vector2.Lerp(from, to, (float)i / moveFrames);
            Input.AddTouch(new Touch(0, p, p - last, TouchPhase.Moved));
            last = p;
            Step();
        }
        Input.AddTouch(new Touch(0, to, Vector2.Zero, TouchPhase.Ended));
        Step();
    }

    /// Clicks the centre of a UI element through the real pointer routing.
    public void Click(GameObject uiElement)
    {
        var rect = uiElement.RectTransform ?? throw new ArgumentException($"{uiElement.Name} is not a UI element.");
        Tap(Engine.Screen.CanvasToScreen(rect.CanvasRect.Center));
    }

    public void PressKey(Key key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }

    public void TypeText(string text)
    {
        foreach (var c in text) Input.AddTypedChar(c);
        Step();
    }

    public virtual void Dispose()
    {
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }
}
