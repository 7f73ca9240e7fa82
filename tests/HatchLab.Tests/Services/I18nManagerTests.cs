/*
 * Checks how the translation service picks, stores and switches a language and looks up texts,
 * then checks the shipped tables themselves. The first class boots the services over a temporary
 * content folder holding only the tables a test writes, on a device whose language the test sets.
 * The stored language and the language read can differ: a choice without a table is kept but read
 * as English. The second class boots nothing and reads the shipped files directly, comparing
 * tables, flags, font ranges and prefabs with one another.
 */
using HatchLab.Engine;
using HatchLab.Engine.Content;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.UI;
using HatchLab.Services.Bootstrap;
using HatchLab.Services.Data;
using HatchLab.Services.I18n;

namespace HatchLab.Tests.Services;

public class I18nManagerTests : IDisposable
{
    /// <summary>
    /// A table with no entries is enough to make a language exist, which suits the tests that only
    /// look at the choice of language.
    /// </summary>
    private const string Empty = "{}";

    /// <summary>
    /// Goes through the static instance, so it is usable only after a boot and follows the latest
    /// one after a restart.
    /// </summary>
    private static QvDataManager Data => QvManager.instance!.dataManager!;

    /// <summary>
    /// The device language is static. xUnit calls this after each test, so the next one does not
    /// inherit the language set here.
    /// </summary>
    public void Dispose() => SystemLocale.Reset();

    /// <summary>Boots the services over <paramref name="content"/> on a device set to <paramref name="device"/>.</summary>
    private static (ServicesHarness h, I18nManager i18n) Boot(I18nFixtureContent content, SystemLanguage device)
    {
        // The device language has to be set before the boot, since that is when a first run
        // chooses its language. The caller owns the harness returned and disposes it; declared
        // after the content, it is disposed first, before the folder is deleted.
        SystemLocale.Language = device;
        var h = new ServicesHarness(contentRoot: content.Root);
        var qv = h.Boot();
        return (h, qv.i18nManager!);
    }

    private static Text TranslatedText(string key)
    {
        var go = new GameObject("Label " + key);
        var text = go.AddComponent<Text>();
        // The key has to be in the text before the element is added, because the element takes its
        // key from the text beside it and then replaces that text with the translation.
        text.text = key;
        go.AddComponent<I18nElement>();
        return text;
    }

    [Fact]
    public void A_Catalan_device_starts_in_Spanish_when_a_Spanish_table_exists()
    {
        using var content = new I18nFixtureContent().Game("EN", Empty).Game("ES", Empty);
        var (h, i18n) = Boot(content, SystemLanguage.Catalan);
        using var _ = h;

        Assert.Equal("ES", i18n.GetLanguage());
        // The stored value is ES as well, so the move from Catalan to Spanish happens before
        // saving and not only on reading.
        Assert.Equal("ES", Data.GetLanguage());
    }

    [Fact]
    public void A_device_language_without_a_table_is_stored_but_reads_English_with_the_English_flag()
    {
        using var content = new I18nFixtureContent().Game("EN", """{ "PLAY": "Play" }""");
        var (h, i18n) = Boot(content, SystemLanguage.Portuguese);
        using var _ = h;

        // The device's choice is saved as PT, while every reading falls back to English: the
        // language, the flag and the texts. A key found nowhere comes back as itself.
        Assert.Equal("PT", Data.GetLanguage());
        Assert.Equal("EN", i18n.GetLanguage());
        Assert.Equal("Sprites/I18n/EN", i18n.GetCurrentStrite());
        Assert.Equal("Play", TranslatedText("PLAY").text);
        Assert.Equal("MISSING", i18n.GetString("MISSING"));
    }

