using HatchLab.Engine;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.UI;
using HatchLab.Services.Bootstrap;
using HatchLab.Services.Settings;
using HatchLab.Services.Sound;
using HatchLab.Services.Vibration;

namespace HatchLab.Tests.Services;

public class SettingsPanelTests : IDisposable
{
    public void Dispose() => SystemLocale.Reset();

    private sealed class RecordingHaptics : IHaptics
    {
        public readonly List<HapticPreset> played = new();
        public void Play(HapticPreset preset) => played.Add(preset);
    }

    /// <summary>The services booted with the given offers; the panel is opened and has started.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly ServicesHarness h;
        public readonly QvManager qv;
        public readonly RecordingHaptics haptics = new();

        public Rig(bool vibration = false, string? contentRoot = null)
        {
            SystemLocale.Language = SystemLanguage.English;
            h = new ServicesHarness(contentRoot: contentRoot);
            h.Config.SoundEffect = true;
            h.Config.SoundMusic = true;
            h.Config.Vibration = vibration;
            qv = h.Boot();
            qv.vibrationManager!.haptics = haptics;
            panel.Show();
            h.World.Step(0.02f);
        }

        public SettingManager panel => qv.settingManager!;

        public void Step(float seconds)
        {
            for (float t = 0; t < seconds - 0.001f; t += 0.02f) h.World.Step(0.02f);
        }

        public void Dispose() => h.Dispose();
    }

    private static HatchLab.Engine.Mathematics.Color Tint(Button? button) => button!.TargetGraphic!.color;

    [Fact]
    public void The_panel_offers_what_the_configuration_offers_and_reads_its_version()
    {
        using var rig = new Rig();
        var p = rig.panel;

        Assert.True(p.bSoundEffect!.GameObject.ActiveSelf);
        Assert.True(p.bSoundMusic!.GameObject.ActiveSelf);
        Assert.False(p.bVibration!.GameObject.ActiveSelf);
        Assert.True(p.bLang!.GameObject.ActiveSelf);
        Assert.True(p.panelBts!.ActiveSelf);
        Assert.Equal("v" + ApplicationInfo.Version + "  sdk1.31.0 (1-control)", p.tVersion!.text);
        Assert.Equal("Settings", p.content!.Transform.Find("Title")!.GameObject.GetComponent<Text>()!.text);
        Assert.DoesNotContain(rig.h.Logs.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void With_no_option_offered_and_one_language_the_button_group_is_hidden()
    {
        using var content = new I18nFixtureContent().Game("EN", """{ "SETTINGS": "Settings" }""");
        SystemLocale.Language = SystemLanguage.English;
        using var h = new ServicesHarness(contentRoot: content.Root);
        h.Config.SoundEffect = false;
        h.Config.SoundMusic = false;
        h.Config.Vibration = false;
        var qv = h.Boot();
        qv.settingManager!.Show();
        h.World.Step(0.02f);

        Assert.False(qv.settingManager.bLang!.GameObject.ActiveSelf);
        Assert.False(qv.settingManager.panelBts!.ActiveSelf);
    }

    [Fact]
    public void The_effect_toggle_flips_the_stored_choice_and_greys_its_button()
    {
        using var rig = new Rig();
        var data = rig.qv.dataManager!;
        Assert.Equal(SettingManager.COLOR_ON, Tint(rig.panel.bSoundEffect));

        rig.panel.bSoundEffect!.Click();
        Assert.False(data.GetSoundEffect());
        Assert.Equal(SettingManager.COLOR_OFF, Tint(rig.panel.bSoundEffect));

        rig.panel.bSoundEffect.Click();
        Assert.True(data.GetSoundEffect());
        Assert.Equal(SettingManager.COLOR_ON, Tint(rig.panel.bSoundEffect));
    }

    [Fact]
    public void Toggling_music_before_any_track_played_only_changes_the_stored_choice()
    {
        using var rig = new Rig();
        rig.panel.bSoundMusic!.Click();

        Assert.False(rig.qv.dataManager!.GetSoundMusic());
        Assert.Equal(SettingManager.COLOR_OFF, Tint(rig.panel.bSoundMusic));
        Assert.Null(rig.qv.soundManager!.Transform.Find(SoundManager.MUSIC_SOURCE_NAME));
    }

    [Fact]
    public void The_vibration_toggle_gives_its_feedback_only_when_it_turns_vibration_on()
    {
        using var rig = new Rig(vibration: true);
        Assert.True(rig.panel.bVibration!.GameObject.ActiveSelf);

        rig.panel.bVibration.Click();
        Assert.Empty(rig.haptics.played);
        Assert.Equal(SettingManager.COLOR_OFF, Tint(rig.panel.bVibration));

        rig.Step(0.04f);
        rig.panel.bVibration.Click();
        Assert.Equal([HapticPreset.LightImpact], rig.haptics.played);
        Assert.Equal(SettingManager.COLOR_ON, Tint(rig.panel.bVibration));
    }

    [Theory]
    [InlineData(0.1f, 1)]
    [InlineData(0.4f, 0)]
    public void Two_quick_clicks_on_the_version_open_the_mediation_debugger(float gap, int opened)
    {
        using var rig = new Rig();
        rig.Step(1f);
        rig.panel.bVersion!.Click();
        rig.Step(gap);
        rig.panel.bVersion.Click();

        Assert.Equal(opened, rig.h.CountLogs("[Ads] mediation debugger requested"));
    }

    [Fact]
    public void The_language_button_moves_to_the_next_table_shows_its_flag_and_retranslates_the_panel()
    {
        using var rig = new Rig();
        var flag = rig.panel.bLang!.GetComponent<Image>()!;
        Assert.Equal("Sprites/I18n/EN", flag.sprite);

        rig.panel.bLang.Click();

        // Tables are listed by file name: DE, EN, ES, FR, IT, PT, RU.
        Assert.Equal("ES", rig.qv.i18nManager!.GetLanguage());
        Assert.Equal("Sprites/I18n/ES", flag.sprite);
        Assert.Equal("Ajustes", rig.panel.content!.Transform.Find("Title")!.GameObject.GetComponent<Text>()!.text);
        Assert.Equal("Sonido", rig.panel.bSoundEffect!.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Close_hides_the_panel_and_Show_brings_it_back_without_doubling_its_buttons()
    {
        using var rig = new Rig();
        rig.panel.bClose!.Click();
        Assert.False(rig.panel.GameObject.ActiveSelf);

        rig.panel.Show();
        rig.h.World.Step(0.02f);
        rig.panel.bSoundEffect!.Click();

        Assert.False(rig.qv.dataManager!.GetSoundEffect());
    }
}
