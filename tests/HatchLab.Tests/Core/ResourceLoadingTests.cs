/*
 * Checks how the resource manager picks and loads things: enemy lists by level, creatures by
 * recipe, maps by index or by draw, and JSON files. Most tests take a SpineScene with a chosen
 * saved level and number of maps, fill in what they need and ask its resource manager. Templates
 * set up by the tests are named after their slot, so the name of a result tells which one was
 * picked. LogCapture is added where the messages are part of the behaviour.
 */
using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Diagnostics;
using HatchLab.Services.Bootstrap;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Core;

public class ResourceLoadingTests
{
    /// <summary>
    /// The defaults differ from the values in the test's JSON, so a field that was not read would
    /// show.
    /// </summary>
    private sealed class Entry
    {
        public string name = "";
        public int value = -1;
    }

    /// <summary>
    /// Puts one enemy, named after its level, into each enemyListLevelN field. The lists are
    /// separate fields, so they are found by name, and a missing one throws here.
    /// </summary>
    private static void FillEnemyLists(ResourcesManager resources)
    {
        for (int level = 1; level <= ResourcesManager.LAST_LISTED_LEVEL; level++)
        {
            var enemy = new GameObject("Enemy of level " + level).AddComponent<Enemy>();
            var list = (List<Enemy>)typeof(ResourcesManager).GetField("enemyListLevel" + level)!.GetValue(resources)!;
            list.Add(enemy);
        }
    }

    /// <summary>
    /// Asking for 0 uses the saved level. A level past the list falls back on 25 plus the saved
    /// level modulo 5: 31 gives 26 and 35 gives 25. An asked level outside the range falls back the
    /// same way from the saved one, so 31 or -4 with 12 saved gives 25 + 2 = 27.
    /// </summary>
    [Theory]
    [InlineData(12, 0, 12)]
    [InlineData(31, 0, 26)]
    [InlineData(35, 0, 25)]
    [InlineData(40, 7, 7)]
    [InlineData(12, 31, 27)]
    [InlineData(12, -4, 27)]
    public void Enemy_lists_follow_the_level_and_fall_back_on_25_to_29_from_the_saved_level(int saved, int asked, int listed)
    {
        using var scene = new SpineScene(savedLevel: saved);
        FillEnemyLists(scene.Resources);

        var enemies = scene.Resources.GetEnemyListOfCurrentLevel(asked);

        Assert.Equal("Enemy of level " + listed, Assert.Single(enemies).Name);
    }

    /// <summary>
    /// The last row casts a number that is no defined faculty: it must give 0, as Placebo does, and
    /// not throw.
    /// </summary>
    [Theory]
    [InlineData(FacultyType.Placebo, 0)]
    [InlineData(FacultyType.Force, 0)]
    [InlineData(FacultyType.Speed, 1)]
    [InlineData(FacultyType.Life, 2)]
    [InlineData(FacultyType.SpeedForce, 3)]
    [InlineData(FacultyType.SpeedLife, 2)]
    [InlineData(FacultyType.ForceLife, 1)]
    [InlineData((FacultyType)42, 0)]
    public void Attack_value_by_faculty(FacultyType faculty, float expected)
    {
        using var scene = new SpineScene();
        Assert.Equal(expected, scene.Resources.GetAttackAnimationValue(faculty));
    }

    /// <summary>
    /// Each letter adds one ingredient, and the order of the rules decides. "S" with "DM" gives
    /// SpeedMonster, since a single faculty is matched before the DNA pair; "FSL" with "DM" has no
    /// such match and gives DinoMonster. Two of the same DNA alone match nothing and give null.
    /// </summary>
    [Theory]
    [InlineData("", "", "ForceHuman")]
    [InlineData("F", "", "ForceHuman")]
    [InlineData("S", "", "SpeedHuman")]
    [InlineData("L", "", "LifeHuman")]
    [InlineData("FS", "", "SpeedForceHuman")]
    [InlineData("FL", "", "ForceLifeHuman")]
    [InlineData("SL", "", "SpeedLifeHuman")]
    [InlineData("FF", "", "ForceHuman")]
    [InlineData("FSL", "", "ForceHuman")]
    [InlineData("F", "D", "ForceDino")]
    [InlineData("S", "D", "SpeedDino")]
    [InlineData("L", "D", "LifeDino")]
    [InlineData("FS", "D", "BasicDino")]
    [InlineData("", "DD", null)]
    [InlineData("F", "M", "ForceMonster")]
    [InlineData("S", "DM", "SpeedMonster")]
    [InlineData("L", "DDM", "LifeMonster")]
    [InlineData("SL", "DM", "BasicMonster")]
    [InlineData("FSL", "DM", "DinoMonster")]
    [InlineData("", "DM", "DinoMonster")]
    [InlineData("FF", "M", "BasicMonster")]
    [InlineData("", "DDM", "BasicMonster")]
    [InlineData("F", "MM", null)]
    public void The_creature_recipe_picks_the_first_matching_template(string faculties, string dnas, string? expected)
    {
        using var scene = new SpineScene();
        // Each creature field gets a template named after the field, so the expected names in the
        // rows are field names.
        foreach (var field in typeof(ResourcesManager).GetFields().Where(f => f.FieldType == typeof(Creature)))
            field.SetValue(scene.Resources, new GameObject(field.Name).AddComponent<Creature>());
        // Placebo entries and the other DNAs never count.
        var facultyList = faculties.Select(c => c switch { 'F' => FacultyType.Force, 'S' => FacultyType.Speed, _ => FacultyType.Life })
            .Append(FacultyType.SpeedForce).Append(FacultyType.Placebo).ToList();
        // Human and Robot are added to every row to show that they do not disturb the match.
        var dnaList = dnas.Select(c => c == 'D' ? DnaType.Dino : DnaType.Monster).Append(DnaType.Human).Append(DnaType.Robot).ToList();

        Assert.Equal(expected, scene.Resources.GetCreature(facultyList, dnaList)?.Name);
    }

