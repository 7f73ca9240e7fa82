/*
 * Checks the save layer from both sides: the typed getters and setters of DataManager, and the raw
 * values that land in a PreferenceStore. The constructor builds a new world, points the static
 * Prefs at a store in a temporary folder, and only then adds the managers. Tests write through one
 * side and read through the other, using _data for the game's view and _store with a full key such
 * as MONEY1 for what was saved. The unlock and machine-entry tests find members by reflection, so
 * they depend on how those members are named.
 */
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Storage;
using HatchLab.Services.Analytics;
using HatchLab.Services.Bootstrap;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Core;

public sealed class SaveDataTests : IDisposable
{
    /// <summary>
    /// Shares the store with the game's manager but builds its keys from another prefix and version
    /// digit, so the two can be compared side by side.
    /// </summary>
    private sealed class RetiredLayout : ADataManager
    {
        public RetiredLayout() : base("Old_", 2) { }
    }

    private readonly TempFolder _folder = new();
    private readonly PreferenceStore _store;
    private readonly DataManager _data;
    private readonly AnalyticsManager _analytics;

    /// <summary>
    /// xUnit creates a new instance for each test case, theory rows included, so this runs every
    /// time. The registry and the shared manager state outlive an instance and must be cleared
    /// before the new world is filled.
    /// </summary>
    public SaveDataTests()
    {
        QvBehaviour.ClearRegistry();
        BaseManager.ResetShared();
        World.Create();
        _store = new PreferenceStore(_folder.Path);
        // Has to come before DataManager is added below, because a starting manager already reads
        // the saved level and money to correct them.
        Prefs.Use(_store);
        var services = new GameObject("Services");
        _analytics = new GameObject("Analytics").AddComponent<AnalyticsManager>();
        // The analytics object hangs under Services before QvManager is added there, so it is
        // already in place when that component starts.
        _analytics.Transform.SetParent(services.Transform, false);
        services.AddComponent<QvManager>();
        _data = new GameObject("DataManager").AddComponent<DataManager>();
    }

    public void Dispose()
    {
        // Prefs is static, so it lets go of the store before the folder under it is deleted and
        // before another test begins.
        Prefs.Use(null);
        _folder.Dispose();
    }

    [Fact]
    public void A_fresh_store_reads_the_defaults_without_writing_them()
    {
        Assert.Equal(1, _data.GetLevel());
        Assert.Equal(1, _data.GetStackLevel());
        Assert.Equal(0, _data.GetMoney());
        Assert.False(_data.IsTutorialFinished());
        Assert.False(_data.IsPumpForceUnlocked());
        Assert.False(_data.IsLaboratoryTitansUnlocked());
        // A cost of -1 says that nothing was ever stored, which keeps it distinct from a stored 0.
        Assert.Equal(-1, _data.GetPumpForceCost());
        Assert.Equal(-1, _data.GetTeslaPumpLifeCost());
        Assert.Equal(-1, _data.GetIncubatorRobotCost());
        Assert.Equal(1, _data.GetAssistanteViewedAddQty());
        Assert.Equal("0", _data.GetLastFreeMoneyGetDateTime());
        // Reading a default must not create its key. The sample covers numbers, a flag and a text,
        // each looked up with the version digit.
        Assert.All(new[] { "关卡1", "MONEY1", "TUTORIAL1", "PUMP_FORCE_COST1", "DATETIME_FREE_MONEY1" }, key => Assert.False(_store.HasKey(key)));
    }

    [Fact]
    public void Values_are_stored_under_the_key_followed_by_the_version_digit()
    {
        // AddMoney and NextLevel return the new total, not the step: 0 + 25 gives 25, and level 1
        // becomes 2.
        Assert.Equal(25, _data.AddMoney(25));
        Assert.Equal(2, _data.NextLevel());
        _data.SetPumpLifeCost(140);
        _data.SetPumpLifeUnlocked();
        _data.SetLastFreeMoneyGetDateTime("1766400000");

        Assert.Equal(25, _store.GetInt("MONEY1"));
        Assert.Equal(2, _store.GetInt("关卡1"));
        Assert.Equal(140, _store.GetInt("PUMP_LIFE_COST1"));
        Assert.Equal(1, _store.GetInt("PUMP_LIFE1"));
        Assert.Equal("1766400000", _store.GetString("DATETIME_FREE_MONEY1"));
        Assert.Equal("MONEY1", _data.GetKey(DataManager.MONEY));
    }

    [Fact]
    public void Counters_move_by_one_and_the_level_never_drops_below_1()
    {
        // A fresh level is already 1, so going back stays there instead of reaching 0.
        Assert.Equal(1, _data.PrevLevel());
        Assert.Equal(2, _data.NextLevel());
        Assert.Equal(3, _data.NextLevel());
        Assert.Equal(2, _data.PrevLevel());
        // The stack level has its own key. If it shared the level's, which is 2 by now, this step
        // would give 3.
        Assert.Equal(2, _data.NextStackLevel());
        Assert.Equal(2, _data.GetLevel());
        _data.AddAssistanteViewedAddQty();
        Assert.Equal(2, _data.GetAssistanteViewedAddQty());
    }

