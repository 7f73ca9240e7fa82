using HatchLab.Engine;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Services.Vibration;

/// <summary>
/// Plays the haptics package's presets, each under a guard key made of the preset's name, "-" and the caller's key, so
/// a burst of requests vibrates once per delta. Offered by the configuration, wanted or not by the player.
/// </summary>
public class VibrationManager : BaseManager
{
    /// <summary>Guard keys to the game time before which they do not vibrate again.</summary>
    [NonSerialized] private readonly RepeatGuard _vibrations = new();

    /// <summary>The device's haptics; the desktop has none and logs the presets instead.</summary>
    [NonSerialized] public IHaptics haptics = new LoggedHaptics();

    public void SoftImpact(float delta, string key) => _VibrationCheck(HapticPreset.SoftImpact, delta, "SoftImpact-" + key);
    public void LightImpact(float delta, string key) => _VibrationCheck(HapticPreset.LightImpact, delta, "LightImpact-" + key);
    public void MediumImpact(float delta, string key) => _VibrationCheck(HapticPreset.MediumImpact, delta, "MediumImpact-" + key);
    public void HeavyImpact(float delta, string key) => _VibrationCheck(HapticPreset.HeavyImpact, delta, "HeavyImpact-" + key);
    public void RigidImpact(float delta, string key) => _VibrationCheck(HapticPreset.RigidImpact, delta, "RigidImpact-" + key);
    public void Failure(float delta, string key) => _VibrationCheck(HapticPreset.Failure, delta, "Failure-" + key);
    public void Selection(float delta, string key) => _VibrationCheck(HapticPreset.Selection, delta, "Selection-" + key);
    public void Success(float delta, string key) => _VibrationCheck(HapticPreset.Success, delta, "Success-" + key);
    public void Warning(float delta, string key) => _VibrationCheck(HapticPreset.Warning, delta, "Warning-" + key);

    /// <summary>An impact as strong as <paramref name="impact"/> in [0, 1]: heavy above 0.66, medium above 0.33, light otherwise.</summary>
    public void SmartImpact(float impact, float delta, string key)
    {
        switch (HapticPresets.ForImpact(impact))
        {
            case HapticPreset.HeavyImpact: HeavyImpact(delta, key); break;
            case HapticPreset.MediumImpact: MediumImpact(delta, key); break;
            default: LightImpact(delta, key); break;
        }
    }

    private void _VibrationCheck(HapticPreset preset, float delta, string key)
    {
        if (qvManager?.qvConfig is not { Vibration: true } || qvManager.dataManager is not { } data || !data.GetVibration()) return;
        if (!_vibrations.TryPass(key, Time.GameTime, delta)) return;
        haptics.Play(preset);
    }
}
