using Inkstep.Services.EventLog;

namespace Inkstep.Services.Haptics;

/// The desktop has no vibration motor: each pulse is recorded (and a gamepad rumble could hang off it).
public sealed class RecordingHaptics(EventRecorder recorder) : IHaptics
{
    public const string Service = "haptics";

    /// How many of the latest pulses <see cref="Pulses"/> keeps.
    public const int PulsesKept = 256;

    // The latest pulses in a ring of fixed size: a pulse a move or page turn allocates nothing.
    private readonly string[] ring = new string[PulsesKept];
    private int next;
    private int count;

    /// The latest pulses played (at most <see cref="PulsesKept"/>), "light", "medium" or "heavy", oldest first.
    public IReadOnlyList<string> Pulses
    {
        get
        {
            var list = new string[count];
            for (var i = 0; i < count; i++) list[i] = ring[(next - count + i + PulsesKept) % PulsesKept];
            return list;
        }
    }

    /// Pulses played since the start.
    public long PulseCount { get; private set; }

    public void Initialize() => recorder.Record(Service, "initialize");
    public void LightImpact() => Pulse("light");
    public void MediumImpact() => Pulse("medium");
    public void HeavyImpact() => Pulse("heavy");

    private void Pulse(string strength)
    {
        ring[next] = strength;
        next = (next + 1) % PulsesKept;
        if (count < PulsesKept) count++;
        PulseCount++;
        recorder.Record(Service, strength);
    }
}
