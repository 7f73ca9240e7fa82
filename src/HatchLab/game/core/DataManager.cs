/*
 * Wraps the preference store in named getters and setters, so that callers never handle raw keys.
 * Nothing is cached here: a getter goes to the store through the inherited GetInt, GetBool or
 * GetString with a fallback for an absent key, and changes go back through the matching setters.
 * On waking, the instance registers itself and then repairs a level or money value outside its
 * valid range. Each machine has two independent entries, a flag and a remaining price. Flags that
 * count in analytics are written through one private helper, which reports the unlock before
 * saving it.
 */
using HatchLab.Engine.Diagnostics;

namespace HatchLab.Core;

/// <summary>
/// The game's progress in the preference store: level, fight-queue level, tutorial, money, and for every machine its
/// unlock flag and the price still to pay. Keys are stored with the digit 1 behind them.
/// </summary>
public class DataManager : ADataManager
{
    /// <summary>
    /// Serves three purposes: the fallback when no level or stack level is saved, the value a
    /// damaged level is reset to, and the floor PrevLevel stops at.
    /// </summary>
    public static int DEFAULT_LEVEL = 1;
    public static int DEFAULT_MONEY = 0;

    /// <summary>Price of a buy zone nobody has paid into yet: the zone uses its full price.</summary>
    public const int NOTHING_PAID = -1;

    /// <summary>
    /// Analytics counter reported when the tutorial ends. The machines pass their own literals, 1
    /// to 15, to the same helper, so 0 is not used by a machine.
    /// </summary>
    public const int TUTORIAL_COUNTER = 0;

    /// <summary>
    /// The text itself is the key in the store. Changing it, or any other key below, leaves the
    /// saved value behind under the old key, and the getter then returns its fallback as if nothing
    /// had been saved.
    /// </summary>
    public static readonly string LEVEL = "关卡";
    public static readonly string STACKLEVEL = "STACKLEVEL";
    public static readonly string TUTORIAL = "TUTORIAL";
    public static readonly string MONEY = "MONEY";
    /// <summary>The worker has been moved once: the stick's how-to-move hint is not shown again.</summary>
    public static readonly string MOVE_HINT_SEEN = "MOVE_HINT_SEEN";
    /// <summary>
    /// From here on keys come in pairs: the plain name holds the unlocked flag and the name ending
    /// in _COST holds the price still to pay. The two are read and written separately, so changing
    /// one never updates the other.
    /// </summary>
    public static readonly string PUMP_FORCE = "PUMP_FORCE";
    public static readonly string PUMP_FORCE_COST = "PUMP_FORCE_COST";
    public static readonly string PUMP_SPEED = "PUMP_SPEED";
    public static readonly string PUMP_SPEED_COST = "PUMP_SPEED_COST";
    public static readonly string PUMP_LIFE = "PUMP_LIFE";
    public static readonly string PUMP_LIFE_COST = "PUMP_LIFE_COST";
    public static readonly string ELECTRIC_PUMP_FORCE = "ELECTRIC_PUMP_FORCE";
    public static readonly string ELECTRIC_PUMP_FORCE_COST = "ELECTRIC_PUMP_FORCE_COST";
    public static readonly string ELECTRIC_PUMP_SPEED = "ELECTRIC_PUMP_SPEED";
    public static readonly string ELECTRIC_PUMP_SPEED_COST = "ELECTRIC_PUMP_SPEED_COST";
    public static readonly string ELECTRIC_PUMP_LIFE = "ELECTRIC_PUMP_LIFE";
    public static readonly string ELECTRIC_PUMP_LIFE_COST = "ELECTRIC_PUMP_LIFE_COST";
    public static readonly string TESLA_PUMP_FORCE = "TESLA_PUMP_FORCE";
    public static readonly string TESLA_PUMP_FORCE_COST = "TESLA_PUMP_FORCE_COST";
    public static readonly string TESLA_PUMP_SPEED = "TESLA_PUMP_SPEED";
    public static readonly string TESLA_PUMP_SPEED_COST = "TESLA_PUMP_SPEED_COST";
    public static readonly string TESLA_PUMP_LIFE = "TESLA_PUMP_LIFE";
    public static readonly string TESLA_PUMP_LIFE_COST = "TESLA_PUMP_LIFE_COST";
    public static readonly string PUMP_DINO = "PUMP_DINO";
    public static readonly string PUMP_DINO_COST = "PUMP_DINO_COST";
    public static readonly string PUMP_MONSTER = "PUMP_MONSTER";
    public static readonly string PUMP_MONSTER_COST = "PUMP_MONSTER_COST";
    public static readonly string INCUBATOR_V1 = "INCUBATOR_V1";
    public static readonly string INCUBATOR_V1_COST = "INCUBATOR_V1_COST";
    public static readonly string INCUBATOR_V2 = "INCUBATOR_V2";
    public static readonly string INCUBATOR_V2_COST = "INCUBATOR_V2_COST";
    public static readonly string INCUBATOR_ROBOT = "INCUBATOR_ROBOT";
    public static readonly string INCUBATOR_ROBOT_COST = "INCUBATOR_ROBOT_COST";
    public static readonly string LABORATORY_ROBOTS = "LABORATORY_ROBOTS";
    public static readonly string LABORATORY_ROBOTS_COST = "LABORATORY_ROBOTS_COST";
    public static readonly string LABORATORY_TITANS = "LABORATORY_TITANS";
    public static readonly string LABORATORY_TITANS_COST = "LABORATORY_TITANS_COST";
    public static readonly string ASSISTANTE_VIEWED_ADS = "ASSISTANTE_VIEWED_ADS";
    public static readonly string DATETIME_FREE_MONEY = "DATETIME_FREE_MONEY";

