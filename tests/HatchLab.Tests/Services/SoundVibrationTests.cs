/*
 * Checks which haptic preset the vibration service plays and when it plays none. Rig boots the
 * services with vibration offered or not, stores the player's choice and replaces the haptics with
 * a recorder, whose list the tests compare in order.
 */
using HatchLab.Services.Vibration;

namespace HatchLab.Tests.Services;

public class SoundVibrationTests
{
    private sealed class RecordingHaptics : IHaptics
    {
        public readonly List<HapticPreset> played = new();
        public void Play(HapticPreset preset) => played.Add(preset);
    }

    private sealed class Rig : IDisposable
    {
        public readonly ServicesHarness h = new();
        public readonly RecordingHaptics haptics = new();
        public readonly VibrationManager vibration;

        /// <summary>
        /// The offer must be set before Boot, while the stored choice and the recorder need
        /// managers that exist only after it.
        /// </summary>
        public Rig(bool offered = true, bool stored = true)
        {
            h.Config.Vibration = offered;
            var qv = h.Boot();
            qv.dataManager!.SetVibration(stored);
            vibration = qv.vibrationManager!;
            vibration.haptics = haptics;
        }

        public void Dispose() => h.Dispose();
    }

    /// <summary>
    /// The values sit on both sides of the two borders: medium starts between 0.33 and 0.34, and
    /// heavy between 0.66 and 0.67.
    /// </summary>
    [Theory]
    [InlineData(0.67f, HapticPreset.HeavyImpact)]
    [InlineData(0.66f, HapticPreset.MediumImpact)]
    [InlineData(0.34f, HapticPreset.MediumImpact)]
    [InlineData(0.33f, HapticPreset.LightImpact)]
    public void Smart_impact_picks_the_preset_by_strength(float impact, HapticPreset preset)
    {
        using var rig = new Rig();
        rig.vibration.SmartImpact(impact, 0.03f, "");
        Assert.Equal([preset], rig.haptics.played);
    }

    [Fact]
    public void Each_preset_and_caller_key_is_held_for_its_delta()
    {
        using var rig = new Rig();
        // Five calls give four plays. The second light impact falls inside the delta of 0.03,
        // while medium and the key "hose" are held separately and play at once. Two frames make
        // 0.04 seconds, so the last light impact plays again.
        rig.vibration.LightImpact(0.03f, "");
        rig.vibration.LightImpact(0.03f, "");
        rig.vibration.MediumImpact(0.03f, "");
        rig.vibration.LightImpact(0.03f, "hose");
        rig.h.World.Step(0.02f);
        rig.h.World.Step(0.02f);
        rig.vibration.LightImpact(0.03f, "");

        Assert.Equal([HapticPreset.LightImpact, HapticPreset.MediumImpact, HapticPreset.LightImpact, HapticPreset.LightImpact], rig.haptics.played);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Vibration_not_offered_or_switched_off_plays_nothing(bool offered, bool stored)
    {
        using var rig = new Rig(offered, stored);
        rig.vibration.HeavyImpact(0.03f, "");
        rig.vibration.Success(0.03f, "");
        Assert.Empty(rig.haptics.played);
    }
}
