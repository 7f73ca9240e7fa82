using HatchLab.Engine;
using HatchLab.Engine.Diagnostics;
using HatchLab.Services.Bootstrap;
using HatchLab.Services.Data;

namespace HatchLab.Services.I18n;

/// <summary>
/// Chooses the language (the stored choice, else the device's), hands out translated texts and moves to the next
/// loaded language on request, refreshing every live translated text.
/// </summary>
public class I18nManager : BaseManager
{
    public I18nResourcesManager? i18NResourcesManager;

    /// <summary>Raised after a switch to the next language, once every element shows the new texts.</summary>
    public event Action? onChange;

    [NonSerialized] private readonly List<I18nElement> _elements = new();

    public IReadOnlyList<I18nElement> elements => _elements;

    protected override void Awake()
    {
        base.Awake();
        // A first start remembers the device's language, even one without a table: GetLanguage falls back on its own.
        if (Data is { } data && !data.HasLanguage()) data.SetLanguage(LanguageCodes.FromSystemLanguage(SystemLocale.Language));
    }

    private QvDataManager? Data => qvManager.IsPresent() ? qvManager!.dataManager : null;

    private string StoredLanguage => Data?.GetLanguage() ?? LanguageCodes.DEFAULT;

    /// <summary>The stored language when a table of it was loaded, else "EN".</summary>
    public string GetLanguage()
    {
        var lang = StoredLanguage;
        return i18NResourcesManager.IsPresent() && i18NResourcesManager!.GetStrings(lang) is not null ? lang : LanguageCodes.DEFAULT;
    }

    /// <summary>Stores the language; texts on screen keep theirs until the next switch.</summary>
    public void SetLanguage(string lang) => Data?.SetLanguage(lang);

    public void NextLanguages()
    {
        if (!i18NResourcesManager.IsPresent() || i18NResourcesManager!.i18ns.Count == 0)
        {
            Log.Error("[I18n] No language table is loaded; the language stays " + StoredLanguage + ".");
            return;
        }
        ChooseLanguage(LanguageCodes.Next(i18NResourcesManager.i18ns.Keys.ToList(), GetLanguage()));
    }

    /// <summary>Stores <paramref name="lang"/> and shows it at once: every live translated text is refreshed, then <see cref="onChange"/> is raised.</summary>
    public void ChooseLanguage(string lang)
    {
        SetLanguage(lang);
        for (int i = 0; i < _elements.Count; i++) _elements[i].UpdateText();
        onChange?.Invoke();
    }

    /// <summary>The text of <paramref name="key"/> in every loaded language (the key itself where a table lacks it).</summary>
    public IReadOnlyList<string> GetStringInAllLanguages(string key)
    {
        if (!i18NResourcesManager.IsPresent()) return [key];
        var all = new List<string>(i18NResourcesManager!.i18ns.Count);
        foreach (var lang in i18NResourcesManager.i18ns.Keys)
        {
            var text = i18NResourcesManager.GetString(key, lang);
            all.Add(text.Length == 0 ? key : text);
        }
        return all;
    }

    /// <summary>
    /// The text of <paramref name="key"/> in the current language; the key itself when none is found or the text is
    /// empty. A stored language without a table reads English, as its flag does, rather than showing bare keys.
    /// </summary>
    public string GetString(string key)
    {
        if (!i18NResourcesManager.IsPresent()) return key;
        var text = i18NResourcesManager!.GetString(key, GetLanguage());
        return text.Length == 0 ? key : text;
    }

    /// <summary>The flag of the current language.</summary>
    public string GetCurrentStrite() => i18NResourcesManager.IsPresent()
        ? i18NResourcesManager!.GetSprite(GetLanguage())
        : I18nResourcesManager.PATH_SPRITES + LanguageCodes.DEFAULT;

    public void AddElement(I18nElement element) => _elements.Add(element);

    public void DelElement(I18nElement element) => _elements.Remove(element);
}