    public DataManager() : base("", 1) { }

    protected override void Awake()
    {
        base.Awake();
        // Makes this instance the one reached through the shared reference; an instance that wakes
        // later takes its place.
        DATAMANAGER = this;
        PutRightSavedProgress();
    }

    /// <summary>
    /// A level below 1 has no map and negative money could never be paid back: a save holding either (edited by hand,
    /// or written by an older build whose sums wrapped) gets the nearest valid value back, once, and says so.
    /// </summary>
    private void PutRightSavedProgress()
    {
        // An absent key reads as DEFAULT_LEVEL and so passes the check: a new game neither logs a
        // warning nor writes to the store.
        int level = GetLevel();
        if (level < DEFAULT_LEVEL)
        {
            Log.Warning($"The saved level {level} is below {DEFAULT_LEVEL}; level {DEFAULT_LEVEL} is restored.");
            SetInt(LEVEL, DEFAULT_LEVEL);
        }
        int money = GetMoney();
        if (money < 0)
        {
            Log.Warning($"The saved money {money} is negative; {DEFAULT_MONEY} is restored.");
            SetInt(MONEY, DEFAULT_MONEY);
        }
    }

    public int GetLevel() => GetInt(LEVEL, DEFAULT_LEVEL);

    /// <summary>Stops at the largest level rather than wrapping to a negative one.</summary>
    public int NextLevel()
    {
        int level = GetLevel();
        if (level < int.MaxValue) level++;
        SetInt(LEVEL, level);
        return level;
    }

    public int PrevLevel()
    {
        // The floor keeps the result valid for the check made on waking: level 5 becomes 4, while
        // level 1 gives 0 and is raised back to 1.
        int level = Math.Max(GetLevel() - 1, DEFAULT_LEVEL);
        SetInt(LEVEL, level);
        return level;
    }

    /// <summary>
    /// Kept apart from the level: NextLevel and PrevLevel leave it alone, and the check on waking
    /// does not look at it.
    /// </summary>
    public int GetStackLevel() => GetInt(STACKLEVEL, DEFAULT_LEVEL);

