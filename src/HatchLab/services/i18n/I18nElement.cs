using HatchLab.Engine;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.UI;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Services.I18n;

/// <summary>
/// Sits on a screen text: the text it holds in the scene is its key, and it shows that key's translation, again after
/// every language switch. Every language follows one fitting rule: the text is drawn at the largest size (at most the
/// one it was given) at which its translation in every language fits its box, so switching languages never makes a
/// label grow, shrink or spill out of its button.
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
        FitAllLanguages();
        UpdateText();
        Manager?.AddElement(this);
    }

    private I18nManager? Manager => qvManager.IsPresent() && qvManager!.i18nManager.IsPresent() ? qvManager.i18nManager : null;

    public void UpdateText()
    {
        if (_text is null || Manager is not { } manager) return;
        _text.text = manager.GetString(_key);
    }

    /// <summary>Makes the text fit its box at the size that suits the longest of its translations.</summary>
    private void FitAllLanguages()
    {
        if (_text is null || Manager is not { } manager) return;
        if (!_text.bestFit)
        {
            _text.bestFit = true;
            _text.maxFontSize = _text.fontSize;
            _text.minFontSize = MathF.Max(10f, MathF.Floor(_text.fontSize * MIN_FIT_SHARE));
        }
        _text.FitsAlso = manager.GetStringInAllLanguages(_key);
    }

    /// <summary>A translated text is never drawn smaller than this share of the size it was given.</summary>
    public const float MIN_FIT_SHARE = 0.5f;

    public override void OnDestroyNotQuitting() => Manager?.DelElement(this);
}