    [Fact]
    public void A_stored_language_outlives_a_change_of_device_language()
    {
        using var content = new I18nFixtureContent().Game("EN", Empty).Game("FR", Empty);
        var (h, _) = Boot(content, SystemLanguage.French);
        using var __ = h;

        // The first boot stored FR. After the restart the device says English, but the stored
        // choice has to win, as the device language only serves when nothing is stored.
        h.Restart();
        SystemLocale.Language = SystemLanguage.English;
        var qv = h.Boot();

        Assert.Equal("FR", qv.i18nManager!.GetLanguage());
    }

    [Theory]
    [InlineData(SystemLanguage.German, "EN")]
    [InlineData(SystemLanguage.English, "FR")]
    [InlineData(SystemLanguage.Japanese, "FR")]
    public void The_next_language_follows_the_listed_tables_and_wraps(SystemLanguage device, string next)
    {
        // Listed by file name: DE, EN, FR. A Japanese device reads "EN" (no table), so it moves on from English.
        using var content = new I18nFixtureContent().Game("EN", Empty).Game("FR", Empty).Game("DE", Empty);
        var (h, i18n) = Boot(content, device);
        using var _ = h;

        i18n.NextLanguages();

        // Reads the saved language and not just the current one, so the switch also has to be
        // stored.
        Assert.Equal(next, Data.GetLanguage());
    }

    [Fact]
    public void With_no_table_at_all_a_switch_logs_and_keeps_the_language()
    {
        using var content = new I18nFixtureContent();
        var (h, i18n) = Boot(content, SystemLanguage.French);
        using var _ = h;

        i18n.NextLanguages();

        // With no table there is nothing to move to: the switch has to stop with a log line,
        // leaving the saved FR alone, while reading still answers EN.
        Assert.Equal("FR", Data.GetLanguage());
        Assert.Equal("EN", i18n.GetLanguage());
        Assert.True(h.Logs.Contains(LogLevel.Error, "No language table is loaded"));
    }

    [Fact]
    public void A_switch_retranslates_every_live_text_in_order_then_tells_its_listeners()
    {
        using var content = new I18nFixtureContent()
            .Game("EN", """{ "PLAY": "Play", "NEXT": "Next" }""")
            .Game("FR", """{ "PLAY": "Jouer", "NEXT": "Suivant" }""");
        var (h, i18n) = Boot(content, SystemLanguage.English);
        using var _ = h;
        // The services' own texts (the advertising banner's) are live elements too.
        int own = i18n.elements.Count;
        var play = TranslatedText("PLAY");
        var next = TranslatedText("NEXT");
        var gone = TranslatedText("PLAY");
        EngineObject.Destroy(gone.GameObject);
        // The step lets the destruction take effect, so the third label leaves the list. Two of
        // the three added labels remain, hence own + 2 at the end.
        h.World.Step(0.02f);
        string? seenOnChange = null;
        // The listener looks at the label added last. Finding it already in French shows that all
        // the live texts are translated before the event is raised.
        i18n.onChange += () => seenOnChange = next.text;

        Assert.Equal("Play", play.text);
        i18n.NextLanguages();

        Assert.Equal("Jouer", play.text);
        Assert.Equal("Suivant", seenOnChange);
        Assert.Equal(own + 2, i18n.elements.Count);
    }

    [Fact]
    public void The_game_table_wins_over_the_base_table_and_gaps_show_the_key()
    {
        using var content = new I18nFixtureContent()
            .Game("EN", """{ "CLOSE": "Shut", "BLANK": "" }""")
            .Base("EN", """{ "CLOSE": "Close", "SOUND": "Sound" }""")
            .Base("FR", """{ "CLOSE": "Fermer" }""");
        var (h, i18n) = Boot(content, SystemLanguage.English);
        using var _ = h;

        Assert.Equal("Shut", i18n.GetString("CLOSE"));
        Assert.Equal("Sound", i18n.GetString("SOUND"));
        // An entry with empty text counts as missing, so the key is shown instead of a blank
        // label.
        Assert.Equal("BLANK", i18n.GetString("BLANK"));
        Assert.Equal("MISSING", i18n.GetString("MISSING"));
        // A base table alone makes no language.
        Assert.Null(i18n.i18NResourcesManager!.GetStrings("FR"));
    }

