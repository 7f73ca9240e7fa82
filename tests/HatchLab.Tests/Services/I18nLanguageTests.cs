/*
 * Checks the steps before a translation can be looked up: a locale name gives a system language,
 * that language gives a table code, and a table's JSON gives its texts. The functions under test
 * are static, so nothing is booted; the parser tests listen through a log sink instead.
 */
using HatchLab.Engine;
using HatchLab.Engine.Diagnostics;
using HatchLab.Services.I18n;

namespace HatchLab.Tests.Services;

public class I18nLanguageTests
{
    /// <summary>
    /// Several languages share a table: Catalan and Basque read Spanish, Ukrainian and Belarusian
    /// read Russian. Hebrew and Indonesian use the older codes IW and IN, so table files must be
    /// named that way. Unlisted languages such as Hindi end at EN.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Catalan, "ES")]
    [InlineData(SystemLanguage.Basque, "ES")]
    [InlineData(SystemLanguage.Ukrainian, "RU")]
    [InlineData(SystemLanguage.Belarusian, "RU")]
    [InlineData(SystemLanguage.ChineseTraditional, "ZH")]
    [InlineData(SystemLanguage.Hebrew, "IW")]
    [InlineData(SystemLanguage.Indonesian, "IN")]
    [InlineData(SystemLanguage.SerboCroatian, "SH")]
    [InlineData(SystemLanguage.Portuguese, "PT")]
    [InlineData(SystemLanguage.English, "EN")]
    [InlineData(SystemLanguage.Unknown, "EN")]
    [InlineData(SystemLanguage.Hindi, "EN")]
    public void System_languages_map_to_their_table_code(SystemLanguage language, string code) =>
        Assert.Equal(code, LanguageCodes.FromSystemLanguage(language));

    /// <summary>
    /// Both separators work and the encoding suffix is ignored. The region picks the Chinese
    /// script, and the "C" locale names no language.
    /// </summary>
    [Theory]
    [InlineData("ca_ES.UTF-8", SystemLanguage.Catalan)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_CN", SystemLanguage.ChineseSimplified)]
    [InlineData("sr_RS@latin", SystemLanguage.SerboCroatian)]
    [InlineData("nb_NO", SystemLanguage.Norwegian)]
    [InlineData("C", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void Desktop_locale_names_give_the_device_language(string locale, SystemLanguage language) =>
        Assert.Equal(language, SystemLocale.FromLocaleName(locale));

    [Theory]
    [InlineData("""[ "PLAY" ]""")]
    [InlineData("""{ "PLAY": "Play" """)]
    public void A_table_that_is_not_an_object_of_texts_is_refused_with_an_error(string json)
    {
        var sink = new MemoryLogSink();
        // Sinks are registered globally, so the finally block must remove this one or it would
        // collect later tests' lines.
        Log.AddSink(sink);
        try
        {
            Assert.Null(I18nTable.Parse(json, "I18n/XX"));
            Assert.True(sink.Contains(LogLevel.Error, "I18n/XX"));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    /// <summary>
    /// One bad value costs only its own key, unlike a malformed table, which is refused whole.
    /// </summary>
    [Fact]
    public void A_key_whose_text_is_not_a_string_is_skipped_and_the_rest_kept()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var table = I18nTable.Parse("""{ "PLAY": 3, "NEXT": "Next" }""", "I18n/EN")!;
            Assert.Equal(["NEXT"], table.Keys);
            Assert.True(sink.Contains(LogLevel.Error, "\"PLAY\""));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
