using System.Collections;
using Inkstep.Engine.Platform;
using Inkstep.Engine.Timing;

namespace Inkstep.Game.Economy;

/// The random-pick show both shops play before a purchase is revealed: locked buttons light up one at a time,
/// each a little longer than the one before, and go dark again. The item gained is always the next in the
/// shop's order; the show only lights buttons at random.
public static class RandomUnlockAnimPasses
{
    /// Buttons the show can light: the nine gem pens of the pen shop's first page, or the nine boards.
    public const int Slots = 9;

    /// The first pass lights a button for this long.
    public const float FirstWait = 0.1f;

    /// The last pass lights a button this much longer than the first.
    public const float Growth = 0.25f;

    /// The passes, for a routine to run. Each pass picks k with open ≤ k &lt; 9, reading the open count
    /// afresh (the first pass runs before the purchase is booked, so it may light the button being bought),
    /// lights it, waits, and darkens it again.
    public static IEnumerator Run(int n, Func<int> openCount, GameRandom random, Action<int> light, Action<int> darken)
    {
        var delay = FirstWait;
        for (var i = n; i < Slots; i++)
        {
            var k = random.Range(openCount(), Slots);
            // NOTE: a second purchase during the show can book the last item, leaving nothing to pick; that
            // pass then lights nothing but still waits.
            var lit = k < Slots;
            if (lit) light(k);
            yield return new WaitForSeconds(delay);
            if (lit) darken(k);
            if (i + 1 < Slots) delay += Growth / (8 - n);
        }
    }
}
