/*
 * Checks fight content in two directions: broken JSON must be refused with an exact location, and
 * the shipped content must load whole. For the first, each row of a table is written into a
 * temporary content folder and loaded as a template, and the thrown error is compared with the
 * row. For the second, the real content folder is opened, the fighters and skills are loaded, and
 * the arena's layouts are measured against the longest enemy list of the listed levels.
 */
using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Content;
using HatchLab.Engine.Storage;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Combat;

public sealed class FightContentTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// Preferences, launch flags and developer commands are static and shared by the whole process,
    /// so they are put back here to keep one test's settings from reaching the next. The temporary
    /// folder goes last.
    /// </summary>
    public void Dispose()
    {
        Prefs.Use(null);
        LaunchFlags.Development = false;
        DevCommands.Clear();
        _folder.Dispose();
    }

    /// <summary>
    /// A valid enemy for the wave row to refer to, so that its first entry resolves and the error
    /// falls on index 1.
    /// </summary>
    private const string Grunt = """{ "name": "Grunt", "components": [ { "type": "Enemy", "force": 5, "speed": 3, "life": 60 } ] }""";

    /// <summary>
    /// Each row holds a file, its JSON, the JSON path the error must name and a fragment of its
    /// message. A row carries a single fault, so the path is unambiguous. Both skill rows expect
    /// the message to mention Heal, an accepted name, and the second shows that a number is refused
    /// where a name is due.
    /// </summary>
    public static readonly TheoryData<string, string, string, string> BadContent = new()
    {
        { "Levels/Waves.json", """{ "name": "R", "components": [ { "type": "ResourcesManager", "enemyListLevel1": [ "@Templates/Enemies/Grunt", "@Templates/Enemies/Gnome" ] } ] }""", "$.components[0].enemyListLevel1[1]", "not found" },
        { "Templates/Enemies/Weak.json", """{ "name": "Weak", "components": [ { "type": "Enemy", "life": -5 } ] }""", "$.components[0].life", "at least 0" },
        { "Templates/Enemies/Soft.json", """{ "name": "Soft", "components": [ { "type": "Enemy", "force": "lots" } ] }""", "$.components[0].force", "integer" },
        { "Templates/Enemies/Far.json", """{ "name": "Far", "components": [ { "type": "Enemy", "distanceToFight": -1.5 } ] }""", "$.components[0].distanceToFight", "at least 0" },
        { "Templates/Creatures/Odd.json", """{ "name": "Odd", "components": [ { "type": "SkillManager", "skillType": "Laser" } ] }""", "$.components[0].skillType", "Heal" },
        { "Templates/Creatures/Odder.json", """{ "name": "Odder", "components": [ { "type": "SkillManager", "skillType": 7 } ] }""", "$.components[0].skillType", "Heal" },
        { "Prefabs/Ring.json", """{ "name": "Ring", "components": [ { "type": "FightZone", "playerTargets": [], "enemyTargets": [ "Ring" ] } ] }""", "$.components[0].playerTargets", "at least one" },
        { "Prefabs/Ring2.json", """{ "name": "Ring2", "components": [ { "type": "FightZone", "playerTargets": [ "Ring2" ], "enemyTargets": [] } ] }""", "$.components[0].enemyTargets", "at least one" },
    };

    [Theory]
    [MemberData(nameof(BadContent))]
    public void Bad_fight_content_is_refused_at_load_with_its_file_and_json_path(string file, string json, string path, string problem)
    {
        // The scene named here is not written: opening the library and loading one template works
        // without it.
        _folder.Write("content/content.json", """{ "firstScene": "Scenes/Main" }""");
        _folder.Write("content/Templates/Enemies/Grunt.json", Grunt);
        _folder.Write("content/" + file, json);
        var library = GameContent.Open(Path.Combine(_folder.Path, "content"));

        // Templates are asked for without an extension and with forward slashes, so
        // Templates/Enemies/Weak.json is loaded as Templates/Enemies/Weak.
        var error = Assert.Throws<ContentException>(() => library.LoadTemplate(Path.ChangeExtension(file, null)!.Replace('\\', '/')));

        // The reported file begins with the content folder's own name and keeps its extension,
        // unlike the name used for loading.
        Assert.Equal("content/" + file, error.File);
        Assert.Equal(path, error.JsonPath);
        Assert.Contains(problem, error.Problem);
    }

    [Fact]
    public void The_shipped_fighters_skills_and_arena_load_and_every_layout_has_room_for_the_biggest_wave()
    {
        var library = GameContent.Open(ContentLibrary.FindDefaultRoot());
        foreach (var folder in new[] { "Templates/Creatures", "Templates/Enemies", "Templates/Skills" })
            foreach (var name in library.ListFolder(folder, [".json"]))
                Assert.NotNull(library.LoadTemplate(folder + "/" + Path.GetFileNameWithoutExtension(name)));
        var arena = library.LoadTemplate("Prefabs/World/Arena")!;
        var manager = arena.GetComponent<FightManager>()!;
        var waves = library.LoadTemplate("Levels/ResourcesManager")!.GetComponent<ResourcesManager>()!;
        // Each level's list is a separate field with its number in the name, so they are read by
        // reflection from 1 to the last listed level. Renaming one of these fields still compiles
        // but breaks this lookup.
        int biggest = Enumerable.Range(1, ResourcesManager.LAST_LISTED_LEVEL)
            .Max(l => ((List<Enemy>)typeof(ResourcesManager).GetField("enemyListLevel" + l)!.GetValue(waves)!).Count);

        Assert.Equal(3, manager.fightZones.Count);
        Assert.All(manager.fightZones, z =>
        {
            // Enemies take layout positions by their place in the list, so every layout needs at
            // least as many as the longest wave.
            Assert.True(z.enemyTargets.Count >= biggest);
            Assert.True(z.playerTargets.Count >= 9);
            Assert.NotNull(z.GetComponent<HatchLab.Engine.Rendering.SceneLighting>());
        });
    }
}
