/*
 * Ties each machine that is bought coin by coin to its place in the save, so that one buying
 * routine can serve them all. An entry holds two save keys and four delegates but no progress of
 * its own: each delegate is handed a DataManager at the call and reads or writes there. The
 * entries are built once, when the type is initialised, and shared from then on. Callers reach one
 * by its field, by walking the full list, or through the three lookups, which turn a pump's
 * faculty and kind flags, its DNA or an incubator version into an entry. Those lookups return null
 * where nothing is sold separately, so their callers must handle null.
 */
namespace HatchLab.Core;

/// <summary>
/// Where one machine's progress is saved: its unlock flag and its remaining price, with the accessors of both. Every
/// machine bought coin by coin (pumps, incubators, side rooms) names its entry here and the buy zone does the rest.
/// </summary>
public sealed class MachineSaveEntry
{
    /// <summary>
    /// Names the unlock flag, while CostKey names the remaining price. Both are plain strings, so
    /// swapping them compiles without a warning.
    /// </summary>
    public required string Key { get; init; }
    public required string CostKey { get; init; }
    /// <summary>
    /// Takes the DataManager as an argument instead of capturing one, so a shared static entry
    /// stays usable when the registered manager is replaced.
    /// </summary>
    public required Func<DataManager, bool> IsUnlocked { get; init; }
    /// <summary>
    /// Has no value parameter: through an entry a machine can be unlocked but not locked again.
    /// </summary>
    public required Action<DataManager> SetUnlocked { get; init; }
    public required Func<DataManager, int> GetCost { get; init; }
    /// <summary>
    /// The int is the new remaining price itself, not the amount just paid. A caller taking 1 coin
    /// off a price of 50 reads 50 through GetCost and passes 49 here.
    /// </summary>
    public required Action<DataManager, int> SetCost { get; init; }

    /// <summary>
    /// Arguments are matched by position, and each row below repeats its machine's name in all six.
    /// A row that mixes two machines still compiles if the types agree, and one machine would then
    /// read or write the other's progress.
    /// </summary>
    private static MachineSaveEntry Of(string key, string costKey, Func<DataManager, bool> isUnlocked, Action<DataManager> setUnlocked,
        Func<DataManager, int> getCost, Action<DataManager, int> setCost) =>
        new() { Key = key, CostKey = costKey, IsUnlocked = isUnlocked, SetUnlocked = setUnlocked, GetCost = getCost, SetCost = setCost };

