/*
 * Loads the real content folder and checks the relations the game depends on, without running a
 * game. Most tests call Shipped for a fresh library, load a template and read its components
 * directly, so the values compared are those written in the content. The refusal test instead
 * writes a tiny content folder of its own with one faulty prefab. Stats and prices are compared
 * with each other and not with fixed numbers, which leaves room for tuning as long as the order
 * between them holds.
 */
using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Content;
using HatchLab.Engine.Navigation;
using HatchLab.Engine.UI;
using HatchLab.Lab;
using HatchLab.Players;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Lab;

/// <summary>The shipped laboratory content, and what a faulty content file is told.</summary>
public sealed class LabContentTests
{
    /// <summary>
    /// The registry in QvBehaviour is static, so it is emptied first; otherwise entries left by an
    /// earlier test could still be there when the content opens.
    /// </summary>
    private static ContentLibrary Shipped()
    {
        QvBehaviour.ClearRegistry();
        return GameContent.Open(ContentLibrary.FindDefaultRoot());
    }

    /// <summary>
    /// The versions 0 and 5 sit just outside both ends of the accepted range 1 to 4; the other two
    /// rows name templates that do not exist.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "I", "components": [ { "type": "Incubator", "incubatorVersion": 0 } ] }""", "$.components[0].incubatorVersion", "between 1 and 4")]
    [InlineData("""{ "name": "I", "components": [ { "type": "Incubator", "incubatorVersion": 5 } ] }""", "$.components[0].incubatorVersion", "between 1 and 4")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Laboratory", "fetusDinoPref": "@Templates/NoFetus" } ] }""", "$.components[0].fetusDinoPref", "template 'Templates/NoFetus' not found")]
    [InlineData("""{ "name": "R", "components": [ { "type": "ResourcesManager", "LifeDino": "@Templates/Creatures/Nobody" } ] }""", "$.components[0].LifeDino", "'Templates/Creatures/Nobody' not found")]
    public void Faulty_laboratory_content_is_refused_at_load_with_its_file_and_json_path(string json, string jsonPath, string problem)
    {
        using var folder = new TempFolder();
        // The library gets an empty content.json beside the faulty prefab, so the prefab is the
        // only thing that can be refused.
        folder.Write("content/content.json", "{}");
        folder.Write("content/Prefabs/Faulty.json", json);
        var registry = new ComponentRegistry();
        // Component types such as Incubator are looked up by name in the JSON, so the game's
        // assembly has to be registered before loading.
        registry.RegisterAssembly(typeof(Game).Assembly);
        var library = new ContentLibrary(System.IO.Path.Combine(folder.Path, "content"), registry);

        var e = Assert.Throws<ContentException>(() => library.LoadTemplate("Prefabs/Faulty"));

        // Backslashes are turned round so that the same ending matches on Windows and elsewhere.
        Assert.EndsWith("Prefabs/Faulty.json", e.File.Replace('\\', '/'));
        Assert.Equal(jsonPath, e.JsonPath);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void Every_recipe_result_is_a_walking_creature_with_a_life_bar_and_stats_that_feel_like_its_kind()
    {
        var resources = Shipped().LoadTemplate("Levels/ResourcesManager")!.GetComponent<ResourcesManager>()!;
        // Reads the public field of ResourcesManager with that name, so each recipe name must
        // equal a field name; a missing field fails here with a null reference.
        Creature Get(string name) => (Creature)typeof(ResourcesManager).GetField(name)!.GetValue(resources)!;
        foreach (var name in HatcheryScene.RecipeNames)
        {
            var c = Get(name);
            Assert.True(c.GameObject.CompareTag("Creature"), name);
            Assert.NotNull(c.GameObject.GetComponent<NavMeshAgent>());
            Assert.NotNull(c.ia);
            Assert.NotNull(c.thirdPersonCharacter);
            Assert.NotNull(c.sliderLife);
            Assert.NotNull(c.tLifeQuantity);
            // The pattern also fails when there is no collider at all, not only when the collider
            // is solid.
            Assert.True(c.GameObject.GetComponent<Collider>() is { isTrigger: true }, name + " needs the trigger the queue counts");
            Assert.True(c.life > 0 && c.force > 0 && c.speed > 0, name);
        }
        // Compares the three faculties within one kind. Force must win on force, Speed on speed
        // and Life on life, all strictly, so a tie fails.
        foreach (var kind in new[] { "Human", "Dino", "Monster" })
        {
            Creature force = Get("Force" + kind), speed = Get("Speed" + kind), life = Get("Life" + kind);
            Assert.True(force.force > speed.force && force.force > life.force, $"Force{kind} hits hardest");
            Assert.True(force.speed < speed.speed, $"Force{kind} is slower than Speed{kind}");
            Assert.True(speed.speed > life.speed, $"Speed{kind} is the fastest");
            Assert.True(life.life > force.life && life.life > speed.life, $"Life{kind} survives longest");
            Assert.Equal(FacultyType.Force, force.facultyType);
            Assert.Equal(FacultyType.Speed, speed.facultyType);
            Assert.Equal(FacultyType.Life, life.facultyType);
        }
        // Now the faculty is held fixed and the kinds are compared: ForceDino against ForceHuman,
        // then ForceMonster against ForceHuman, and so on for six pairs. Dino and Monster are not
        // ranked against each other.
        foreach (var faculty in new[] { "Force", "Speed", "Life" })
        foreach (var big in new[] { "Dino", "Monster" })
        {
            Creature human = Get(faculty + "Human"), other = Get(faculty + big);
            Assert.True(other.force > human.force && other.life > human.life, $"{faculty}{big} is stronger than {faculty}Human");
            Assert.True(other.size > human.size, $"{faculty}{big} is bigger than {faculty}Human");
        }
    }

    [Fact]
    public void The_laboratory_holds_its_fetus_templates_pumps_two_incubators_and_the_three_queue_layouts()
    {
        var library = Shipped();
        var root = library.LoadTemplate("Prefabs/World/Laboratory")!;
        var lab = root.GetComponent<Laboratory>()!;
        Assert.NotNull(lab.fetusHumanPref);
        Assert.NotNull(lab.fetusDinoPref);
        Assert.True(lab.fetusDinoPref!.maxScale.X > 0);
        // Five pumps must be listed on the Laboratory itself; a pump merely standing under it
        // would not count here.
        Assert.Equal(5, lab.pumps.Count);
        Assert.NotNull(lab.worldButton);

        // Sorted by version so that the two lists below line up: version 1 has one connector and
        // version 2 has two.
        var incubators = root.GetComponentsInChildren<Incubator>(includeInactive: true).OrderBy(i => i.incubatorVersion).ToList();
        Assert.Equal(new[] { 1, 2 }, incubators.Select(i => i.incubatorVersion));
        Assert.Equal(new[] { 1, 2 }, incubators.Select(i => i.incubatorConnectors.Length));
        foreach (var incubator in incubators)
        {
            // Connectors and screens must come in equal number.
            Assert.Equal(incubator.incubatorConnectors.Length, incubator.incubatorScreens.Count);
            Assert.All(incubator.incubatorConnectors, c => Assert.True(c.GameObject.CompareTag(Character.INCUBATOR_CONNECTOR_TAG) && c.GameObject.ActiveSelf));
            // The slider's maximum is fixed at 100, so progress is shown as a percentage.
            Assert.All(incubator.incubatorScreens, s => Assert.Equal(100f, s.sSlideProgression!.maxValue));
            Assert.NotNull(incubator.spawner);
            Assert.NotNull(incubator.fetusTarget);
        }

        var queue = root.GetComponentInChildren<PrepareFightZone>(includeInactive: true)!;
        // The order matters as well as the sizes, since an upgrade moves to the next layout in
        // this list.
        Assert.Equal(new[] { 3, 6, 9 }, queue.stackFightZones.Select(z => z.stacks.Count));
        Assert.All(queue.stackFightZones, z => Assert.Same(queue, z.prepareFightZone));
        // Every layout's slots are its own, though each slot is a copy of one template.
        Assert.All(queue.stackFightZones, z => Assert.All(z.stacks, slot => Assert.Same(z.Transform, slot.Parent)));
        Assert.NotNull(queue.tCreatureQuantity);
        Assert.Same(queue, root.GetComponentInChildren<UpgradePrepareFightZone>(includeInactive: true)!.prepareFightZone);
        Assert.NotNull(root.GetComponentInChildren<Computeur>(includeInactive: true));
    }

    [Fact]
    public void Every_tutorial_step_shows_its_own_board_marker_and_ring_and_belongs_to_the_tour_it_stands_under()
    {
        var tour = Shipped().LoadTemplate("Prefabs/World/Laboratory")!.GetComponentInChildren<HatchLab.UI.TutoTools>(includeInactive: true)!;

        // References are compared by identity with what stands under the step itself, so a step
        // copied from another that still points at the other's board is caught.
        Assert.All(tour.steps, step =>
        {
            Assert.Same(tour, step.tutoTools);
            Assert.Same(tour.Transform, step.Transform.Parent);
            // A step without a canvas has no board to check; the return leaves only this step's
            // check, and the others still run.
            if (step.canvas is null) return;
            Assert.Same(step.Transform.Find("Hint"), step.canvas.Transform);
            Assert.Same(step.Transform.Find("Hint/Marker"), step.toAnimate);
            Assert.Same(step.Transform.Find("Ring")!.GameObject, step.toDisplay);
        });
        // Each board says its own words.
        var boards = tour.steps.Where(s => s.canvas is not null).ToList();
        // Without this, a tour with no boards would pass the next line as 0 equals 0.
        Assert.NotEmpty(boards);
        Assert.Equal(boards.Count, boards.Select(s => s.canvas!.GetComponentInChildren<HatchLab.Engine.UI.Text>(includeInactive: true)!.text).Distinct().Count());
    }

    [Fact]
    public void The_coins_of_the_first_map_pay_for_the_force_pump_and_the_first_incubator_with_a_little_to_spare()
    {
        var library = Shipped();
        // Counts the Money objects placed in the map, hidden ones included, and multiplies by the
        // worth of one.
        int coins = library.LoadTemplate("Maps/Map0")!.GetComponentsInChildren<Money>(includeInactive: true).Length * Character.MONEY_VALUE;
        var lab = library.LoadTemplate("Prefabs/World/Laboratory")!;
        int pump = lab.GetComponentsInChildren<Pump>(includeInactive: true).Single(p => p.facultyType == FacultyType.Force).cost;
        int incubator = lab.GetComponentsInChildren<Incubator>(includeInactive: true).Single(i => i.incubatorVersion == 1).cost;

        int spare = coins - pump - incubator;
        // Both ends are included: a spare of 0 or 31 fails. With 200 coins, a pump at 100 and an
        // incubator at 80, for example, the spare is 20 and passes.
        Assert.InRange(spare, 1, 30);
    }
}
