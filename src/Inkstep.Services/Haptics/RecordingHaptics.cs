using Inkstep.Services.EventLog;

namespace Inkstep.Services.Haptics;

/// The desktop has no vibration motor: each pulse is recorded (and a gamepad rumble could hang off it).
public sealed class RecordingHaptics(EventRecorder recorder) : IHaptics
{
    public const string Service = "haptics";

    public void Initialize() => recorder.Record(Service, "init");
    public void LightImpact() => recorder.Record(Service, "light");
    public void MediumImpact() => recorder.Record(Service, "medium");
    public void HeavyImpact() => recorder.Record(Service, "heavy");
}
