/*
 * Compares this frame's fingers with those kept from the previous call, matched by id, to give
 * each touch its phase and movement. Update has to run every frame, even with no fingers down, or
 * a lifted finger's end goes unreported.
 */
using System.Numerics;
using Inkstep.Engine.Input;

namespace Inkstep.Desktop.Input;

/// Turns the fingers down this frame (id and position) into the engine's touches: Began for a new finger,
/// Moved or Stationary with the movement since last frame, Ended for a finger that has gone.
public sealed class TouchTracker
{
    public const int MaxFingers = 10;

    private readonly int[] ids = new int[MaxFingers];
    private readonly Vector2[] positions = new Vector2[MaxFingers];
    private readonly int[] nextIds = new int[MaxFingers];
    private readonly Vector2[] nextPositions = new Vector2[MaxFingers];
    private int count;

    public void Update(ReadOnlySpan<int> fingerIds, ReadOnlySpan<Vector2> fingerPositions, InputState input)
    {
        // Fingers past the limit are ignored; one that was tracked before and is now cut off
        // counts as gone only if its id is missing from the first n.
        var n = Math.Min(Math.Min(fingerIds.Length, fingerPositions.Length), MaxFingers);
        for (var i = 0; i < n; i++)
        {
            var id = fingerIds[i];
            var p = fingerPositions[i];
            var before = IndexOf(id);
            if (before < 0) input.AddTouch(new Touch(id, p, Vector2.Zero, TouchPhase.Began));
            else
            {
                var delta = p - positions[before];
                input.AddTouch(new Touch(id, p, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            nextIds[i] = id;
            nextPositions[i] = p;
        }
        for (var j = 0; j < count; j++)
        {
            var gone = true;
            for (var i = 0; i < n; i++) if (fingerIds[i] == ids[j]) { gone = false; break; }
            // An ended touch has no current position, so its last known one is reported.
            if (gone) input.AddTouch(new Touch(ids[j], positions[j], Vector2.Zero, TouchPhase.Ended));
        }
        // Copied only now, because both loops above still compare against the previous frame.
        Array.Copy(nextIds, ids, n);
        Array.Copy(nextPositions, positions, n);
        count = n;
    }

    private int IndexOf(int id)
    {
        // Slots from count on hold stale ids and must not be searched.
        for (var j = 0; j < count; j++) if (ids[j] == id) return j;
        return -1;
    }
}