    /// <summary>
    /// The plain pumps are what ForFaculty returns when both kind flags are false.
    /// </summary>
    public static readonly MachineSaveEntry PumpForce = Of(DataManager.PUMP_FORCE, DataManager.PUMP_FORCE_COST, d => d.IsPumpForceUnlocked(), d => d.SetPumpForceUnlocked(), d => d.GetPumpForceCost(), (d, v) => d.SetPumpForceCost(v));
    public static readonly MachineSaveEntry PumpSpeed = Of(DataManager.PUMP_SPEED, DataManager.PUMP_SPEED_COST, d => d.IsPumpSpeedUnlocked(), d => d.SetPumpSpeedUnlocked(), d => d.GetPumpSpeedCost(), (d, v) => d.SetPumpSpeedCost(v));
    public static readonly MachineSaveEntry PumpLife = Of(DataManager.PUMP_LIFE, DataManager.PUMP_LIFE_COST, d => d.IsPumpLifeUnlocked(), d => d.SetPumpLifeUnlocked(), d => d.GetPumpLifeCost(), (d, v) => d.SetPumpLifeCost(v));
    /// <summary>
    /// The electric flag is tested first and the Tesla flag is then ignored: Force with both flags
    /// true gives this entry, not TeslaPumpForce.
    /// </summary>
    public static readonly MachineSaveEntry ElectricPumpForce = Of(DataManager.ELECTRIC_PUMP_FORCE, DataManager.ELECTRIC_PUMP_FORCE_COST, d => d.IsElectricPumpForceUnlocked(), d => d.SetElectricPumpForceUnlocked(), d => d.GetElectricPumpForceCost(), (d, v) => d.SetElectricPumpForceCost(v));
    public static readonly MachineSaveEntry ElectricPumpSpeed = Of(DataManager.ELECTRIC_PUMP_SPEED, DataManager.ELECTRIC_PUMP_SPEED_COST, d => d.IsElectricPumpSpeedUnlocked(), d => d.SetElectricPumpSpeedUnlocked(), d => d.GetElectricPumpSpeedCost(), (d, v) => d.SetElectricPumpSpeedCost(v));
    public static readonly MachineSaveEntry ElectricPumpLife = Of(DataManager.ELECTRIC_PUMP_LIFE, DataManager.ELECTRIC_PUMP_LIFE_COST, d => d.IsElectricPumpLifeUnlocked(), d => d.SetElectricPumpLifeUnlocked(), d => d.GetElectricPumpLifeCost(), (d, v) => d.SetElectricPumpLifeCost(v));
    /// <summary>
    /// Reached through ForFaculty only when the electric flag is false and the Tesla flag is true.
    /// </summary>
    public static readonly MachineSaveEntry TeslaPumpForce = Of(DataManager.TESLA_PUMP_FORCE, DataManager.TESLA_PUMP_FORCE_COST, d => d.IsTeslaPumpForceUnlocked(), d => d.SetTeslaPumpForceUnlocked(), d => d.GetTeslaPumpForceCost(), (d, v) => d.SetTeslaPumpForceCost(v));
    public static readonly MachineSaveEntry TeslaPumpSpeed = Of(DataManager.TESLA_PUMP_SPEED, DataManager.TESLA_PUMP_SPEED_COST, d => d.IsTeslaPumpSpeedUnlocked(), d => d.SetTeslaPumpSpeedUnlocked(), d => d.GetTeslaPumpSpeedCost(), (d, v) => d.SetTeslaPumpSpeedCost(v));
    public static readonly MachineSaveEntry TeslaPumpLife = Of(DataManager.TESLA_PUMP_LIFE, DataManager.TESLA_PUMP_LIFE_COST, d => d.IsTeslaPumpLifeUnlocked(), d => d.SetTeslaPumpLifeUnlocked(), d => d.GetTeslaPumpLifeCost(), (d, v) => d.SetTeslaPumpLifeCost(v));
    /// <summary>
    /// DNA pumps have one entry per DNA, without electric or Tesla variants. ForDna gives null for
    /// DnaType.Animal.
    /// </summary>
    public static readonly MachineSaveEntry PumpDino = Of(DataManager.PUMP_DINO, DataManager.PUMP_DINO_COST, d => d.IsPumpDinoUnlocked(), d => d.SetPumpDinoUnlocked(), d => d.GetPumpDinoCost(), (d, v) => d.SetPumpDinoCost(v));
    public static readonly MachineSaveEntry PumpMonster = Of(DataManager.PUMP_MONSTER, DataManager.PUMP_MONSTER_COST, d => d.IsPumpMonsterUnlocked(), d => d.SetPumpMonsterUnlocked(), d => d.GetPumpMonsterCost(), (d, v) => d.SetPumpMonsterCost(v));