    public int NextStackLevel()
    {
        // With nothing saved the getter gives 1, so the first call stores and returns 2.
        int level = GetStackLevel() + 1;
        SetInt(STACKLEVEL, level);
        return level;
    }

    /// <summary>Puts back a stack level the queue can show, when the saved one has no layout.</summary>
    public void SetStackLevel(int level) => SetInt(STACKLEVEL, level);

    public bool IsTutorialFinished() => GetBool(TUTORIAL, false);

    public bool IsMoveHintSeen() => GetBool(MOVE_HINT_SEEN, false);

    /// <summary>
    /// Written directly rather than through Unlock, so the hint is not counted in analytics.
    /// </summary>
    public void SetMoveHintSeen() => SetBool(MOVE_HINT_SEEN, true);

    /// <summary>
    /// Game calls this again at each level end once the tutorial is done, so it has to stay
    /// harmless to repeat: the flag is simply set to true again and another event is counted.
    /// </summary>
    public void SetTutorialFinished() => Unlock(TUTORIAL, TUTORIAL_COUNTER);

    public int GetMoney() => GetInt(MONEY, DEFAULT_MONEY);

    /// <summary>A negative value withdraws money; the sum stops at nothing and at the largest count instead of wrapping.</summary>
    public int AddMoney(int value)
    {
        // A withdrawal larger than the balance is not refused or reported; it just leaves 0. A
        // caller that must not sell below the price has to compare with GetMoney first.
        int money = MoneyAfter(GetMoney(), value);
        SetInt(MONEY, money);
        return money;
    }

    /// <summary><paramref name="money"/> plus <paramref name="value"/>, kept between nothing and the largest count.</summary>
    public static int MoneyAfter(int money, int value) => (int)Math.Clamp((long)money + value, 0L, int.MaxValue);

    /// <summary>
    /// The first of the machine groups, which all follow this pattern: read the flag, set the flag
    /// with an analytics counter, read the remaining price, write the remaining price. A new
    /// machine needs its two keys and these four methods.
    /// </summary>
    public bool IsPumpForceUnlocked() => GetBool(PUMP_FORCE, false);

    /// <summary>
    /// The literal is the analytics counter of this machine, not a price or a level. Changing it
    /// would file later unlocks under another counter.
    /// </summary>
    public void SetPumpForceUnlocked() => Unlock(PUMP_FORCE, 3);

    /// <summary>
    /// The fallback is -1 rather than 0 so that an untouched zone can be told from one whose
    /// remaining price has come down to 0.
    /// </summary>
    public int GetPumpForceCost() => GetInt(PUMP_FORCE_COST, NOTHING_PAID);

    /// <summary>
    /// Stores the value as given, without a range check, and does not unlock the machine when it
    /// reaches 0; the flag needs its own call. Writing -1 makes the zone look untouched again.
    /// </summary>
    public void SetPumpForceCost(int value) => SetInt(PUMP_FORCE_COST, value);

    public bool IsPumpSpeedUnlocked() => GetBool(PUMP_SPEED, false);

    public void SetPumpSpeedUnlocked() => Unlock(PUMP_SPEED, 4);

    public int GetPumpSpeedCost() => GetInt(PUMP_SPEED_COST, NOTHING_PAID);

    public void SetPumpSpeedCost(int value) => SetInt(PUMP_SPEED_COST, value);

    public bool IsPumpLifeUnlocked() => GetBool(PUMP_LIFE, false);

    public void SetPumpLifeUnlocked() => Unlock(PUMP_LIFE, 5);

    public int GetPumpLifeCost() => GetInt(PUMP_LIFE_COST, NOTHING_PAID);

    public void SetPumpLifeCost(int value) => SetInt(PUMP_LIFE_COST, value);

