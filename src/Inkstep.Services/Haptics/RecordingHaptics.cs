using Inkstep.Services.EventLog;

namespace Inkstep.Services.Haptics;

/// The desktop has no vibration motor: each pulse is recorded (and a gamepad rumble could hang off it).
public sealed class RecordingHaptics(EventRecorder recorder) : IHaptics
{
    public const string Service = "haptics";

    private readonly List<string> pulses = new();

    /// The pulses played so far, "light", "medium" or "heavy", in order.
    public IReadOnlyList<string> Pulses => pulses;

    public void Initialize() => recorder.Record(Service, "initialize");
    public void LightImpact() => Pulse("light");
    public void MediumImpact() => Pulse("medium");
    public void HeavyImpact() => Pulse("heavy");

    private void Pulse(string strength)
    {
        pulses.Add(strength);
        recorder.Record(Service, strength);
    }
}
