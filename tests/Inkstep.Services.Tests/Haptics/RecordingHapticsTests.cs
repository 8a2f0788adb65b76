/*
 * Plays light, medium and heavy pulses in turn, 44 more than RecordingHaptics keeps, so Pulses
 * must have dropped its oldest entries while PulseCount and the recorder still cover the whole
 * run.
 */
using Inkstep.Services.EventLog;
using Inkstep.Services.Haptics;

namespace Inkstep.Services.Tests.Haptics;

public class RecordingHapticsTests
{
    [Fact]
    public void Every_pulse_is_recorded_and_the_latest_ones_are_kept_in_order()
    {
        var recorder = new EventRecorder();
        var haptics = new RecordingHaptics(recorder);
        var played = new List<string>();
        for (var i = 0; i < RecordingHaptics.PulsesKept + 44; i++)
        {
            switch (i % 3)
            {
                case 0: haptics.LightImpact(); played.Add("light"); break;
                case 1: haptics.MediumImpact(); played.Add("medium"); break;
                default: haptics.HeavyImpact(); played.Add("heavy"); break;
            }
        }
        Assert.Equal(played.Count, haptics.PulseCount);
        // The first 44 are gone, so Pulses starts with played[44], a "heavy" since 44 % 3 = 2.
        Assert.Equal(played.TakeLast(RecordingHaptics.PulsesKept), haptics.Pulses);
        Assert.Equal(played, recorder.Of(RecordingHaptics.Service).Select(e => e.Name));
    }
}
