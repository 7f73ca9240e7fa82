using System.Globalization;
using HatchLab.Engine;
using HatchLab.Engine.UI;
using HatchLab.Services.Bootstrap;
using HatchLab.Services.Data;

namespace HatchLab.Services.Settings;

/// <summary>
/// The settings panel's desktop options, beside the publisher's toggles: the sound and music volume sliders under
/// their switches, and a page of display choices (fullscreen, the frame cap, high contrast). Every choice is stored
/// with the other settings at once; fullscreen is the window's and the host remembers it with the window.
/// </summary>
public class SettingOptions : Behaviour
{
    public const string KEY_UNLIMITED = "UNLIMITED";

    public Slider? sSoundVolume;
    public Slider? sMusicVolume;
    public Button? bOptions;
    public GameObject? optionsPage;
    public Button? bOptionsBack;
    public Button? bFullscreen;
    public Text? tFullscreenState;
    public Image? iFullscreenState;
    public Button? bFrameCap;
    public Text? tFrameCap;
    public Button? bHighContrast;
    public Text? tHighContrastState;
    public Image? iHighContrastState;
    /// <summary>The controls page: the keyboard's and the gamepad's bindings, offered where the host can rebind.</summary>
    public Button? bControls;
    public GameObject? controlsPage;
    public Button? bControlsBack;
    public Button? bResetControls;

    [NonSerialized] private bool _shownFullscreen;

    private static QvManager? Services => BaseManager.qvManager.IsPresent() ? BaseManager.qvManager : null;
    private static QvDataManager? Data => Services?.dataManager;

    protected override void Start()
    {
        var data = Data;
        if (data is not null)
        {
            sSoundVolume?.SetValueWithoutNotify(data.GetSoundVolume());
            sMusicVolume?.SetValueWithoutNotify(data.GetMusicVolume());
        }
        sSoundVolume?.onValueChanged.AddListener(v => Data?.SetSoundVolume(v));
        sMusicVolume?.onValueChanged.AddListener(v =>
        {
            Data?.SetMusicVolume(v);
            Services?.soundManager?.ApplyMusicVolume();
        });
        if (optionsPage.IsPresent())
        {
            optionsPage!.SetActive(false);
            bOptions?.onClick.AddListener(() => optionsPage.SetActive(true));
            bOptionsBack?.onClick.AddListener(() => optionsPage.SetActive(false));
        }
        if (controlsPage.IsPresent())
        {
            controlsPage!.SetActive(false);
            bControls?.onClick.AddListener(() => controlsPage.SetActive(true));
            bControlsBack?.onClick.AddListener(() => controlsPage.SetActive(false));
            bResetControls?.onClick.AddListener(() => HatchLab.Engine.Input.InputBindings.Host?.ResetDefaults());
        }
        if (bControls.IsPresent()) bControls!.GameObject.SetActive(HatchLab.Engine.Input.InputBindings.Host is not null);
        bFullscreen?.onClick.AddListener(() =>
        {
            DisplayOptions.Fullscreen = !DisplayOptions.Fullscreen;
            Refresh();
        });
        bFrameCap?.onClick.AddListener(NextFrameCap);
        bHighContrast?.onClick.AddListener(() =>
        {
            HighContrast.On = !HighContrast.On;
            Data?.SetHighContrast(HighContrast.On);
            Refresh();
        });
        Refresh();
    }

    // F11 and Alt+Enter switch fullscreen behind the panel's back.
    protected override void Update()
    {
        if (_shownFullscreen != DisplayOptions.Fullscreen) Refresh();
    }

    /// <summary>The next of 30, 60, 120 and unlimited; from the display's own rate the first step is 30.</summary>
    public void NextFrameCap()
    {
        var caps = DisplayOptions.FrameCaps;
        int i = Array.IndexOf(caps, DisplayOptions.FrameCap);
        DisplayOptions.FrameCap = caps[(i + 1) % caps.Length];
        Data?.SetFrameCap(DisplayOptions.FrameCap);
        Refresh();
    }

    public void Refresh()
    {
        _shownFullscreen = DisplayOptions.Fullscreen;
        Paint(tFullscreenState, iFullscreenState, DisplayOptions.Fullscreen);
        Paint(tHighContrastState, iHighContrastState, HighContrast.On);
        if (tFrameCap.IsPresent()) tFrameCap!.text = FrameCapText(DisplayOptions.FrameCap);
    }

    private string FrameCapText(int cap) => cap switch
    {
        0 => Translate(KEY_UNLIMITED),
        DisplayOptions.FollowDisplay => Translate("AUTO"),
        _ => cap.ToString(CultureInfo.InvariantCulture),
    };

    private static string Translate(string key) => Services?.i18nManager is { } i18n && i18n.IsPresent() ? i18n.GetString(key) : key;

    private static void Paint(Text? state, Image? badge, bool on)
    {
        if (state.IsPresent()) state!.text = Translate(on ? SettingManager.KEY_ON : SettingManager.KEY_OFF);
        if (badge.IsPresent()) badge!.color = on ? SettingManager.STATE_ON : SettingManager.STATE_OFF;
    }
}
