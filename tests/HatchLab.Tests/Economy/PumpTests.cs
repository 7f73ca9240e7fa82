/*
 * Creates pumps in code inside the running laboratory and checks how their faculty, DNA and
 * electric or tesla flags select a save entry and a fluid colour. Lab starts the scene, with saved
 * values if given, and NewPump adds a configured pump and steps once so that it starts. The tests
 * then read the pump, the data manager and the raw preference keys side by side. The last test
 * leaves NewPump aside and inspects the pumps that the laboratories already contain.
 */
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Storage;
using HatchLab.Lab;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Economy;

/// <summary>Pumps built in code inside the running laboratory: their configuration checks, save entries and colours.</summary>
public sealed class PumpTests : IDisposable
{
    /// <summary>
    /// Set by Lab and closed by Dispose after the test, which also covers a test that fails
    /// halfway.
    /// </summary>
    private LabScene? _lab;

    private LabScene Lab(Action<HatchLab.Engine.Storage.PreferenceStore>? before = null) => _lab = new LabScene(before);

    public void Dispose() => _lab?.Dispose();

    /// <summary>A pump with one visible part, started on the next frame.</summary>
    private static Pump NewPump(LabScene lab, FacultyType faculty, DnaType dna, int cost, bool electric = false, bool tesla = false)
    {
        var go = new GameObject("TestPump");
        // The object stays inactive until its kind, price, part and trigger are all set. Otherwise
        // the pump could wake up with default values and choose the wrong save entry.
        go.SetActive(false);
        var part = new GameObject("Part");
        part.Transform.SetParent(go.Transform, false);
        var pump = go.AddComponent<Pump>();
        pump.facultyType = faculty;
        pump.dnaType = dna;
        pump.cost = cost;
        pump.isElectric = electric;
        pump.isTesla = tesla;
        pump.elements.Add(part);
        go.AddComponent<BoxCollider>().isTrigger = true;
        go.SetActive(true);
        // The pump starts during this step, so callers receive it with its price and save state
        // already settled.
        lab.Step();
        return pump;
    }

    [Fact]
    public void A_pump_with_both_a_faculty_and_a_dna_logs_it_reads_the_dna_entry_and_writes_both()
    {
        using var log = new LogCapture();
        // Only the DNA entry is marked as bought. The pump reporting itself unlocked therefore
        // proves that it read that entry and not the one for Force.
        var lab = Lab(s => s.SetInt("PUMP_DINO1", 1));

        var pump = NewPump(lab, FacultyType.Force, DnaType.Dino, 30);
        pump.SetDataManagerCost(7);

        Assert.True(log.Sink.Contains(LogLevel.Error, Pump.ERROR_BOTH_SET));
        Assert.False(log.Sink.Contains(Pump.ERROR_BOTH_PLACEBO));
        Assert.True(pump.IsDataManagerUnlock());
        // Reading follows the DNA alone, but writing goes to both entries, so the 7 must turn up
        // in each.
        Assert.Equal(7, lab.Data.GetPumpForceCost());
        Assert.Equal(7, lab.Data.GetPumpDinoCost());
    }

    /// <summary>
    /// Neither row gives the pump a save entry, but only the one with both values on Placebo is
    /// logged as a mistake. The price of 30 passed in is replaced by 0 in both.
    /// </summary>
    [Theory]
    [InlineData(DnaType.Placebo, true)]
    [InlineData(DnaType.Human, false)]
    public void A_pump_of_no_kind_shows_a_price_of_zero_and_saves_nothing(DnaType dna, bool misconfigured)
    {
        using var log = new LogCapture();
        var lab = Lab();

        var pump = NewPump(lab, FacultyType.Placebo, dna, 30);
        pump.SetDataManagerUnlock();
        pump.SetDataManagerCost(3);

        Assert.Equal(misconfigured, log.Sink.Contains(LogLevel.Error, Pump.ERROR_BOTH_PLACEBO));
        Assert.Equal(0, pump.cost);
        Assert.False(pump.IsDataManagerUnlock());
        Assert.Equal(0, pump.GetDataManagerCost());
        // After both setters have run, neither the unlock key nor the price key may exist for
        // these kinds; even a stored zero would fail.
        foreach (var key in new[] { "PUMP_FORCE", "PUMP_SPEED", "PUMP_LIFE", "PUMP_DINO", "PUMP_MONSTER" })
        {
            Assert.False(Prefs.HasKey(key + "1"));
            Assert.False(Prefs.HasKey(key + "_COST1"));
        }
    }

