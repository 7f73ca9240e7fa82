using HatchLab.Engine;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.UI;
using HatchLab.Services.Bootstrap;
using HatchLab.Services.Data;
using HatchLab.Services.I18n;

namespace HatchLab.Services.Settings;

/// <summary>
/// The settings panel: sound, music and vibration toggles (shown only when the configuration offers them, coloured by
/// the player's choice and labelled on or off), the privacy button, the language button (the current flag; it opens
/// the list of languages with their flags) and the version line.
/// </summary>
public class SettingManager : BaseManager
{
    public static readonly Color COLOR_ON = new(1f, 1f, 1f, 1f);
    public static readonly Color COLOR_OFF = new(0.7f, 0.7f, 0.7f, 1f);
    public static readonly Color STATE_ON = new(0.17f, 0.67f, 0.35f, 1f);
    public static readonly Color STATE_OFF = new(0.54f, 0.58f, 0.65f, 1f);
    public const string KEY_ON = "ON";
    public const string KEY_OFF = "OFF";

    /// <summary>Two clicks on the version closer than this (game time) open the ad-mediation debugging screen.</summary>
    public const float VERSION_DOUBLE_CLICK = 0.3f;

    public Button? bClose;
    public Button? bDataPrivacy;
    public Button? bSoundEffect;
    public Button? bSoundMusic;
    public Button? bVibration;
    public GameObject? panelBts;
    public GameObject? content;
    public Button? bLang;
    public Text? tVersion;
    public Button? bVersion;
    public Text? tSoundEffectState;
    public Text? tSoundMusicState;
    public Text? tVibrationState;
    public Image? iSoundEffectState;
    public Image? iSoundMusicState;
    public Image? iVibrationState;
    public GameObject? langList;
    public Button? bLangBack;

    [NonSerialized] private float _versionLastClick;

    /// <summary>
    /// Null when the manager is missing; callers then treat the toggles as not offered.
    /// </summary>
    private QvConfig? Config => qvManager.IsPresent() ? qvManager!.qvConfig : null;
    private QvDataManager? Data => qvManager.IsPresent() ? qvManager!.dataManager : null;

    protected override void Awake()
    {
        base.Awake();
        var config = Config;
        // The property pattern is also false for a null config, so a missing configuration hides
        // the toggle instead of throwing.
        SetShown(bSoundEffect, config is { SoundEffect: true });
        SetShown(bSoundMusic, config is { SoundMusic: true });
        SetShown(bVibration, config is { Vibration: true });
        // Stays hidden unless Start finds more than one language table.
        SetShown(bLang, false);

        if (tVersion.IsPresent()) tVersion!.text = VersionText();
        bVersion?.onClick.AddListener(OnVersionClick);
    }

    /// <summary>
    /// "v" + the application version + "  sdk" + the services' version; with <paramref name="withSample"/> the player's
    /// A/B sample follows in brackets. A player reads the plain line: a sample name such as "1-control" means nothing
    /// to them, so it shows only to whoever double-clicks the version (support, testers).
    /// </summary>
    public string VersionText(bool withSample = false)
    {
        var text = "v" + ApplicationInfo.Version + "  sdk" + QvConfig.VERSION;
        var sample = withSample && qvManager.IsPresent() && qvManager!.abTestingManager.IsPresent() ? qvManager.abTestingManager!.GetPlayerSample() : "";
        return string.IsNullOrEmpty(sample) ? text : text + " (" + sample + ")";
    }

    private void OnVersionClick()
    {
        if (Time.GameTime - _versionLastClick < VERSION_DOUBLE_CLICK)
        {
            qvManager?.adsManager?.ShowMediationDebugger();
            if (tVersion.IsPresent()) tVersion!.text = VersionText(withSample: true);
        }
        _versionLastClick = Time.GameTime;
    }

