using HatchLab.Engine;

namespace HatchLab.Services.I18n;

/// <summary>The two-letter codes that name the translation tables, and the code a first start picks from the device.</summary>
public static class LanguageCodes
{
    public const string DEFAULT = "EN";

    /// <summary>The code stored at first start for a device language; languages without a code of their own read "EN".</summary>
    public static string FromSystemLanguage(SystemLanguage language) => language switch
    {
        SystemLanguage.Afrikaans => "AF",
        SystemLanguage.Arabic => "AR",
        SystemLanguage.Basque or SystemLanguage.Catalan or SystemLanguage.Spanish => "ES",
        SystemLanguage.Belarusian or SystemLanguage.Russian or SystemLanguage.Ukrainian => "RU",
        SystemLanguage.Bulgarian => "BG",
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => "ZH",
        SystemLanguage.Czech => "CS",
        SystemLanguage.Danish => "DA",
        SystemLanguage.Dutch => "NL",
        SystemLanguage.Estonian => "ET",
        SystemLanguage.Faroese => "FO",
        SystemLanguage.Finnish => "FI",
        SystemLanguage.French => "FR",
        SystemLanguage.German => "DE",
        SystemLanguage.Greek => "EL",
        SystemLanguage.Hebrew => "IW",
        SystemLanguage.Hungarian => "HU",
        SystemLanguage.Icelandic => "IS",
        SystemLanguage.Indonesian => "IN",
        SystemLanguage.Italian => "IT",
        SystemLanguage.Japanese => "JA",
        SystemLanguage.Korean => "KO",
        SystemLanguage.Latvian => "LV",
        SystemLanguage.Lithuanian => "LT",
        SystemLanguage.Norwegian => "NO",
        SystemLanguage.Polish => "PL",
        SystemLanguage.Portuguese => "PT",
        SystemLanguage.Romanian => "RO",
        SystemLanguage.SerboCroatian => "SH",
        SystemLanguage.Slovak => "SK",
        SystemLanguage.Slovenian => "SL",
        SystemLanguage.Swedish => "SV",
        SystemLanguage.Thai => "TH",
        SystemLanguage.Turkish => "TR",
        SystemLanguage.Vietnamese => "VI",
        _ => DEFAULT,
    };

    /// <summary>
    /// The code after <paramref name="current"/> in <paramref name="codes"/>, wrapping round; the first code when the
    /// current one is not among them.
    /// </summary>
    public static string Next(IReadOnlyList<string> codes, string current)
    {
        if (codes.Count == 0) throw new InvalidOperationException("No language table is loaded.");
        int i = -1;
        for (int k = 0; k < codes.Count; k++)
        {
            if (codes[k] == current) { i = k; break; }
        }
        return codes[(i + 1) % codes.Count];
    }
}
