/*
 * Follows fingers over successive frames and checks the phase and delta each one reports. The
 * tracker remembers the last positions, so the frames form one sequence and their order matters.
 */
using System.Numerics;
using Inkstep.Desktop.Input;
using Inkstep.Engine.Input;

namespace Inkstep.Desktop.Tests.Input;

public class TouchTrackerTests
{
    [Fact]
    public void A_finger_begins_moves_rests_and_ends_with_its_deltas()
    {
        using var engine = TestEngines.Create();
        var input = engine.Input;
        var tracker = new TouchTracker();
        List<Touch> Frame(params (int Id, float X, float Y)[] fingers)
        {
            tracker.Update(fingers.Select(f => f.Id).ToArray(), fingers.Select(f => new Vector2(f.X, f.Y)).ToArray(), input);
            // Copied into a list because the tick below empties the collection.
            var touches = input.Touches.ToList();
            engine.Tick(1f / 60f); // ends the frame, which clears the touches
            return touches;
        }

        Assert.Equal([new Touch(0, new(10, 10), Vector2.Zero, TouchPhase.Began)], Frame((0, 10, 10)));
        Assert.Equal([new Touch(0, new(14, 7), new(4, -3), TouchPhase.Moved)], Frame((0, 14, 7)));
        var two = Frame((0, 14, 7), (1, 50, 60));
        Assert.Equal([new Touch(0, new(14, 7), Vector2.Zero, TouchPhase.Stationary), new Touch(1, new(50, 60), Vector2.Zero, TouchPhase.Began)], two);
        // Finger 0 is missing from this frame, so it ends at its last known place with no delta,
        // listed after the finger still down.
        Assert.Equal([new Touch(1, new(50, 61), new(0, 1), TouchPhase.Moved), new Touch(0, new(14, 7), Vector2.Zero, TouchPhase.Ended)], Frame((1, 50, 61)));
        Assert.Equal([new Touch(1, new(50, 61), Vector2.Zero, TouchPhase.Ended)], Frame());
        Assert.Empty(Frame());
    }
}