    [Fact]
    public void A_language_shipped_without_its_base_table_shows_the_services_texts_in_English()
    {
        using var content = new I18nFixtureContent()
            .Game("EN", """{ "PLAY": "Play" }""")
            .Game("FR", """{ "PLAY": "Jouer" }""")
            .Base("EN", """{ "CLOSE": "Close" }""");
        var (h, i18n) = Boot(content, SystemLanguage.French);
        using var _ = h;

        Assert.Equal("FR", i18n.GetLanguage());
        Assert.Equal("Jouer", i18n.GetString("PLAY"));
        // The French game table exists but has no CLOSE, and there is no French base table, so the
        // lookup goes on to the English base table before it would give up and show the key.
        Assert.Equal("Close", TranslatedText("CLOSE").text);
    }

    [Fact]
    public void A_translated_element_without_a_text_logs_and_stays_out_of_the_way()
    {
        using var content = new I18nFixtureContent().Game("EN", Empty).Game("FR", Empty);
        var (h, i18n) = Boot(content, SystemLanguage.English);
        using var _ = h;

        var element = new GameObject("No text").AddComponent<I18nElement>();
        // The element without a text must not break a later switch, which goes through the live
        // elements. Its key stays empty.
        i18n.NextLanguages();

        Assert.True(h.Logs.Contains(LogLevel.Error, "Text component not found for translation"));
        Assert.Equal("", element.key);
    }
}

public class I18nShippedTablesTests
{
    private static readonly string Root = ContentLibrary.FindDefaultRoot();
    /// <summary>
    /// Written out by hand: a language added to the content is checked by these tests only once its
    /// code is added here.
    /// </summary>
    private static readonly string[] Languages = ["EN", "FR", "DE", "ES", "PT", "IT", "RU"];

    private static Dictionary<string, string> Table(string folder, string code) =>
        I18nTable.Parse(File.ReadAllText(Path.Combine(Root, folder, code + ".json")), folder + "/" + code)!;

    [Theory]
    [InlineData("I18n")]
    [InlineData("I18nBase")]
    public void Every_language_translates_every_key_and_no_text_is_left_empty(string folder)
    {
        // English is the reference. Comparing the sorted key lists whole makes a key that is
        // missing and a key that is too many both fail.
        var keys = Table(folder, "EN").Keys.Order().ToArray();
        foreach (var code in Languages)
        {
            var table = Table(folder, code);
            Assert.Equal(keys, table.Keys.Order().ToArray());
            Assert.DoesNotContain(table, entry => string.IsNullOrWhiteSpace(entry.Value));
        }
    }

    [Fact]
    public void Every_table_has_its_flag_and_names_every_language()
    {
        foreach (var code in Languages)
        {
            Assert.True(File.Exists(Path.Combine(Root, "Sprites", "I18n", code + ".png")), code);
            var names = Table("I18nBase", code);
            // Each table must name all seven languages, its own included, so the language list can
            // be shown in any of them.
            Assert.All(Languages, other => Assert.Contains("LANG_" + other, names.Keys));
        }
    }

