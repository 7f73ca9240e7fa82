using HatchLab.Engine.Diagnostics;

namespace HatchLab.Services.Vibration;

/// <summary>The desktop has no vibration motor: each preset becomes a log line, so the feedback stays visible.</summary>
public sealed class LoggedHaptics : IHaptics
{
    public void Play(HapticPreset preset) => Log.Info("[Haptics] " + preset);
}
