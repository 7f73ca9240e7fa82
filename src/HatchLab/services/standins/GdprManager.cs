using HatchLab.Engine;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.UI;
using HatchLab.Services.Ads;
using HatchLab.Services.Bootstrap;
using HatchLab.Services.Data;

namespace HatchLab.Services.StandIns;

/// <summary>
/// The consent panel: whether advertisements may be personalised (saved in the services' data store), a link to the
/// privacy policy, and the policy's address written out for a player whose system has no browser opener.
/// </summary>
public class GdprManager : BaseManager
{
    public static readonly Color COLOR_CHOSEN = new(1f, 0.784f, 0.239f, 1f);
    public static readonly Color COLOR_NOT_CHOSEN = new(0.357f, 0.42f, 0.549f, 1f);

    public GameObject? panel;
    public Button? bYes;
    public Button? bNo;
    public Button? bPolicy;
    public Button? bClose;
    public Text? tAddress;

    private Action? _onClose;

    public bool IsShown => panel.IsPresent() && panel.ActiveSelf;

    private QvDataManager? Data => qvManager.IsPresent() ? qvManager.dataManager : null;

    protected override void Awake()
    {
        base.Awake();
        if (panel.IsPresent()) panel.SetActive(false);
        bYes?.onClick.AddListener(() => Choose(true));
        bNo?.onClick.AddListener(() => Choose(false));
        bPolicy?.onClick.AddListener(OpenPolicy);
        bClose?.onClick.AddListener(Close);
    }

    /// <summary>Shows the panel; <paramref name="onClose"/> runs once when the player closes it.</summary>
    public void Show(Action? onClose = null)
    {
        _onClose = onClose;
        ShowAddress(false);
        Paint();
        if (panel.IsPresent()) panel.SetActive(true);
        else Log.Info("[GDPR] no consent panel is placed; the stored choices stay as they are");
    }

    /// <summary>Shows the panel with the policy's address written out, for a system that cannot open it.</summary>
    public void ShowPolicyAddress(string url)
    {
        Show(_onClose);
        if (tAddress.IsPresent()) tAddress.text = url;
        ShowAddress(true);
    }

    public void Close()
    {
        if (panel.IsPresent()) panel.SetActive(false);
        var onClose = _onClose;
        _onClose = null;
        onClose?.Invoke();
    }

    private void Choose(bool personalised)
    {
        Data?.SetGdprAds(personalised);
        Paint();
    }

    private void OpenPolicy()
    {
        var url = qvManager.IsPresent() && qvManager.qvConfig is { } config ? config.DataPrivacyUrl : "";
        if (!PrivacyPage.Open(url)) ShowPolicyAddress(url);
    }

    private void ShowAddress(bool shown)
    {
        if (tAddress.IsPresent()) tAddress.GameObject.SetActive(shown);
    }

    /// <summary>The chosen answer in the game's yellow, the other one muted.</summary>
    private void Paint()
    {
        bool personalised = Data?.GetGdprAds() ?? true;
        PaintButton(bYes, personalised);
        PaintButton(bNo, !personalised);
    }

    private static void PaintButton(Button? button, bool chosen)
    {
        if (button.IsPresent() && button.TargetGraphic is { } graphic) graphic.color = chosen ? COLOR_CHOSEN : COLOR_NOT_CHOSEN;
    }
}