    /// <summary>
    /// The sum is held between 0 and int.MaxValue. With int.MaxValue - 5 held, adding 10 would wrap
    /// to a negative number in plain int arithmetic; with 50 held, adding -75 would give -25 and
    /// ends at 0.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 10, int.MaxValue)]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(100, -75, 25)]
    [InlineData(50, -75, 0)]
    [InlineData(0, int.MinValue, 0)]
    public void Money_stops_at_the_largest_count_and_never_goes_below_nothing(int held, int added, int expected)
    {
        // Written after _data has started, so the expected sums hold only if AddMoney works from
        // the stored value at the time of the call.
        _store.SetInt("MONEY1", held);

        Assert.Equal(expected, _data.AddMoney(added));
        Assert.Equal(expected, _store.GetInt("MONEY1"));
    }

    [Fact]
    public void The_level_stops_at_the_largest_number_however_often_it_is_won()
    {
        // One below the limit: the first win reaches it and the second would overflow.
        _store.SetInt("关卡1", int.MaxValue - 1);

        Assert.Equal(int.MaxValue, _data.NextLevel());
        Assert.Equal(int.MaxValue, _data.NextLevel());
        Assert.Equal(int.MaxValue, _data.GetLevel());
    }

    /// <summary>
    /// Columns are saved level, saved money, both after start, and the number of warnings. Level -7
    /// with money -30 becomes 1 and 0 with two warnings, while level 3 with money 0 is valid and
    /// logs nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 40, 1, 40, 1)]
    [InlineData(-7, -30, 1, 0, 2)]
    [InlineData(int.MinValue, 0, 1, 0, 1)]
    [InlineData(12, int.MinValue, 12, 0, 1)]
    [InlineData(3, 0, 3, 0, 0)]
    public void A_saved_level_below_1_or_negative_money_is_put_right_at_start_with_one_warning_each(
        int level, int money, int restoredLevel, int restoredMoney, int warnings)
    {
        _store.SetInt("关卡1", level);
        _store.SetInt("MONEY1", money);
        using var log = new LogCapture();

        // The correction runs when a manager starts, and _data started on an empty store, so a
        // second manager is made once the bad values are in place.
        var data = new GameObject("Reloaded").AddComponent<DataManager>();

        Assert.Equal((restoredLevel, restoredMoney), (data.GetLevel(), data.GetMoney()));
        // The corrected values must also be written back, not just returned by the getters.
        Assert.Equal((restoredLevel, restoredMoney), (_store.GetInt("关卡1"), _store.GetInt("MONEY1")));
        Assert.Equal(warnings, log.Sink.Entries.Count(e => e.Level == HatchLab.Engine.Diagnostics.LogLevel.Warning));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_flag_reads_true_only_for_a_stored_1(int stored, bool expected)
    {
        _store.SetInt("PUMP_FORCE1", stored);
        Assert.Equal(expected, _data.IsPumpForceUnlocked());
        // The default passed is true, which shows that a stored 0, 2 or -1 reads as false and does
        // not fall back to the default.
        Assert.Equal(expected, _data.GetBool(DataManager.PUMP_FORCE, true));
    }

    /// <summary>
    /// Pairs each setter with the number of the custom event it counts. The two robot setters share
    /// 8, so only the flag check tells them apart.
    /// </summary>
    public static TheoryData<string, int> UnlockSetters => new()
    {
        { nameof(DataManager.SetTutorialFinished), 0 },
        { nameof(DataManager.SetIncubatorV1Unlocked), 1 },
        { nameof(DataManager.SetIncubatorV2Unlocked), 2 },
        { nameof(DataManager.SetPumpForceUnlocked), 3 },
        { nameof(DataManager.SetPumpSpeedUnlocked), 4 },
        { nameof(DataManager.SetPumpLifeUnlocked), 5 },
        { nameof(DataManager.SetPumpDinoUnlocked), 6 },
        { nameof(DataManager.SetPumpMonsterUnlocked), 7 },
        { nameof(DataManager.SetIncubatorRobotUnlocked), 8 },
        { nameof(DataManager.SetLaboratoryRobotsUnlocked), 8 },
        { nameof(DataManager.SetElectricPumpForceUnlocked), 9 },
        { nameof(DataManager.SetElectricPumpSpeedUnlocked), 10 },
        { nameof(DataManager.SetElectricPumpLifeUnlocked), 11 },
        { nameof(DataManager.SetLaboratoryTitansUnlocked), 12 },
        { nameof(DataManager.SetTeslaPumpSpeedUnlocked), 13 },
        { nameof(DataManager.SetTeslaPumpForceUnlocked), 14 },
        { nameof(DataManager.SetTeslaPumpLifeUnlocked), 15 },
    };

    [Theory]
    [MemberData(nameof(UnlockSetters))]
    public void Every_unlock_counts_in_analytics_each_time_and_sets_its_own_flag(string setter, int counter)
    {
        var method = typeof(DataManager).GetMethod(setter)!;
        // Called twice because the event counts each call, while the flag simply stays set.
        method.Invoke(_data, null);
        method.Invoke(_data, null);

        Assert.Equal(2, _analytics.CustomEventCount(counter));
        // The reader's name is the setter's with Set replaced by Is, so SetPumpLifeUnlocked is
        // read by IsPumpLifeUnlocked. A new setter in the list needs a reader named the same way.
        var reader = setter == nameof(DataManager.SetTutorialFinished)
            ? nameof(DataManager.IsTutorialFinished)
            : "Is" + setter["Set".Length..];
        Assert.True((bool)typeof(DataManager).GetMethod(reader)!.Invoke(_data, null)!);
        // Runs each public parameterless bool method whose name starts with Is. Exactly one may be
        // true, so a setter that writes a neighbour's flag fails here.
        int flagsSet = typeof(DataManager).GetMethods()
            .Where(m => m.Name.StartsWith("Is", StringComparison.Ordinal) && m.ReturnType == typeof(bool) && m.GetParameters().Length == 0)
            .Count(m => (bool)m.Invoke(_data, null)!);
        Assert.Equal(1, flagsSet);
    }

    [Fact]
    public void Another_prefix_or_version_does_not_see_the_game_values()
    {
        _data.AddMoney(40);
        var retired = new GameObject("Old").AddComponent<RetiredLayout>();

        // Both managers use one store; only the composed key, Old_MONEY2 against MONEY1, keeps
        // their values apart.
        Assert.Equal("Old_MONEY2", retired.GetKey("MONEY"));
        Assert.Equal(0, retired.GetInt("MONEY", 0));
        Assert.False(retired.HasKey("MONEY"));
        Assert.True(_data.HasKey("MONEY"));
    }

    [Fact]
    public void Objects_round_trip_as_json_and_unreadable_text_gives_the_default()
    {
        // The second argument is JSON text that is parsed when no usable value is stored, so "{}"
        // yields an empty dictionary.
        Assert.Empty(_data.GetObject<Dictionary<string, int>>("COUNTS", "{}")!);

        _data.SetObject("COUNTS", new Dictionary<string, int> { ["wins"] = 3 });
        Assert.Equal(3, _data.GetObject<Dictionary<string, int>>("COUNTS", "{}")!["wins"]);

        // Goes around the manager, so the version digit has to be written out by hand.
        _store.SetString("COUNTS1", "{not json");
        Assert.Empty(_data.GetObject<Dictionary<string, int>>("COUNTS", "{}")!);
    }

    [Fact]
    public void Deleting_everything_needs_the_force_flag()
    {
        _data.AddMoney(10);
        _data.DeleteAll(false);
        Assert.Equal(10, _data.GetMoney());
        _data.DeleteAll(true);
        Assert.Equal(0, _data.GetMoney());

        _data.AddMoney(5);
        // Takes the bare key, as the getters do; the manager adds the version digit itself.
        _data.DeleteKey(DataManager.MONEY);
        Assert.False(_data.HasKey(DataManager.MONEY));
    }

    /// <summary>
    /// Filtering on the field type leaves out other static members, and a newly added entry field
    /// joins the tests below without any edit here.
    /// </summary>
    private static IEnumerable<System.Reflection.FieldInfo> EntryFields => typeof(MachineSaveEntry).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => f.FieldType == typeof(MachineSaveEntry));

