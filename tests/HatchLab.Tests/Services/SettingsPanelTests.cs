/*
 * Drives the settings panel as a player would, by clicks and back presses on fully booted
 * services, and reads the result from the stored choices, the colours and texts on screen, the
 * haptics played and the log. Rig prepares the configuration, boots, swaps in recording haptics
 * and opens the panel. Time passes only when a test steps the world, and the system language is
 * process-wide, so it is set before booting and reset after each test.
 */
using HatchLab.Engine;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.UI;
using HatchLab.Services.Bootstrap;
using HatchLab.Services.I18n;
using HatchLab.Services.Settings;
using HatchLab.Services.Sound;
using HatchLab.Services.Vibration;

namespace HatchLab.Tests.Services;

public class SettingsPanelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, so a
    /// language set by one test does not reach the next.
    /// </summary>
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

        /// <summary>
        /// The order matters: language and offers are set before Boot, because the services read
        /// them as they start. The haptics can be swapped only after Boot, when the vibration
        /// manager exists, and the frame after Show lets the panel start before a test clicks on
        /// it.
        /// </summary>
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
            // Runs whole frames of 0.02 s. The 0.001 taken off absorbs rounding in the float sum,
            // which could otherwise add a frame: 0.04 gives two frames and 0.1 gives five.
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
        // The A/B sample is not for the player's eyes.
        Assert.Equal("v" + ApplicationInfo.Version + "  sdk1.31.0", p.tVersion!.text);
        Assert.Equal("Settings", p.content!.Transform.Find("Title")!.GameObject.GetComponent<Text>()!.text);
        Assert.DoesNotContain(rig.h.Logs.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void With_no_option_offered_and_one_language_the_button_group_is_hidden()
    {
        using var content = new I18nFixtureContent().Game("EN", """{ "SETTINGS": "Settings" }""");
        SystemLocale.Language = SystemLanguage.English;
        // Uses the harness directly because Rig switches both sound offers on. The content was
        // declared first, so it is disposed last and outlives the services that read it.
        using var h = new ServicesHarness(contentRoot: content.Root);
        h.Config.SoundEffect = false;
        h.Config.SoundMusic = false;
        h.Config.Vibration = false;
        var qv = h.Boot();
        qv.settingManager!.Show();
        h.World.Step(0.02f);

        Assert.False(qv.settingManager.bLang!.GameObject.ActiveSelf);
        // The group goes because all four of its buttons, the language flag included, have nothing
        // to offer.
        Assert.False(qv.settingManager.panelBts!.ActiveSelf);
    }

    [Fact]
    public void The_effect_toggle_flips_the_stored_choice_greys_its_button_and_says_on_or_off()
    {
        using var rig = new Rig();
        var data = rig.qv.dataManager!;
        var state = rig.panel.tSoundEffectState!;
        Assert.Equal(SettingManager.COLOR_ON, Tint(rig.panel.bSoundEffect));
        Assert.Equal(("On", "On"), (state.text, rig.panel.tSoundMusicState!.text));

        // No frame is stepped between a click and its checks: the stored choice, the tint and the
        // label have to change within the click itself.
        rig.panel.bSoundEffect!.Click();
        Assert.False(data.GetSoundEffect());
        Assert.Equal(SettingManager.COLOR_OFF, Tint(rig.panel.bSoundEffect));
        Assert.Equal("Off", state.text);
        Assert.Equal(SettingManager.STATE_OFF, rig.panel.iSoundEffectState!.color);
        Assert.Equal("On", rig.panel.tSoundMusicState.text);

        rig.panel.bSoundEffect.Click();
        Assert.True(data.GetSoundEffect());
        Assert.Equal(SettingManager.COLOR_ON, Tint(rig.panel.bSoundEffect));
        Assert.Equal("On", state.text);
        Assert.Equal(SettingManager.STATE_ON, rig.panel.iSoundEffectState.color);
    }

    [Fact]
    public void Toggling_music_before_any_track_played_only_changes_the_stored_choice()
    {
        using var rig = new Rig();
        rig.panel.bSoundMusic!.Click();

        Assert.False(rig.qv.dataManager!.GetSoundMusic());
        Assert.Equal(SettingManager.COLOR_OFF, Tint(rig.panel.bSoundMusic));
        // The music source is made when a track is first played. Finding none shows that the
        // toggle did not create one.
        Assert.Null(rig.qv.soundManager!.Transform.Find(SoundManager.MUSIC_SOURCE_NAME));
    }

    [Fact]
    public void The_vibration_toggle_gives_its_feedback_only_when_it_turns_vibration_on()
    {
        using var rig = new Rig(vibration: true);
        Assert.True(rig.panel.bVibration!.GameObject.ActiveSelf);

        // Vibration starts switched on, so the first click turns it off and must stay silent; the
        // second turns it on and plays one light impact.
        rig.panel.bVibration.Click();
        Assert.Empty(rig.haptics.played);
        Assert.Equal(SettingManager.COLOR_OFF, Tint(rig.panel.bVibration));

        rig.Step(0.04f);
        rig.panel.bVibration.Click();
        Assert.Equal([HapticPreset.LightImpact], rig.haptics.played);
        Assert.Equal(SettingManager.COLOR_ON, Tint(rig.panel.bVibration));
    }

    /// <summary>
    /// With frames of 0.02 s, a gap of 0.1 is five frames and counts as a double click, while 0.4
    /// is twenty frames and does not. The second value is both the expected number of debugger
    /// openings and, compared with 1, whether the sample suffix shows.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1)]
    [InlineData(0.4f, 0)]
    public void Two_quick_clicks_on_the_version_open_the_mediation_debugger_and_reveal_the_A_B_sample(float gap, int opened)
    {
        using var rig = new Rig();
        rig.Step(1f);
        rig.panel.bVersion!.Click();
        rig.Step(gap);
        rig.panel.bVersion.Click();

        Assert.Equal(opened, rig.h.CountLogs("[HouseAds] debugger"));
        Assert.Equal(opened == 1, rig.panel.tVersion!.text.EndsWith(" (1-control)", StringComparison.Ordinal));
    }

    private static Text TextAt(GameObject root, string path) => root.Transform.Find(path)!.GameObject.GetComponent<Text>()!;

    [Fact]
    public void The_flag_opens_the_list_of_languages_and_a_choice_switches_retranslates_and_closes_it()
    {
        using var rig = new Rig();
        var list = rig.panel.langList!;
        var flag = rig.panel.bLang!.GetComponent<Image>()!;
        Assert.False(list.ActiveSelf);

        rig.panel.bLang.Click();
        Assert.True(list.ActiveSelf);
        var choices = list.GetComponentsInChildren<LanguageChoice>();
        Assert.Equal(["EN", "FR", "DE", "ES", "IT", "PT", "RU"], choices.Select(c => c.code));
        // The flag's path is built from the language code, so DE has to show Sprites/I18n/DE.
        Assert.All(choices, c => Assert.Equal("Sprites/I18n/" + c.code, TextlessFlag(c)));

        // One click has to close the list, change the language, swap the flag and retranslate
        // texts already on screen, again without a frame in between.
        choices.Single(c => c.code == "DE").Button!.Click();
        Assert.False(list.ActiveSelf);
        Assert.Equal("DE", rig.qv.i18nManager!.GetLanguage());
        Assert.Equal("Sprites/I18n/DE", flag.sprite);
        Assert.Equal("Einstellungen", TextAt(rig.panel.content!, "Title").text);
        Assert.Equal("An", rig.panel.tSoundEffectState!.text);

        // Going back leaves the language as it is.
        rig.panel.bLang.Click();
        rig.panel.bLangBack!.Click();
        Assert.False(list.ActiveSelf);
        Assert.Equal("DE", rig.qv.i18nManager.GetLanguage());
    }

    [Fact]
    public void Escape_closes_the_language_list_first_and_the_panel_at_the_second_press()
    {
        using var rig = new Rig();
        var input = rig.h.World.GetOrAddSystem<UIInputSystem>();
        rig.panel.bLang!.Click();
        rig.Step(0.1f);

        // The list's back button and the panel's close button are both back buttons: the one on top is the list's.
        Assert.True(input.Back());
        rig.Step(0.1f);
        Assert.False(rig.panel.langList!.ActiveSelf);
        Assert.True(rig.panel.GameObject.ActiveSelf);

        // With the list closed, its back button no longer takes the press, and the same input now
        // reaches the panel's close button.
        Assert.True(input.Back());
        rig.Step(0.1f);
        Assert.False(rig.panel.GameObject.ActiveSelf);
    }

    private static string TextlessFlag(LanguageChoice choice) => choice.Transform.Find("Flag")!.GameObject.GetComponent<Image>()!.sprite;

    [Fact]
    public void A_translated_label_fits_its_box_at_one_size_for_every_language()
    {
        using var rig = new Rig();
        var go = new GameObject("Label");
        var label = go.AddComponent<Text>();
        label.text = "SETTINGS";
        label.fontSize = 30;
        // Added last, because the element takes the label's text as its key and its font size as
        // the upper limit as soon as it is added. A size of 30 gives a maximum of 30 and a minimum
        // of 15, half of it.
        go.AddComponent<I18nElement>();

        Assert.Equal("Settings", label.text);
        Assert.True(label.bestFit);
        Assert.Equal((30f, 15f), (label.maxFontSize, label.minFontSize));
        Assert.Contains("Einstellungen", label.FitsAlso);
        Assert.Contains("Impostazioni", label.FitsAlso);
        // One entry for each of the seven languages in the list, so the size chosen suits them all
        // and not just the current one.
        Assert.Equal(7, label.FitsAlso.Count);

        // A text that already fits by itself keeps its own limits.
        var title = TextAt(rig.panel.content!, "Title");
        Assert.Equal((64f, 18f), (title.maxFontSize, title.minFontSize));
        Assert.Contains("Einstellungen", title.FitsAlso);
    }

    [Fact]
    public void Close_hides_the_panel_and_Show_brings_it_back_without_doubling_its_buttons()
    {
        using var rig = new Rig();
        rig.panel.bClose!.Click();
        Assert.False(rig.panel.GameObject.ActiveSelf);

        rig.panel.Show();
        rig.h.World.Step(0.02f);
        // One click is enough to detect doubled handlers: if Show had attached a second one, the
        // choice would flip twice and read true again.
        rig.panel.bSoundEffect!.Click();

        Assert.False(rig.qv.dataManager!.GetSoundEffect());
    }
}