    /// <summary>
    /// The rows fix the order of precedence: with both flags set, electric wins over tesla, and a
    /// pump chosen by DNA uses its plain entry even when it is electric.
    /// </summary>
    public static TheoryData<FacultyType, bool, bool, DnaType, string> Entries => new()
    {
        { FacultyType.Force, false, false, DnaType.Placebo, "PUMP_FORCE1" },
        { FacultyType.Life, false, false, DnaType.Placebo, "PUMP_LIFE1" },
        { FacultyType.Speed, true, false, DnaType.Placebo, "ELECTRIC_PUMP_SPEED1" },
        { FacultyType.Speed, true, true, DnaType.Placebo, "ELECTRIC_PUMP_SPEED1" },
        { FacultyType.Life, false, true, DnaType.Placebo, "TESLA_PUMP_LIFE1" },
        { FacultyType.Placebo, true, false, DnaType.Monster, "PUMP_MONSTER1" },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void The_kind_of_a_pump_chooses_its_save_entry(FacultyType faculty, bool electric, bool tesla, DnaType dna, string key)
    {
        var lab = Lab();
        var pump = NewPump(lab, faculty, dna, 1, electric, tesla);
        // The price is 1, so a single coin completes the purchase.
        lab.Worker.AddMoney(1);
        lab.Teleport(pump.Transform.Position);

        // Bought through its zone; the free tutorial gate is opened only for Force.
        if (faculty != FacultyType.Force) lab.Data.SetTutorialFinished();
        lab.Step(3);

        Assert.Equal(1, Prefs.GetInt(key, 0));
        // The price key is derived from the unlock key, for example PUMP_LIFE1 becomes
        // PUMP_LIFE_COST1. This works because each key contains the digit 1 once. The default of
        // -1 tells a missing entry from a saved 0.
        Assert.Equal(0, Prefs.GetInt(key.Replace("1", "_COST1"), -1));
    }

    [Fact]
    public void A_free_pump_is_marked_bought_at_its_first_start_and_puffs_only_from_the_next_start()
    {
        var lab = Lab();
        var first = NewPump(lab, FacultyType.Life, DnaType.Placebo, 0);

        Assert.True(lab.Data.IsPumpLifeUnlocked());
        Assert.Equal(0, QvBehaviour.GAME!.trash!.ChildCount);
        Assert.True(first.elements[0].ActiveSelf);

        // A second pump of the same kind shares the saved entry, so it stands in for the next
        // start: it finds itself already bought and puffs, where the first one did not.
        NewPump(lab, FacultyType.Life, DnaType.Placebo, 0);
        Assert.Equal(1, QvBehaviour.GAME.trash.ChildCount);
    }

    [Theory]
    [InlineData(FacultyType.Placebo, DnaType.Dino, "#FFBE7A")]
    [InlineData(FacultyType.Life, DnaType.Placebo, "#FF1200")]
    [InlineData(FacultyType.SpeedForce, DnaType.Placebo, "#6f7381")]
    [InlineData(FacultyType.Force, DnaType.Placebo, "#00BAFF")]
    [InlineData(FacultyType.Speed, DnaType.Placebo, "#50c878")]
    [InlineData(FacultyType.Placebo, DnaType.Monster, "#A56AFA")]
    [InlineData(FacultyType.Placebo, DnaType.Animal, "#da70d6")]
    [InlineData(FacultyType.Placebo, DnaType.Human, "#6f7381")]
    [InlineData(FacultyType.Placebo, DnaType.Robot, "#6f7381")]
    public void A_pump_colours_its_fluid_by_its_faculty_or_else_its_dna(FacultyType faculty, DnaType dna, string html)
    {
        var lab = Lab();
        var pump = NewPump(lab, faculty, dna, 10);
        Assert.True(HatchLab.Engine.Mathematics.Color.TryParseHex(html, out var expected));

        Assert.Equal(expected, pump.GetFluidColor());
        var resources = QvBehaviour.RESOURCESMANAGER!;
        // A faculty other than Placebo decides the colour, and the DNA is asked only when there is
        // none. The pump must agree with the resources manager, which holds the same rule split
        // over two lookups.
        Assert.Equal(expected, faculty != FacultyType.Placebo ? resources.GetFacultyTypeColor(faculty) : resources.GetDnaTypeColor(dna));
    }

    [Fact]
    public void Every_pump_of_the_laboratories_tints_its_hose_tank_and_pad_with_its_fluid()
    {
        // Four pumps are marked as bought, one each from the plain, DNA, electric and tesla
        // entries. The last check expects the same number of hidden purchase canvases.
        var lab = Lab(s =>
        {
            foreach (var key in new[] { "PUMP_FORCE1", "PUMP_DINO1", "ELECTRIC_PUMP_LIFE1", "TESLA_PUMP_SPEED1" }) s.SetInt(key, 1);
        });

        var pumps = lab.All<Pump>();
        Assert.Equal(11, pumps.Count);
        foreach (var pump in pumps)
        {
            Assert.Equal(pump.GetFluidColor(), pump.hoseRope!.color);
            var tank = pump.elements[0].GetComponent<HatchLab.Engine.Rendering.ShapeModel>()!;
            // The tank has several parts, so the tinted one is found by its name, while the pad
            // carries the colour at index 0.
            Assert.Equal(pump.GetFluidColor(), tank.GetColor(tank.IndexOf("fluid")));
            Assert.Equal(pump.GetFluidColor(), pump.pad!.GetColor(0));
        }
        Assert.Equal(4, pumps.Count(p => !p.buyCanvas!.GameObject.ActiveSelf));
    }
}
