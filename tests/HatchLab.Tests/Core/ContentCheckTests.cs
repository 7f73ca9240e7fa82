/*
 * Runs the start-up check on the shipped content and on copies that were damaged on purpose. A
 * theory row names its damage with a plain sentence; Mutate looks that sentence up in its switch
 * and spoils the copy through the small edit helpers, and the test compares the exception or
 * warning with the row's expected text. Rows and switch are joined by these strings alone, so a
 * row and its case must be reworded together. Each damaged run goes in one order: copy, mutate,
 * check. The tests write to the copy and leave the shipped folder as it is.
 */
using System.Text.Json.Nodes;
using HatchLab.Core;
using HatchLab.Engine.Content;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Core;

/// <summary>The start-up check of the whole content folder, on the shipped content and on damaged copies of it.</summary>
public sealed class ContentCheckTests : IDisposable
{
    private static readonly string Shipped = ContentLibrary.FindDefaultRoot();
    /// <summary>
    /// xunit builds a new instance for each test and each theory row, so every row gets its own
    /// folder and no damage carries over to the next.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_shipped_content_passes_without_a_warning()
    {
        Assert.Empty(ContentCheck.Run(Shipped));
    }

    /// <summary>
    /// Columns: the mutation, the file the exception must name, and a part of its message. The file
    /// named is not always the file damaged: moving Sprites/I18n/EN.png outside is reported against
    /// the panel that uses the sprite, and linking the whole Templates/Skills folder is reported
    /// against Heal.json inside it.
    /// </summary>
    public static TheoryData<string, string, string> Errors => new()
    {
        { "negative map count", "content/Levels/ResourcesManager.json", "numberMaps" },
        { "more maps counted than there are", "content/Levels/ResourcesManager.json", "no Maps/Map5.json" },
        { "a tag that is not a string in a map", "content/Maps/Map3.json", "$.tag" },
        { "a position past a float's range in a map", "content/Maps/Map2.json", "out of range" },
        { "an empty enemy list", "content/Levels/ResourcesManager.json", "enemyListLevel3" },
        { "a level list entry naming no enemy", "content/Levels/ResourcesManager.json", "enemyListLevel4[1]" },
        { "a first random map past the last map", "content/Levels/ResourcesManager.json", "ignoreFirstMapRandom is 5" },
        { "a negative first random map", "content/Levels/ResourcesManager.json", "ignoreFirstMapRandom is -1" },
        { "an enemy with life 0", "content/Templates/Enemies/Grunt.json", "life 0" },
        { "a sprite outside the content folder", "content/Prefabs/SettingsPanel.json", "leads outside the content folder" },
        { "an empty content.json", "content/content.json", "invalid JSON" },
        { "a first scene that is not a name", "content/content.json", "$.firstScene" },
        { "a first scene that is not there", "content/content.json", "'Scenes/Gone'" },
        { "a broken font", "content/Fonts/HatchLab.ttf", "not a usable font" },
        { "a translation that is not a text", "content/I18n/FR.json", "$.PLAY" },
        { "a tutorial without steps", "content/Prefabs/World/Laboratory.json", "Laboratory/Tutorial.TutoTools.steps" },
        { "a tutorial step naming a missing object", "content/Prefabs/World/Laboratory.json", "no object 'Laboratory/Tutorial/Gone'" },
        { "a sprite reached through a link outside the content folder", "content/Prefabs/SettingsPanel.json", "'Sprites/I18n/EN' leads outside the content folder" },
        { "a map reached through a link outside the content folder", "content/Maps/Map3.json", "link that leads outside the content folder" },
        { "a content.json reached through a link outside the content folder", "content/content.json", "link that leads outside the content folder" },
        { "a folder of templates linked from outside the content folder", "content/Templates/Skills/Heal.json", "link that leads outside the content folder" },
        { "no map counted", "content/Levels/ResourcesManager.json", "numberMaps is 0" },
        { "a key twice in a map", "content/Maps/Map1.json", "$.name: the key \"name\" appears twice" },
        { "a key twice in the configuration", "content/Config/QvConfigData.json", "$.gameQvId: the key \"gameQvId\" appears twice" },
        { "a position past the world's range in a map", "content/Maps/Map2.json", "$.position[1]: 250000 lies past the world's range" },
        { "a UI anchor past the world's range", "content/Prefabs/SettingsPanel.json", ".anchoredPosition[0]: -250000 lies past the world's range" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void Content_the_game_cannot_run_with_is_an_error_naming_file_and_place(string mutation, string file, string problem)
    {
        string root = CopyOfShipped();
        Mutate(root, mutation);

        var e = Assert.Throws<ContentException>(() => ContentCheck.Run(root));

        // The file must match whole, while the message needs only to contain the row's text, so
        // the wording around it may change freely.
        Assert.Equal(file, e.File);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// The expected file follows from the reading order, not from the order of the damage: the
    /// first two rows apply the same pair both ways round and expect Map3.json each time. Together
    /// the rows put the maps, the effect and the services before the first scene, and the effect
    /// before the services. The last row breaks the scene alone, to show that its fault is found
    /// once nothing ahead of it is broken.
    /// </summary>
    public static TheoryData<string[], string> SeveralFaults => new()
    {
        // Files are read side by side on several threads; the answer is the one reading them in order would give.
        { ["a tag that is not a string in a map", "an unknown field in the first scene"], "content/Maps/Map3.json" },
        { ["an unknown field in the first scene", "a tag that is not a string in a map"], "content/Maps/Map3.json" },
        { ["an unknown field in the first scene", "an unknown field in a fight effect"], "content/Fx/ForcePower.json" },
        { ["an unknown field in the first scene", "an unknown field in the services"], "content/Prefabs/Services.json" },
        // The effect tools (read before the services) include the effect: its fault comes first.
        { ["an unknown field in the services", "an unknown field in a fight effect"], "content/Fx/ForcePower.json" },
        { ["an unknown field in the first scene"], "content/Scenes/Main.json" },
    };

    [Theory]
    [MemberData(nameof(SeveralFaults))]
    public void Of_several_broken_files_the_first_in_reading_order_is_named(string[] mutations, string file)
    {
        string root = CopyOfShipped();
        foreach (var mutation in mutations) Mutate(root, mutation);

        // One right answer could be luck when threads race to report a fault, so the same damaged
        // copy is checked three times and must name the same file each time.
        for (int run = 0; run < 3; run++)
        {
            var e = Assert.Throws<ContentException>(() => ContentCheck.Run(root));
            Assert.Equal(file, e.File);
        }
    }

    [Fact]
    public void The_check_hands_over_the_first_scene_it_read_and_its_library()
    {
        // Check returns what it loaded, where Run returns the warnings. The scene is compared with
        // a second load through the returned library by its number of children, which shows that
        // the scene handed over is filled and the library usable.
        var read = ContentCheck.Check(Shipped);

        Assert.Equal(GameContent.FirstScene(Shipped), read.FirstScenePath);
        Assert.Equal(Shipped, read.Library.Root);
        Assert.True(read.FirstScene.IsTemplate);
        Assert.Equal(read.Library.LoadScene(read.FirstScenePath).Transform.ChildCount, read.FirstScene.Transform.ChildCount);
    }

    /// <summary>
    /// Columns: the mutation and a part of the warning it must give. Unlike the rows of Errors,
    /// these must let Run return normally; an exception fails the test.
    /// </summary>
    public static TheoryData<string, string> Warnings => new()
    {
        { "a deleted sound", "content/Sounds/Effects/Poof.wav is missing" },
        { "a missing translation", "content/I18n/DE.json: no text for \"PLAY\"" },
        { "a text key without English text", "\"NO_SUCH_KEY\"" },
        { "a deleted font", "content/Fonts/HatchLab.ttf" },
        { "a sound of an encoding the decoder lacks", "content/Sounds/Effects/Poof.wav cannot be played (format tag 85 is not an encoding the decoder reads): the sound \"Poof\" stays silent." },
        { "a sound of 0 bits per sample", "content/Sounds/Effects/Kick1.wav cannot be played (0 bits per sample)" },
        { "a sound cut short", "content/Sounds/Effects/Laser.wav cannot be played (the data is cut short" },
        { "a deleted base translation table", "content/I18nBase/DE.json is missing: the services' texts (settings, privacy, consent) show in English for DE" },
    };

    [Theory]
    [MemberData(nameof(Warnings))]
    public void Content_the_game_can_carry_on_past_gives_one_warning_naming_file_and_item(string mutation, string warning)
    {
        string root = CopyOfShipped();
        Mutate(root, mutation);

        var warnings = ContentCheck.Run(root);

        // Exactly one warning may contain the text: a repeated warning fails, while other warnings
        // with different texts are let through.
        Assert.Single(warnings, w => w.Contains(warning, StringComparison.Ordinal));
    }

    /// <summary>
    /// Applies one named fault to the copy at root. Paths here are relative to the content folder,
    /// so they lack the "content/" that the expected names in the tables begin with.
    /// </summary>
    private static void Mutate(string root, string mutation)
    {
        switch (mutation)
        {
            case "negative map count": EditComponent(root, "Levels/ResourcesManager.json", c => c["numberMaps"] = -1); break;
            // Maps are numbered from 0, so a count of 6 asks for Map0 to Map5. The shipped maps
            // end at Map4, and the row expects Map5.json to be reported.
            case "more maps counted than there are": EditComponent(root, "Levels/ResourcesManager.json", c => c["numberMaps"] = 6); break;
            case "a tag that is not a string in a map": Edit(root, "Maps/Map3.json", o => o["tag"] = true); break;
            // 1e39 is a valid JSON number and fits a double, but a float ends near 3.4e38. The
            // 250000 used further down fits a float and breaks the narrower limit of the world's
            // range instead.
            case "a position past a float's range in a map": Edit(root, "Maps/Map2.json", o => o["position"] = new JsonArray(0, 1e39, 0)); break;
            case "an empty enemy list": EditComponent(root, "Levels/ResourcesManager.json", c => c["enemyListLevel3"] = new JsonArray()); break;
            // Assigning null stores a JSON null in the second place, which the row expects to see
            // reported as enemyListLevel4[1].
            case "a level list entry naming no enemy": EditComponent(root, "Levels/ResourcesManager.json", c => c["enemyListLevel4"]!.AsArray()[1] = null); break;
            // With maps 0 to 4, 5 is the first number past the end; the case below takes -1, the
            // first below the start.
            case "a first random map past the last map": EditComponent(root, "Levels/ResourcesManager.json", c => c["ignoreFirstMapRandom"] = 5); break;
            case "a negative first random map": EditComponent(root, "Levels/ResourcesManager.json", c => c["ignoreFirstMapRandom"] = -1); break;
            case "an enemy with life 0": EditComponent(root, "Templates/Enemies/Grunt.json", c => c["life"] = 0); break;
            case "a sprite outside the content folder":
                // The quotes belong to the searched text, so only a value that is exactly this
                // path is replaced, not a longer path that starts with it.
                File.WriteAllText(Path.Combine(root, "Prefabs/SettingsPanel.json"),
                    File.ReadAllText(Path.Combine(root, "Prefabs/SettingsPanel.json")).Replace("\"Sprites/I18n/EN\"", "\"../../x\""));
                break;
            case "a sprite reached through a link outside the content folder": LinkFromOutside(root, "Sprites/I18n/EN.png"); break;
            case "a map reached through a link outside the content folder": LinkFromOutside(root, "Maps/Map3.json"); break;
            case "a content.json reached through a link outside the content folder": LinkFromOutside(root, "content.json"); break;
            case "a folder of templates linked from outside the content folder": LinkFromOutside(root, "Templates/Skills"); break;
            case "no map counted": EditComponent(root, "Levels/ResourcesManager.json", c => c["numberMaps"] = 0); break;
            // A JsonObject holds a key only once, so a doubled key cannot be made through Edit and
            // has to be written into the text.
            case "a key twice in a map": Replace(root, "Maps/Map1.json", "\"name\": \"Map1\",", "\"name\": \"Map1\", \"name\": \"Map9\","); break;
            case "a key twice in the configuration": Replace(root, "Config/QvConfigData.json", "\"gameQvId\": \"hatchlab\",", "\"gameQvId\": \"hatchlab\", \"gameQvId\": \"other\","); break;
            case "a position past the world's range in a map": Edit(root, "Maps/Map2.json", o => o["position"] = new JsonArray(0, 250000, 0)); break;
            // The searched text spans a line break and its indentation, so it depends on how the
            // file is laid out. Replace fails the test if that layout no longer matches.
            case "a UI anchor past the world's range": Replace(root, "Prefabs/SettingsPanel.json", "\"anchoredPosition\": [\n        0,", "\"anchoredPosition\": [\n        -250000,"); break;
            case "an empty content.json": File.WriteAllText(Path.Combine(root, "content.json"), ""); break;
            case "a first scene that is not a name": Edit(root, "content.json", o => o["firstScene"] = 4); break;
            case "a first scene that is not there": Edit(root, "content.json", o => o["firstScene"] = "Scenes/Gone"); break;
            // Keeping the first 2000 bytes leaves a font file that exists but is incomplete, which
            // must be an error. Deleting the same file, further down, must give only a warning.
            case "a broken font": File.WriteAllBytes(Path.Combine(root, ContentCheck.FontFile), File.ReadAllBytes(Path.Combine(root, ContentCheck.FontFile))[..2000]); break;
            case "a translation that is not a text": Edit(root, "I18n/FR.json", o => o["PLAY"] = 3); break;
            case "a tutorial without steps": EditTutorial(root, c => c["steps"] = new JsonArray()); break;
            // Index 2 is the third step, so the list must hold at least three; the steps around it
            // stay valid and only the missing object can be at fault.
            case "a tutorial step naming a missing object": EditTutorial(root, c => c["steps"]!.AsArray()[2] = "Laboratory/Tutorial/Gone"); break;
            case "an unknown field in the first scene": Edit(root, "Scenes/Main.json", o => o["objects"]!.AsArray()[0]!["drillUnknownField"] = 1); break;
            case "an unknown field in the services": Edit(root, "Prefabs/Services.json", o => o["drillUnknownField"] = 1); break;
            case "an unknown field in a fight effect": Edit(root, "Fx/ForcePower.json", o => o["drillUnknownField"] = 1); break;
            case "a deleted sound": File.Delete(Path.Combine(root, "Sounds/Effects/Poof.wav")); break;
            case "a missing translation": Edit(root, "I18n/DE.json", o => o.Remove("PLAY")); break;
            case "a text key without English text":
                // Writes a whole prefab whose text is a key found in no table. The I18nElement
                // beside the Text is what marks the text as something to translate.
                File.WriteAllText(Path.Combine(root, "Prefabs/Label.json"), """
                    { "name": "Label", "components": [ { "type": "Text", "text": "NO_SUCH_KEY" }, { "type": "I18nElement" } ] }
                    """);
                break;
            // 0x55 is 85, the format tag the row expects in the warning. The tag takes two bytes,
            // low byte first, so changing this one is enough while the high byte is 0.
            case "a sound of an encoding the decoder lacks": EditBytes(root, "Sounds/Effects/Poof.wav", b => b[Services.SoundManagerTests.FormatTagOffset(b)] = 0x55); break;
            // Bits per sample: the last field of the 16-byte format.
            case "a sound of 0 bits per sample": EditBytes(root, "Sounds/Effects/Kick1.wav", b => b[Services.SoundManagerTests.FormatTagOffset(b) + 14] = 0); break;
            case "a sound cut short":
                var laser = Path.Combine(root, "Sounds/Effects/Laser.wav");
                // Only the end of the file goes; the header still states the full length, so the
                // data runs out 1000 bytes before the length it promises.
                File.WriteAllBytes(laser, File.ReadAllBytes(laser)[..^1000]);
                break;
            case "a deleted base translation table": File.Delete(Path.Combine(root, "I18nBase/DE.json")); break;
            case "a deleted font": File.Delete(Path.Combine(root, ContentCheck.FontFile)); break;
            // A misspelled row fails here with its own name instead of running the check on an
            // undamaged copy.
            default: throw new ArgumentException(mutation);
        }
    }

    /// <summary>
    /// Parses the file, lets the caller change the tree and writes it back. The root must be a JSON
    /// object. The output is compact, so the file's layout is lost and a later Replace on the same
    /// file may not find a text that spans spaces or lines.
    /// </summary>
    private static void Edit(string root, string file, Action<JsonObject> edit)
    {
        string path = Path.Combine(root, file);
        var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: ContentLibrary.DocumentOptions)!.AsObject();
        edit(node);
        File.WriteAllText(path, node.ToJsonString());
    }

    /// <summary>Moves a file or folder out of the content folder and leaves a link to it in its place.</summary>
    private static void LinkFromOutside(string root, string path)
    {
        string inside = Path.Combine(root, path);
        // The target lies beside the content folder but still inside this test's temporary folder:
        // Templates/Skills becomes outside-Skills next to content.
        string outside = Path.Combine(Path.GetDirectoryName(root)!, "outside-" + Path.GetFileName(path));
        // Folders and files need different move and link calls, and the check must come before the
        // move, while the item is still in place.
        if (Directory.Exists(inside))
        {
            Directory.Move(inside, outside);
            Directory.CreateSymbolicLink(inside, outside);
        }
        else
        {
            File.Move(inside, outside);
            File.CreateSymbolicLink(inside, outside);
        }
    }

    /// <summary>
    /// The callback changes the array in place, so the file keeps its length; a fault that shortens
    /// a file has to write it itself.
    /// </summary>
    private static void EditBytes(string root, string file, Action<byte[]> edit)
    {
        string path = Path.Combine(root, file);
        var bytes = File.ReadAllBytes(path);
        edit(bytes);
        File.WriteAllBytes(path, bytes);
    }

    private static void Replace(string root, string file, string text, string with)
    {
        string path = Path.Combine(root, file);
        string before = File.ReadAllText(path);
        // Guards the test's own premise: if the shipped file no longer holds the text, the test
        // stops here rather than checking a copy without the fault. Every occurrence is replaced,
        // so the text should be chosen to occur once.
        Assert.Contains(text, before);
        File.WriteAllText(path, before.Replace(text, with));
    }

    private static void EditTutorial(string root, Action<JsonObject> edit) =>
        Edit(root, "Prefabs/World/Laboratory.json", o =>
        {
            // Single demands exactly one child named Tutorial. The component edited is its first,
            // so the one holding the steps must stay at the head of the list.
            var tour = o["children"]!.AsArray().Single(c => (string?)c!["name"] == "Tutorial")!;
            edit(tour["components"]!.AsArray()[0]!.AsObject());
        });

    /// <summary>
    /// Edits the first component of the file's root object. Moving another component ahead of it in
    /// the shipped file would send these faults to the wrong place.
    /// </summary>
    private static void EditComponent(string root, string file, Action<JsonObject> edit) =>
        Edit(root, file, o => edit(o["components"]!.AsArray()[0]!.AsObject()));

    /// <summary>
    /// Copies every file under the temporary folder and returns the new root. File.Copy refuses to
    /// overwrite, so this can be called once per test; folders without files are not recreated.
    /// </summary>
    private string CopyOfShipped()
    {
        string root = Path.Combine(_folder.Path, "content");
        foreach (var file in Directory.GetFiles(Shipped, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(root, Path.GetRelativePath(Shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return root;
    }
}