    protected override void Start()
    {
        var i18n = qvManager.IsPresent() ? qvManager!.i18nManager : null;
        // With a single table there is nothing to choose, so the button needs at least two.
        // Reading i18ns loads the tables if nothing has asked for them yet.
        if (i18n.IsPresent() && i18n!.i18NResourcesManager.IsPresent() && i18n.i18NResourcesManager!.i18ns.Count > 1 && bLang.IsPresent())
        {
            SetShown(bLang, true);
            ShowFlag(i18n);
            if (langList.IsPresent())
            {
                langList!.SetActive(false);
                bLang!.onClick.AddListener(() => langList.SetActive(true));
                bLangBack?.onClick.AddListener(() => langList.SetActive(false));
                // The list was just deactivated, so its rows are found only because inactive
                // objects are included.
                foreach (var choice in langList.GetComponentsInChildren<LanguageChoice>(includeInactive: true))
                {
                    // Only the languages that have a table are offered.
                    bool loaded = i18n.i18NResourcesManager!.GetStrings(choice.code) is not null;
                    choice.GameObject.SetActive(loaded);
                    // The handler keeps the code whose table was checked above, even if the row's
                    // field changes later.
                    string code = choice.code;
                    choice.Button?.onClick.AddListener(() => ChooseLanguage(i18n, code));
                }
            }
            else
            {
                // Without a list the button steps through the tables and wraps round: with EN, FR,
                // DE loaded and DE current, the next is (2 + 1) % 3 = 0, EN.
                bLang!.onClick.AddListener(() =>
                {
                    i18n.NextLanguages();
                    ShowFlag(i18n);
                    UpdateIHM();
                });
            }
        }

        // Has to follow the language block, which may have just shown bLang; a panel with no
        // visible button is hidden whole.
        if (panelBts.IsPresent()) panelBts!.SetActive(IsShown(bSoundEffect) || IsShown(bSoundMusic) || IsShown(bVibration) || IsShown(bLang));

        bClose?.onClick.AddListener(() => GameObject.SetActive(false));
        bDataPrivacy?.onClick.AddListener(() => qvManager?.adsManager?.DisplayGDPR());
        bSoundEffect?.onClick.AddListener(() =>
        {
            Data?.ToggleSoundEffect();
            UpdateIHM();
        });
        bSoundMusic?.onClick.AddListener(() =>
        {
            Data?.ToggleSoundMusic();
            // Reads the stored choice, so it must come after the toggle: on resumes the track, off
            // pauses it.
            qvManager?.soundManager?.CheckStartStopMusic();
            UpdateIHM();
        });
        bVibration?.onClick.AddListener(() =>
        {
            Data?.ToggleVibration();
            qvManager?.vibrationManager?.LightImpact(0.03f, "");
            UpdateIHM();
        });
        UpdateIHM();
    }

    private void ChooseLanguage(I18nManager i18n, string code)
    {
        // Must run before ShowFlag and UpdateIHM, which both look up the language stored here.
        i18n.ChooseLanguage(code);
        ShowFlag(i18n);
        UpdateIHM();
        langList?.SetActive(false);
    }

    /// <summary>Shows the panel.</summary>
    public void Show() => GameObject.SetActive(true);

    /// <summary>Colours each offered toggle white when the player's choice is on, grey when it is off.</summary>
    public void UpdateIHM()
    {
        var config = Config;
        var data = Data;
        // With either source missing the toggles keep their present look.
        if (config is null || data is null) return;
        if (config.SoundEffect) Paint(bSoundEffect, tSoundEffectState, iSoundEffectState, data.GetSoundEffect());
        if (config.SoundMusic) Paint(bSoundMusic, tSoundMusicState, iSoundMusicState, data.GetSoundMusic());
        if (config.Vibration) Paint(bVibration, tVibrationState, iVibrationState, data.GetVibration());
    }

    /// <summary>The toggle's word for <paramref name="on"/> in the player's language.</summary>
    public string StateText(bool on)
    {
        var key = on ? KEY_ON : KEY_OFF;
        var i18n = qvManager.IsPresent() ? qvManager!.i18nManager : null;
        // A key without a translation comes back unchanged, so the label then reads ON or OFF.
        return i18n.IsPresent() ? i18n!.GetString(key) : key;
    }

    private void Paint(Button? button, Text? state, Image? badge, bool on)
    {
        Paint(button, on);
        if (state.IsPresent()) state!.text = StateText(on);
        if (badge.IsPresent()) badge!.color = on ? STATE_ON : STATE_OFF;
    }

    private void ShowFlag(I18nManager i18n)
    {
        // The flag follows the language in use, so a stored code without a table shows the EN
        // flag.
        if (bLang.IsPresent() && bLang!.GetComponent<Image>() is { } image) image.sprite = i18n.GetCurrentStrite();
    }

    private static void Paint(Button? button, bool on)
    {
        if (button.IsPresent() && button!.TargetGraphic is { } graphic) graphic.color = on ? COLOR_ON : COLOR_OFF;
    }

    private static void SetShown(Button? button, bool shown)
    {
        if (button.IsPresent()) button!.GameObject.SetActive(shown);
    }

    /// <summary>
    /// A button not assigned in the scene counts as hidden.
    /// </summary>
    private static bool IsShown(Button? button) => button.IsPresent() && button!.GameObject.ActiveSelf;
}
