namespace Inkstep.Services.Haptics;

/// Short vibrations. Callers check the player's vibration switch themselves.
public interface IHaptics
{
    void Initialize();
    void LightImpact();
    void MediumImpact();
    void HeavyImpact();
}
