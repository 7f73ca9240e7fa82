using HatchLab.Engine;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.UI;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Services.I18n;

/// <summary>
/// Sits on a screen text: the text it holds in the scene is its key, and it shows that key's translation, again after
/// every language switch.
/// </summary>
public class I18nElement : BaseManager
{
    public const string TEXT_NOT_FOUND = "Text component not found for translation";

    [NonSerialized] private string _key = "";
    [NonSerialized] private Text? _text;

    public string key => _key;

    protected override void Awake()
    {
        base.Awake();
        _text = GetComponent<Text>();
        if (_text is null) Log.Error(TEXT_NOT_FOUND);
        else _key = _text.text;
        UpdateText();
        Manager?.AddElement(this);
    }

    private I18nManager? Manager => qvManager.IsPresent() && qvManager!.i18nManager.IsPresent() ? qvManager.i18nManager : null;

    public void UpdateText()
    {
        if (_text is null || Manager is not { } manager) return;
        _text.text = manager.GetString(_key);
    }

    public override void OnDestroyNotQuitting() => Manager?.DelElement(this);
}
