using HatchLab.Core;
using HatchLab.Engine.Content;

namespace HatchLab.Services.I18n;

/// <summary>
/// The translation tables, one per language code, in the order the asset folder lists them; each table holds the
/// game's texts ("I18n") completed by the services' own texts ("I18nBase/").
/// </summary>
public class I18nResourcesManager : AResourcesManager
{
    public const string PATH_I18N = "I18n";
    public const string PATH_I18N_BASE = "I18nBase/";
    public const string PATH_SPRITES = "Sprites/I18n/";

    [NonSerialized] private OrderedDictionary<string, Dictionary<string, string>>? _i18ns;

    /// <summary>Language code to table. Loaded when the loader is created, or on first use if a text asks earlier.</summary>
    public OrderedDictionary<string, Dictionary<string, string>> i18ns => _i18ns ??= LoadTables();

    protected override void Awake()
    {
        base.Awake();
        _ = i18ns;
    }

    private OrderedDictionary<string, Dictionary<string, string>> LoadTables()
    {
        var tables = new OrderedDictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (var (code, asset) in LoadDictionary<TextAsset>(PATH_I18N))
        {
            if (I18nTable.Parse(asset.Text, PATH_I18N + "/" + code) is { } table) tables[code] = table;
        }
        Dictionary<string, string>? englishBase = null;
        foreach (var (code, table) in tables)
        {
            if (BaseTable(code) is { } baseTable) I18nTable.MergeBase(table, baseTable);
            // A language shipped without the services' own texts shows them in English (the content check warns of
            // it at start) rather than as bare keys.
            else if (code != LanguageCodes.DEFAULT && (englishBase ??= BaseTable(LanguageCodes.DEFAULT)) is { } english)
                I18nTable.MergeBase(table, english);
        }
        return tables;
    }

    private Dictionary<string, string>? BaseTable(string code) =>
        Load<TextAsset>(PATH_I18N_BASE + code) is { } asset ? I18nTable.Parse(asset.Text, PATH_I18N_BASE + code) : null;

    /// <summary>The table of <paramref name="lang"/>, or null when none was loaded.</summary>
    public Dictionary<string, string>? GetStrings(string lang) => i18ns.TryGetValue(lang, out var table) ? table : null;

    /// <summary>The text of <paramref name="key"/> in <paramref name="lang"/>; the key itself when there is no such table or entry.</summary>
    public string GetString(string key, string lang) =>
        GetStrings(lang) is { } table && table.TryGetValue(key, out var text) ? text : key;

    /// <summary>The flag of <paramref name="lang"/>, as the sprite path an image shows.</summary>
    public string GetSprite(string lang) => PATH_SPRITES + lang;
}