    [Fact]
    public void The_bundled_font_draws_every_character_of_every_table()
    {
        var ranges = new List<(int From, int To)>();
        foreach (var raw in File.ReadLines(Path.Combine(Root, "Fonts", "HatchLab.codepoints")))
        {
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            // A line is one code point or a range in hexadecimal, with an optional remark after #.
            // "U+0400-04FF" gives 0x0400 to 0x04FF, and "U+2026" alone gives a range of one. The
            // second bound carries no U+ of its own, as only the first prefix is cut off.
            var bounds = line["U+".Length..].Split('-');
            int from = Convert.ToInt32(bounds[0], 16);
            ranges.Add((from, bounds.Length > 1 ? Convert.ToInt32(bounds[1], 16) : from));
        }
        // A set, so a character missing from many texts is reported once for each table, in a
        // stable order.
        var missing = new SortedSet<string>();
        foreach (var folder in new[] { "I18n", "I18nBase" })
        foreach (var code in Languages)
        foreach (var text in Table(folder, code).Values)
        foreach (var rune in text.EnumerateRunes())
        {
            if (!ranges.Exists(r => rune.Value >= r.From && rune.Value <= r.To)) missing.Add($"{folder}/{code}: U+{rune.Value:X4}");
        }
        Assert.Empty(missing);
    }
    [Fact]
    public void Every_translated_text_in_the_content_names_a_key_of_the_tables()
    {
        // The English keys are enough, as another test holds the other languages to the same set.
        var keys = Table("I18n", "EN").Keys.Concat(Table("I18nBase", "EN").Keys).ToHashSet();
        var unknown = new List<string>();
        var unkeyed = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Root, "*.json", SearchOption.AllDirectories))
        {
            // The house ad cards are the ad network's creatives, not the game's screens: they read as they stand.
            if (Path.GetFileName(file) == "HouseAds.json") continue;
            // Comments are skipped because the parser rejects them by default. All JSON files are
            // walked, tables and settings too, but only objects with a components array can add to
            // the lists.
            var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
            CollectTexts(node, Path.GetRelativePath(Root, file).Replace('\\', '/'), keys, unknown, unkeyed);
        }
        Assert.Empty(unknown);
        // Words on screen go through a key; only the texts the code writes itself carry none: the level label
        // ("关卡", a key of its own, and the level), the version line and the toggles' on/off words
        // (the panel translates them), the language list, where each language is named in its own words, and the
        // privacy page's address, and the options page's two switches' on/off words.
        string[] expected = ["Prefabs/ConsentPanel.json: Address", "Prefabs/Screens.json: Level", "Prefabs/SettingsPanel.json: Version",
            .. Enumerable.Repeat("Prefabs/SettingsPanel.json: Name", 7), .. Enumerable.Repeat("Prefabs/SettingsPanel.json: Text", 3 + 2)];
        // Both sides are sorted, since the order in which files are found is not fixed. Repeated
        // entries count, so one more unkeyed label in the settings panel fails the test even if
        // its name is already listed.
        Assert.Equal(expected.Order(), unkeyed.Order());
    }

    // A translated text is a Text component beside an I18nElement; its text is the key. A text with letters and no
    // I18nElement is shown as it stands.
    private static void CollectTexts(System.Text.Json.Nodes.JsonNode? node, string file, HashSet<string> keys, List<string> unknown, List<string> unkeyed)
    {
        switch (node)
        {
            case System.Text.Json.Nodes.JsonObject obj:
                if (obj["components"] is System.Text.Json.Nodes.JsonArray components
                    && components.FirstOrDefault(c => (string?)c?["type"] == "Text") is { } text)
                {
                    // The text may stand directly on the component or under its fields. If it is
                    // in neither place, key is null and the object is left out of both lists.
                    var key = (string?)text["text"] ?? (string?)text["fields"]?["text"];
                    bool translated = components.Any(c => (string?)c?["type"] == "I18nElement");
                    if (translated && key is not null && !keys.Contains(key)) unknown.Add($"{file}: {obj["name"]} → \"{key}\"");
                    // Only texts with a letter count: "100" or "+" needs no translation, whereas
                    // "关卡" does, since IsLetter also accepts Chinese characters.
                    if (!translated && key is not null && key.Any(char.IsLetter)) unkeyed.Add($"{file}: {obj["name"]}");
                }
                // Goes down through every member, not just child objects, so nesting of any depth
                // is reached. Plain values and null match no case and end the descent.
                foreach (var child in obj) CollectTexts(child.Value, file, keys, unknown, unkeyed);
                break;
            case System.Text.Json.Nodes.JsonArray array:
                foreach (var item in array) CollectTexts(item, file, keys, unknown, unkeyed);
                break;
        }
    }
}
