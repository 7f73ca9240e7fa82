using HatchLab.Services;

namespace HatchLab.Tests.Services;

public class SoundVibrationTests
{
    [Theory]
    [InlineData(0.67f, HapticPreset.HeavyImpact)]
    [InlineData(0.66f, HapticPreset.MediumImpact)]
    [InlineData(0.34f, HapticPreset.MediumImpact)]
    [InlineData(0.33f, HapticPreset.LightImpact)]
    [InlineData(0f, HapticPreset.LightImpact)]
    public void Impact_strength_picks_the_preset(float impact, HapticPreset preset) =>
        Assert.Equal(preset, HapticPresets.ForImpact(impact));

    [Fact]
    public void A_key_is_held_for_its_delta_and_keys_do_not_share_holds()
    {
        var guard = new RepeatGuard();
        Assert.True(guard.TryPass("LightImpact-", 1.00f, 0.03f));
        Assert.False(guard.TryPass("LightImpact-", 1.02f, 0.03f));
        Assert.True(guard.TryPass("LightImpact-hose", 1.02f, 0.03f));
        Assert.True(guard.TryPass("LightImpact-", 1.04f, 0.03f));
    }
}