    private static IEnumerable<string> EntryNames => EntryFields.Select(f => f.Name);

    [Fact]
    public void The_list_of_every_machine_entry_holds_each_entry_once()
    {
        // Compares sequences, so All must also list the entries in the order in which reflection
        // returns the fields.
        Assert.Equal(EntryFields.Select(f => f.GetValue(null)), MachineSaveEntry.All);
    }

    public static TheoryData<string> SaveEntries => new(EntryNames);

    [Theory]
    [MemberData(nameof(SaveEntries))]
    public void Each_machine_entry_reads_and_writes_its_own_two_keys(string name)
    {
        var entry = (MachineSaveEntry)typeof(MachineSaveEntry).GetField(name)!.GetValue(null)!;

        Assert.Equal(entry.Key + "_COST", entry.CostKey);
        Assert.False(entry.IsUnlocked(_data));
        Assert.Equal(DataManager.NOTHING_PAID, entry.GetCost(_data));
        entry.SetCost(_data, 17);
        entry.SetUnlocked(_data);

        Assert.Equal(17, _store.GetInt(entry.CostKey + "1"));
        Assert.Equal(1, _store.GetInt(entry.Key + "1"));
        Assert.True(entry.IsUnlocked(_data));
        Assert.Equal(17, entry.GetCost(_data));
        // With one entry saved, no other entry may have gained a key. This catches two entries
        // that were given the same Key text.
        foreach (var other in EntryNames.Where(n => n != name))
        {
            var key = ((MachineSaveEntry)typeof(MachineSaveEntry).GetField(other)!.GetValue(null)!).Key;
            Assert.False(_store.HasKey(key + "1") || _store.HasKey(key + "_COST1"), $"{name} wrote {other}'s keys");
        }
    }
}
