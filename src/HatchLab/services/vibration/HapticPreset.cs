namespace HatchLab.Services.Vibration;

/// <summary>The named feedback patterns of the haptics package.</summary>
public enum HapticPreset
{
    Selection, Success, Warning, Failure, LightImpact, MediumImpact, HeavyImpact, RigidImpact, SoftImpact,
}

public static class HapticPresets
{
    /// <summary>A strength in [0, 1] to a preset: above 0.66 heavy, above 0.33 medium, otherwise light.</summary>
    public static HapticPreset ForImpact(float impact) =>
        impact > 0.66f ? HapticPreset.HeavyImpact : impact > 0.33f ? HapticPreset.MediumImpact : HapticPreset.LightImpact;
}
