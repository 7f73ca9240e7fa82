/*
 * Starts the shipped game on a stored preference file and compares the world that comes up with
 * what the file says. The game is built with the test instance, so by the time a test body runs
 * the save has been loaded. The machine rows go from save key to zone by the zone's own fields,
 * not by object names, and then look at its lock, price and sign. The last test lets the game run,
 * saves, and compares the two files key by key.
 */
using HatchLab.Assembly;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Storage;
using HatchLab.Lab;
using HatchLab.Players;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Core;

/// <summary>
/// A save the 0.3.0-dev build wrote after the bot had played 150,000 frames: most machines bought, three pumps half
/// paid, one never touched. Every machine must come up from it as that build left it, and loading it rewrites none of
/// its keys.
/// </summary>
public sealed class EarlierSaveTests : IDisposable
{
    /// <summary>
    /// Looked up beside the test binaries, so the build has to copy the save there.
    /// </summary>
    private static string Fixture => Path.Combine(AppContext.BaseDirectory, "Core", "Saves", "prefs-0.3.0-dev.json");

    private readonly ShippedGame _game = new(seed: 1, Fixture);

    public void Dispose() => _game.Dispose();

    /// <summary>Save key, whether the machine is bought, and its saved remaining price (null: nothing paid, the scene price).</summary>
    public static TheoryData<string, bool, int?> Machines => new()
    {
        { "PUMP_FORCE", true, 0 },
        { "PUMP_SPEED", true, 0 },
        { "PUMP_LIFE", true, 0 },
        { "PUMP_DINO", true, 0 },
        { "PUMP_MONSTER", true, 0 },
        { "ELECTRIC_PUMP_FORCE", true, 0 },
        { "ELECTRIC_PUMP_SPEED", false, 836 },
        { "ELECTRIC_PUMP_LIFE", false, null },
        { "TESLA_PUMP_FORCE", true, 0 },
        { "TESLA_PUMP_SPEED", false, 1293 },
        { "TESLA_PUMP_LIFE", false, 1854 },
        { "INCUBATOR_V1", true, 0 },
        { "INCUBATOR_V2", true, 0 },
        { "INCUBATOR_ROBOT", true, null },
        { "LABORATORY_ROBOTS", true, 0 },
        { "LABORATORY_TITANS", true, 0 },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void Every_machine_comes_up_bought_or_at_its_saved_price(string key, bool bought, int? remaining)
    {
        var zone = Zone(key);

        Assert.Equal(bought, zone.IsZoneUnlocked());
        if (!bought)
        {
            // The price counts only for machines not yet bought. ELECTRIC_PUMP_SPEED must cost its
            // saved 836, while ELECTRIC_PUMP_LIFE has null and must cost its scene price. For
            // bought rows the third column is not looked at, so the null of INCUBATOR_ROBOT
            // changes nothing.
            Assert.Equal(remaining ?? zone.scenePrice, zone.cost);
            Assert.True(zone.buyCanvas!.GameObject.ActiveSelf);
            Assert.Equal(NumberText.Of(zone.cost), zone.tCost!.text);
        }
        else if (zone is not LaboratoryRoom)
        {
            // A room keeps its sign object but hides it with its walls; a machine's sign goes.
            Assert.False(zone.buyCanvas.IsPresent() && zone.buyCanvas.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void The_robot_builder_comes_up_bought_with_its_incubator()
    {
        // The builder has no row in the table above, so it is reached through the current map's
        // manager.
        Assert.True(QvBehaviour.GAME!.currentMapManager.robotBuilder!.IsDataManagerUnlock());
    }

    [Fact]
    public void Loading_rewrites_none_of_the_saved_progress()
    {
        var data = QvBehaviour.DATAMANAGER!;
        Assert.Equal(27, data.GetLevel());
        Assert.Equal(423, data.GetMoney());
        Assert.True(data.IsTutorialFinished());

        // The order matters: the steps give the running game time to write whatever it would, and
        // Save puts that on disk before the file is read back.
        _game.Step(30);
        Prefs.Save();
        var before = Read(Fixture);
        var after = Read(Path.Combine(_game.SavePath, PreferenceStore.FileName));
        foreach (var (key, value) in before)
        {
            // The services stamp the session's time; everything else is progress.
            if (key.StartsWith("TIMESTAMP", StringComparison.Ordinal) || key.StartsWith("Qv_", StringComparison.Ordinal)) continue;
            Assert.True(after.TryGetValue(key, out var now), key + " is gone");
            // Values are compared as raw JSON text, so a number written in another form, such as
            // 1.0 for 1, counts as a change.
            Assert.Equal(value, now);
        }
        // Contains is needed for the pumps because their keys may start with ELECTRIC_ or TESLA_.
        // New keys of other kinds are let pass; a new machine key is not.
        var machineKeys = after.Keys.Where(k => k.Contains("PUMP", StringComparison.Ordinal) || k.StartsWith("INCUBATOR", StringComparison.Ordinal) || k.StartsWith("LABORATORY", StringComparison.Ordinal));
        Assert.All(machineKeys, k => Assert.True(before.ContainsKey(k), k + " was added"));
    }

    /// <summary>
    /// GetRawText gives strings of their own, so the result stays usable after the document is
    /// disposed. A key that appears twice makes ToDictionary throw.
    /// </summary>
    private static Dictionary<string, string> Read(string file)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetRawText());
    }

    /// <summary>
    /// Finds the zone a save key stands for. A plain pump must ask for electric and tesla both
    /// false, since the same faculty also has an electric and a tesla pump; without that,
    /// PUMP_FORCE would match three. The dino and monster pumps are told apart by their DNA alone.
    /// </summary>
    private static BuyZone Zone(string key) => key switch
    {
        "PUMP_FORCE" => Pump(FacultyType.Force, DnaType.Placebo, electric: false, tesla: false),
        "PUMP_SPEED" => Pump(FacultyType.Speed, DnaType.Placebo, electric: false, tesla: false),
        "PUMP_LIFE" => Pump(FacultyType.Life, DnaType.Placebo, electric: false, tesla: false),
        "PUMP_DINO" => Pump(FacultyType.Placebo, DnaType.Dino, electric: null, tesla: null),
        "PUMP_MONSTER" => Pump(FacultyType.Placebo, DnaType.Monster, electric: null, tesla: null),
        "ELECTRIC_PUMP_FORCE" => Pump(FacultyType.Force, DnaType.Placebo, electric: true, tesla: null),
        "ELECTRIC_PUMP_SPEED" => Pump(FacultyType.Speed, DnaType.Placebo, electric: true, tesla: null),
        "ELECTRIC_PUMP_LIFE" => Pump(FacultyType.Life, DnaType.Placebo, electric: true, tesla: null),
        "TESLA_PUMP_FORCE" => Pump(FacultyType.Force, DnaType.Placebo, electric: false, tesla: true),
        "TESLA_PUMP_SPEED" => Pump(FacultyType.Speed, DnaType.Placebo, electric: false, tesla: true),
        "TESLA_PUMP_LIFE" => Pump(FacultyType.Life, DnaType.Placebo, electric: false, tesla: true),
        "INCUBATOR_V1" => Single<Incubator>(i => i.incubatorVersion == 1),
        "INCUBATOR_V2" => Single<Incubator>(i => i.incubatorVersion == 2),
        "INCUBATOR_ROBOT" => Single<Incubator>(i => i.incubatorVersion == 3),
        "LABORATORY_ROBOTS" => Single<LaboratoryRobot>(_ => true),
        "LABORATORY_TITANS" => Single<LaboratoryTitan>(_ => true),
        _ => throw new ArgumentException(key),
    };

    /// <summary>
    /// A null for electric or tesla means that the flag is not compared.
    /// </summary>
    private static Pump Pump(FacultyType faculty, DnaType dna, bool? electric, bool? tesla) =>
        Single<Pump>(p => p.facultyType == faculty && p.dnaType == dna && (electric is null || p.isElectric == electric) && (tesla is null || p.isTesla == tesla));

    /// <summary>
    /// Searches every root of the current world, hidden objects included, and fails unless exactly
    /// one component matches, so an ambiguous filter cannot pick a machine by chance.
    /// </summary>
    private static T Single<T>(Func<T, bool> match) where T : Component
    {
        var found = new List<T>();
        foreach (var root in World.Current.Roots)
            found.AddRange(root.GetComponentsInChildren<T>(includeInactive: true).Where(match));
        return Assert.Single(found);
    }
}
