namespace HatchLab.Services.Vibration;

/// <summary>The haptics package: plays one named preset on the device's vibration motor.</summary>
public interface IHaptics
{
    void Play(HapticPreset preset);
}