    [Fact]
    public void Map_indices_wrap_around_the_template_count_and_each_template_is_loaded_once()
    {
        using var scene = new SpineScene(mapCount: 5);

        // 7 wraps to 2 with five templates, and so does -3. The % operator alone would leave -3
        // negative, so the index has to be brought back into range.
        var first = scene.Resources._GetMap(7);
        Assert.Equal("Map2", first!.Name);
        Assert.Same(first, scene.Resources._GetMap(7));
        Assert.Same(first, scene.Resources._GetMap(2));
        Assert.Same(first, scene.Resources._GetMap(-3));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void Content_without_map_templates_gives_no_map_instead_of_failing(int mapCount)
    {
        // Opened before the scene, so that messages logged while it is built are caught as well.
        using var log = new LogCapture();
        using var scene = new SpineScene(mapCount: mapCount);

        Assert.Null(scene.Resources._GetMap(1));
        Assert.DoesNotContain(log.Sink.Entries, e => e.Message.Contains("Exception", StringComparison.Ordinal));
        // A count of 0 is a valid empty content and stays quiet; only a negative one is reported
        // as an error.
        Assert.Equal(mapCount < 0, log.Sink.Contains(LogLevel.Error, "numberMaps"));
    }

    [Fact]
    public void Levels_past_the_templates_draw_from_the_first_random_index_upward()
    {
        // Twenty seeds, so that a draw reaching below index 2 or past index 4 is not missed by one
        // lucky value.
        for (int seed = 0; seed < 20; seed++)
        {
            using var scene = new SpineScene(savedLevel: 6, mapCount: 5, ignoreFirstMapRandom: 2, seed: seed);
            var map = scene.Resources.GetMap()!;
            Assert.Contains(map.Name, new[] { "Map2", "Map3", "Map4" });
            // The second call must return the first draw again and not make a new one.
            Assert.Same(map, scene.Resources.GetMap());
        }
    }

    [Fact]
    public void Json_files_are_parsed_and_a_missing_one_is_logged_and_gives_nothing()
    {
        using var scene = new SpineScene();
        using var log = new LogCapture();
        scene.WriteContent("Data/Entry.json", "{ \"name\": \"coins\", \"value\": 10 }");
        // Cut off after the name, so the file exists but cannot be parsed.
        scene.WriteContent("Data/Broken.json", "{ \"name\": ");

        var entry = scene.Resources.LoadJson<Entry>("Data/Entry")!;
        Assert.Equal(("coins", 10), (entry.name, entry.value));
        // A broken file gives null like a missing one, but it is logged as an error that names the
        // file.
        Assert.Null(scene.Resources.LoadJson<Entry>("Data/Broken"));
        Assert.True(log.Sink.Contains(LogLevel.Error, "Broken"));

        Assert.Null(scene.Resources.LoadJson<Entry>("Data/Nothing"));
        Assert.Contains("[JSON]: Data/Nothing not found !", log.Sink.Lines);
    }

    [Fact]
    public void Series_and_folders_are_loaded_and_counted_when_the_resource_log_is_on()
    {
        using var scene = new SpineScene(mapCount: 3);
        using var log = new LogCapture();

        // Starts at index 1 and goes on until a number is missing; with three maps that is Map3.
        Assert.Equal(new[] { "Map1", "Map2" }, scene.Resources.LoadIterator<Map>("Maps/Map", 1).Select(m => m.Name));
        // The loads are reported only when their log category is on, and it is still off here.
        Assert.Empty(log.Sink.Lines);

        scene.Services.qvConfig!.activeLogs = QvLogCategories.FwResourceLoad;
        scene.Resources.LoadIterator<Map>("Maps/Map", 0);
        var byName = scene.Resources.LoadDictionary<Map>("Maps");

        // Sorted first, because a dictionary promises no order for its keys.
        Assert.Equal(new[] { "Map0", "Map1", "Map2" }, byName.Keys.Order());
        Assert.Equal(new[]
        {
            "[Fernwork - Resource Loader] [Maps/Map] : 3 Map load !",
            "[Fernwork - Resource Loader] [Maps] : 3 Map load !",
        }, log.Sink.Lines);
    }

    [Fact]
    public void Counting_numbered_templates_stops_at_the_first_gap_and_looks_in_sub_folders()
    {
        // Map1 counts although it lies in a sub-folder. Map3 exists only as a text file, which
        // does not match the pattern, so counting stops at 3 and Map4 is left out. A folder that
        // does not exist counts as 0.
        using var folder = new TempFolder();
        folder.Write("Maps/Map0.json", "{}");
        folder.Write("Maps/old/Map1.json", "{}");
        folder.Write("Maps/Map2.json", "{}");
        folder.Write("Maps/Map4.json", "{}");
        folder.Write("Maps/Map3.txt", "");

        Assert.Equal(3, ResourcesManager.CountNumbered(Path.Combine(folder.Path, "Maps"), "Map*.json"));
        Assert.Equal(0, ResourcesManager.CountNumbered(Path.Combine(folder.Path, "None"), "Map*.json"));
    }
}
