using System.Numerics;
using Inkstep.Engine;
using Inkstep.Engine.Objects;

namespace Inkstep.Bench.Game;

/// Ticks an engine at 1/60 s and counts the bytes allocated by steady frames: frames that start no routine and
/// create no object. Frames that do either are ticked too, but left out of the figure (starting a routine or
/// making an object costs memory by nature). Pointer helpers set the input before a frame, so clicks and drags
/// go through the engine's real routing and are measured with the frames they happen in.
public sealed class SteadyFrames(GameEngine engine)
{
    public const float Dt = 1f / 60f;

    public GameEngine Engine => engine;

    /// Bytes of the steady frames, and how many there were.
    public long Bytes { get; private set; }
    public int Frames { get; private set; }

    /// While false, frames are ticked but not counted (warm-up rounds).
    public bool Counting { get; set; } = true;

    public double PerFrame => Frames == 0 ? 0 : (double)Bytes / Frames;

    public void Tick()
    {
        var objects = engine.ObjectsCreated;
        var routines = engine.RoutinesStarted;
        var before = GC.GetAllocatedBytesForCurrentThread();
        engine.Tick(Dt);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        engine.Audio.Taken();
        if (!Counting) return;
        if (engine.ObjectsCreated != objects || engine.RoutinesStarted != routines) return;
        Bytes += bytes;
        Frames++;
    }

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++) Tick();
    }

    public void RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / Dt - 1e-4f));

    /// Ticks until the condition holds (checked before each frame); throws when it does not within maxFrames,
    /// so a benchmark that lost its way says so instead of measuring the wrong screen.
    public void RunUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Tick();
        }
        if (!condition()) throw new InvalidOperationException($"bench: {what} did not happen within {maxFrames} frames.");
    }

    public void Press(Vector2 screen)
    {
        engine.Input.SetPointerPosition(screen);
        engine.Input.SetPointerButton(0, true);
        Tick();
    }

    public void Move(Vector2 screen)
    {
        engine.Input.SetPointerPosition(screen);
        Tick();
    }

    public void Release(Vector2 screen)
    {
        engine.Input.SetPointerPosition(screen);
        engine.Input.SetPointerButton(0, false);
        Tick();
    }

    public void Tap(Vector2 screen)
    {
        Press(screen);
        Release(screen);
    }

    /// Presses at from, moves to to over the given frames, releases there.
    public void Drag(Vector2 from, Vector2 to, int moveFrames = 6)
    {
        Press(from);
        for (var i = 1; i <= moveFrames; i++) Move(Vector2.Lerp(from, to, (float)i / moveFrames));
        Release(to);
    }

    /// Clicks the centre of a UI element, as a player's tap.
    public void Click(GameObject uiElement)
    {
        var rect = uiElement.RectTransform ?? throw new ArgumentException($"{uiElement.Name} is not a UI element.");
        Tap(engine.Screen.CanvasToScreen(rect.CanvasRect.Center));
    }
}