    public bool IsElectricPumpForceUnlocked() => GetBool(ELECTRIC_PUMP_FORCE, false);

    public void SetElectricPumpForceUnlocked() => Unlock(ELECTRIC_PUMP_FORCE, 9);

    public int GetElectricPumpForceCost() => GetInt(ELECTRIC_PUMP_FORCE_COST, NOTHING_PAID);

    public void SetElectricPumpForceCost(int value) => SetInt(ELECTRIC_PUMP_FORCE_COST, value);

    public bool IsElectricPumpSpeedUnlocked() => GetBool(ELECTRIC_PUMP_SPEED, false);

    public void SetElectricPumpSpeedUnlocked() => Unlock(ELECTRIC_PUMP_SPEED, 10);

    public int GetElectricPumpSpeedCost() => GetInt(ELECTRIC_PUMP_SPEED_COST, NOTHING_PAID);

    public void SetElectricPumpSpeedCost(int value) => SetInt(ELECTRIC_PUMP_SPEED_COST, value);

    public bool IsElectricPumpLifeUnlocked() => GetBool(ELECTRIC_PUMP_LIFE, false);

    public void SetElectricPumpLifeUnlocked() => Unlock(ELECTRIC_PUMP_LIFE, 11);

    public int GetElectricPumpLifeCost() => GetInt(ELECTRIC_PUMP_LIFE_COST, NOTHING_PAID);

    public void SetElectricPumpLifeCost(int value) => SetInt(ELECTRIC_PUMP_LIFE_COST, value);

    public bool IsTeslaPumpForceUnlocked() => GetBool(TESLA_PUMP_FORCE, false);

    public void SetTeslaPumpForceUnlocked() => Unlock(TESLA_PUMP_FORCE, 14);

    public int GetTeslaPumpForceCost() => GetInt(TESLA_PUMP_FORCE_COST, NOTHING_PAID);

    public void SetTeslaPumpForceCost(int value) => SetInt(TESLA_PUMP_FORCE_COST, value);

    public bool IsTeslaPumpSpeedUnlocked() => GetBool(TESLA_PUMP_SPEED, false);

    public void SetTeslaPumpSpeedUnlocked() => Unlock(TESLA_PUMP_SPEED, 13);

    public int GetTeslaPumpSpeedCost() => GetInt(TESLA_PUMP_SPEED_COST, NOTHING_PAID);

    public void SetTeslaPumpSpeedCost(int value) => SetInt(TESLA_PUMP_SPEED_COST, value);

    public bool IsTeslaPumpLifeUnlocked() => GetBool(TESLA_PUMP_LIFE, false);

    public void SetTeslaPumpLifeUnlocked() => Unlock(TESLA_PUMP_LIFE, 15);

    public int GetTeslaPumpLifeCost() => GetInt(TESLA_PUMP_LIFE_COST, NOTHING_PAID);

    public void SetTeslaPumpLifeCost(int value) => SetInt(TESLA_PUMP_LIFE_COST, value);

    public bool IsPumpDinoUnlocked() => GetBool(PUMP_DINO, false);

    public void SetPumpDinoUnlocked() => Unlock(PUMP_DINO, 6);

    public int GetPumpDinoCost() => GetInt(PUMP_DINO_COST, NOTHING_PAID);

    public void SetPumpDinoCost(int value) => SetInt(PUMP_DINO_COST, value);

    public bool IsPumpMonsterUnlocked() => GetBool(PUMP_MONSTER, false);

    public void SetPumpMonsterUnlocked() => Unlock(PUMP_MONSTER, 7);

    public int GetPumpMonsterCost() => GetInt(PUMP_MONSTER_COST, NOTHING_PAID);

    public void SetPumpMonsterCost(int value) => SetInt(PUMP_MONSTER_COST, value);