    /// <summary>
    /// ForIncubator counts versions from 1, so version 0 gives null, not this entry.
    /// </summary>
    public static readonly MachineSaveEntry IncubatorV1 = Of(DataManager.INCUBATOR_V1, DataManager.INCUBATOR_V1_COST, d => d.IsIncubatorV1Unlocked(), d => d.SetIncubatorV1Unlocked(), d => d.GetIncubatorV1Cost(), (d, v) => d.SetIncubatorV1Cost(v));
    public static readonly MachineSaveEntry IncubatorV2 = Of(DataManager.INCUBATOR_V2, DataManager.INCUBATOR_V2_COST, d => d.IsIncubatorV2Unlocked(), d => d.SetIncubatorV2Unlocked(), d => d.GetIncubatorV2Cost(), (d, v) => d.SetIncubatorV2Cost(v));
    /// <summary>
    /// ForIncubator returns this one for version 3, although its name carries no number.
    /// </summary>
    public static readonly MachineSaveEntry IncubatorRobot = Of(DataManager.INCUBATOR_ROBOT, DataManager.INCUBATOR_ROBOT_COST, d => d.IsIncubatorRobotUnlocked(), d => d.SetIncubatorRobotUnlocked(), d => d.GetIncubatorRobotCost(), (d, v) => d.SetIncubatorRobotCost(v));
    /// <summary>
    /// None of the three lookups returns the two laboratory entries; they are reached by field or
    /// through All.
    /// </summary>
    public static readonly MachineSaveEntry LaboratoryRobots = Of(DataManager.LABORATORY_ROBOTS, DataManager.LABORATORY_ROBOTS_COST, d => d.IsLaboratoryRobotsUnlocked(), d => d.SetLaboratoryRobotsUnlocked(), d => d.GetLaboratoryRobotsCost(), (d, v) => d.SetLaboratoryRobotsCost(v));
    /// <summary>
    /// A new machine's entry belongs above All, because static initialisers run from top to bottom
    /// and a later field would still be null when the list copies it. It must also be added to the
    /// list by hand, and to a lookup if it is to be found by kind.
    /// </summary>
    public static readonly MachineSaveEntry LaboratoryTitans = Of(DataManager.LABORATORY_TITANS, DataManager.LABORATORY_TITANS_COST, d => d.IsLaboratoryTitansUnlocked(), d => d.SetLaboratoryTitansUnlocked(), d => d.GetLaboratoryTitansCost(), (d, v) => d.SetLaboratoryTitansCost(v));

    /// <summary>Every machine's entry, in the order above (declared after them, so it is built after them).</summary>
    public static readonly IReadOnlyList<MachineSaveEntry> All =
    [
        PumpForce, PumpSpeed, PumpLife,
        ElectricPumpForce, ElectricPumpSpeed, ElectricPumpLife,
        TeslaPumpForce, TeslaPumpSpeed, TeslaPumpLife,
        PumpDino, PumpMonster,
        IncubatorV1, IncubatorV2, IncubatorRobot,
        LaboratoryRobots, LaboratoryTitans,
    ];

    /// <summary>The faculty entry of a pump of that kind; none for Placebo and the compound faculties.</summary>
    public static MachineSaveEntry? ForFaculty(FacultyType faculty, bool isElectric, bool isTesla) => (faculty, isElectric, isTesla) switch
    {
        (FacultyType.Force, true, _) => ElectricPumpForce,
        (FacultyType.Speed, true, _) => ElectricPumpSpeed,
        (FacultyType.Life, true, _) => ElectricPumpLife,
        (FacultyType.Force, false, true) => TeslaPumpForce,
        (FacultyType.Speed, false, true) => TeslaPumpSpeed,
        (FacultyType.Life, false, true) => TeslaPumpLife,
        (FacultyType.Force, false, false) => PumpForce,
        (FacultyType.Speed, false, false) => PumpSpeed,
        (FacultyType.Life, false, false) => PumpLife,
        _ => null,
    };

    /// <summary>The DNA entry, whatever the pump's kind flags; none but for Dino and Monster.</summary>
    public static MachineSaveEntry? ForDna(DnaType dna) => dna switch
    {
        DnaType.Dino => PumpDino,
        DnaType.Monster => PumpMonster,
        _ => null,
    };

    /// <summary>
    /// The entry of an incubator version: 1 and 2 the laboratory's, 3 the robot builder's socket holder; none for the
    /// titan builder's (4), which is never bought on its own.
    /// </summary>
    public static MachineSaveEntry? ForIncubator(int version) => version switch
    {
        1 => IncubatorV1,
        2 => IncubatorV2,
        3 => IncubatorRobot,
        _ => null,
    };
}