    /// <summary>
    /// Counters do not follow the order of these groups: this one uses 1, though the pumps above
    /// use higher numbers. Read the literal instead of deriving it from the position.
    /// </summary>
    public bool IsIncubatorV1Unlocked() => GetBool(INCUBATOR_V1, false);

    public void SetIncubatorV1Unlocked() => Unlock(INCUBATOR_V1, 1);

    public int GetIncubatorV1Cost() => GetInt(INCUBATOR_V1_COST, NOTHING_PAID);

    public void SetIncubatorV1Cost(int value) => SetInt(INCUBATOR_V1_COST, value);

    public bool IsIncubatorV2Unlocked() => GetBool(INCUBATOR_V2, false);

    public void SetIncubatorV2Unlocked() => Unlock(INCUBATOR_V2, 2);

    public int GetIncubatorV2Cost() => GetInt(INCUBATOR_V2_COST, NOTHING_PAID);

    public void SetIncubatorV2Cost(int value) => SetInt(INCUBATOR_V2_COST, value);

    public bool IsIncubatorRobotUnlocked() => GetBool(INCUBATOR_ROBOT, false);

    public void SetIncubatorRobotUnlocked() => Unlock(INCUBATOR_ROBOT, 8);

    public int GetIncubatorRobotCost() => GetInt(INCUBATOR_ROBOT_COST, NOTHING_PAID);

    public void SetIncubatorRobotCost(int value) => SetInt(INCUBATOR_ROBOT_COST, value);

    public bool IsLaboratoryRobotsUnlocked() => GetBool(LABORATORY_ROBOTS, false);

    public void SetLaboratoryRobotsUnlocked() => Unlock(LABORATORY_ROBOTS, 8);

    public int GetLaboratoryRobotsCost() => GetInt(LABORATORY_ROBOTS_COST, NOTHING_PAID);

    public void SetLaboratoryRobotsCost(int value) => SetInt(LABORATORY_ROBOTS_COST, value);

    public bool IsLaboratoryTitansUnlocked() => GetBool(LABORATORY_TITANS, false);

    public void SetLaboratoryTitansUnlocked() => Unlock(LABORATORY_TITANS, 12);

    public int GetLaboratoryTitansCost() => GetInt(LABORATORY_TITANS_COST, NOTHING_PAID);

    public void SetLaboratoryTitansCost(int value) => SetInt(LABORATORY_TITANS_COST, value);

    /// <summary>
    /// The count starts at 1, not 0, so the first call of AddAssistanteViewedAddQty stores 2. The
    /// value is therefore one more than the number of calls made on a new save.
    /// </summary>
    public int GetAssistanteViewedAddQty() => GetInt(ASSISTANTE_VIEWED_ADS, 1);

    public void AddAssistanteViewedAddQty() => SetInt(ASSISTANTE_VIEWED_ADS, GetAssistanteViewedAddQty() + 1);

    /// <summary>Unix time in whole seconds (UTC) of the last free-cash grant; "0" means never.</summary>
    public string GetLastFreeMoneyGetDateTime() => GetString(DATETIME_FREE_MONEY, "0");

    /// <summary>
    /// Saves the text unchecked, so the caller must pass whole Unix seconds in the form the getter
    /// promises.
    /// </summary>
    public void SetLastFreeMoneyGetDateTime(string strDateTime) => SetString(DATETIME_FREE_MONEY, strDateTime);

    /// <summary>False when <paramref name="key"/> holds something other than a whole number (a damaged or hand-edited save).</summary>
    public bool IsStoredNumberOrAbsent(string key) => !HasKey(key) || GetInt(key, int.MinValue) != int.MinValue || GetInt(key, int.MaxValue) != int.MaxValue;

    // Every unlock counts in analytics, also when the flag is already set.
    private void Unlock(string key, int counter)
    {
        // Without a manager or analytics the count is skipped and the flag is still saved.
        qvManager?.analyticsManager?.AddCustomEvent(counter, 1);
        SetBool(key, true);
    }
}
