/*
 * Runs the laboratory scene step by step with the worker standing in a purchase zone, and compares
 * purse, sign text, saved values and sounds. A test usually prepares the save, creates the scene
 * with Lab, gives the worker money, teleports him with StandIn and counts steps. One step moves
 * one coin, so expected amounts follow directly from step counts. Saved values must be written
 * through the callback given to Lab, because the pumps take their state from the save when the
 * scene starts.
 */
using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Rendering;
using HatchLab.Engine.Storage;
using HatchLab.Lab;
using HatchLab.Players;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Economy;

/// <summary>
/// The buy-zone rule on the laboratory's real pumps: one coin per physics step while the worker stands in the zone,
/// the remaining price saved after every coin, the unlock once at zero.
/// </summary>
public sealed class BuyZoneTests : IDisposable
{
    /// <summary>
    /// Holds the scene that Lab created so that Dispose can close it. xUnit builds a new instance
    /// of this class for each test case, so it starts as null.
    /// </summary>
    private LabScene? _lab;

    /// <summary>
    /// The callback fills the preference store ahead of the scene. Passing a folder lets a test
    /// restart the laboratory on the same save or read the file itself.
    /// </summary>
    private LabScene Lab(Action<PreferenceStore>? before = null, TempFolder? save = null) => _lab = new LabScene(before, save);

    public void Dispose() => _lab?.Dispose();

    private static string Sign(Pump pump) => pump.tCost!.text;

    /// <summary>
    /// The pump's own position lies inside its trigger, so the payment starts with the steps that
    /// follow.
    /// </summary>
    private static void StandIn(LabScene lab, Pump pump) => lab.Teleport(pump.Transform.Position);

    private static void Leave(LabScene lab) => lab.Teleport(new Vector3(0f, 0f, -3f));

    [Fact]
    public void A_fifty_coin_pump_counts_down_coin_by_coin_and_unlocks_on_the_coin_that_shows_zero()
    {
        var lab = Lab();
        var pump = lab.Pump("PumpForce");
        Assert.Equal("50", Sign(pump));
        lab.Worker.AddMoney(100);
        StandIn(lab, pump);

        // The sign is recorded after each step, so the list starts at 49 and ends at 0; the
        // opening 50 was checked before.
        var shown = new List<string>();
        for (int i = 0; i < 50; i++)
        {
            lab.Step();
            shown.Add(Sign(pump));
            // The unlock, the hidden canvas and the sound must all arrive on the fiftieth coin,
            // neither a step earlier nor a step later.
            bool last = i == 49;
            Assert.Equal(last, lab.Data.IsPumpForceUnlocked());
            Assert.Equal(last, !pump.buyCanvas!.GameObject.ActiveSelf);
            Assert.Equal(last ? 1 : 0, lab.Sounds.Count(s => s == Pump.UNLOCK_SOUND));
        }
        // The worker still holds 50 coins and stays in the zone, so these extra steps would drain
        // the purse if a paid pump went on charging.
        lab.Step(20);

        Assert.Equal(Enumerable.Range(0, 50).Reverse().Select(n => n.ToString()), shown);
        Assert.Equal(0, lab.Data.GetPumpForceCost());
        Assert.Equal(50, lab.Worker.money);
        Assert.Equal(50, lab.Worker.moneyPaid);
        Assert.True(pump.elements[0].ActiveSelf);
        // Paid off, the pump takes nothing more and stays silent.
        Assert.Equal(1, lab.Sounds.Count(s => s == Pump.UNLOCK_SOUND));
        // Fifty coins flew, but as a few pooled tokens rather than fifty copies.
        Assert.InRange(lab.All<FlyingCoin>().Count, 1, 10);
    }

    [Fact]
    public void A_purchase_stopped_by_an_empty_purse_resumes_from_the_saved_remainder_after_a_restart()
    {
        using var save = new TempFolder();
        var lab = Lab(save: save);
        lab.Worker.AddMoney(10);
        StandIn(lab, lab.Pump("PumpForce"));
        // Thirty steps are more than the ten coins allow, so the purse stops the payment at 50 -
        // 10 = 40.
        lab.Step(30);

        Assert.Equal("40", Sign(lab.Pump("PumpForce")));
        Assert.Equal(40, lab.Data.GetPumpForceCost());
        Assert.Equal(0, lab.Worker.money);

        lab.Restart();
        // The pump is looked up again because the restart rebuilds the scene; an earlier reference
        // would belong to the old one.
        var pump = lab.Pump("PumpForce");
        Assert.Equal("40", Sign(pump));
        lab.Worker.AddMoney(45);
        StandIn(lab, pump);
        // Twenty coins take the price from 40 to 20 and the purse from 45 to 25. The last visit
        // pays the other 20 and leaves 5.
        lab.Step(20);
        Assert.Equal("20", Sign(pump));
        // Leaving stops the payment at once and refunds nothing.
        Leave(lab);
        lab.Step(20);
        Assert.Equal("20", Sign(pump));
        Assert.Equal(25, lab.Worker.money);
        StandIn(lab, pump);
        lab.Step(30);
        Assert.True(lab.Data.IsPumpForceUnlocked());
        Assert.Equal(5, lab.Worker.money);
    }

    [Fact]
    public void Every_saved_state_holds_as_many_coins_in_the_price_as_it_lacks_in_the_purse()
    {
        // The game can be killed between any two frames: each saved file must add up on its own.
        using var save = new TempFolder();
        var lab = Lab(save: save);
        lab.Worker.AddMoney(30);
        StandIn(lab, lab.Pump("PumpForce"));
        // Forty frames run past the thirty coins, so the sum is also checked once the purse is
        // empty.
        for (int frame = 0; frame < 40; frame++)
        {
            lab.Step();
            Assert.True(Prefs.Store.Save());
            // A second store opened on the same path reads what was really written, not the values
            // the running game holds in memory.
            var disk = new PreferenceStore(save.Path);
            int money = disk.GetInt("MONEY1", 0);
            int cost = disk.GetInt("PUMP_FORCE_COST1", -1);
            // A missing or negative price means that nothing has been paid. After 12 coins the
            // file holds 18 in money and 38 in price, so 18 + (50 - 38) gives 30 again.
            int paid = cost < 0 ? 0 : 50 - cost;
            Assert.Equal(30, money + paid);
        }
    }

    /// <summary>
    /// The speed pump appears with and without the finished tutorial, so the flag alone explains
    /// the difference. Five steps cost five coins where payment is allowed, 1000 to 995.
    /// </summary>
    [Theory]
    [InlineData("PumpSpeed", false, false)]
    [InlineData("PumpForce", false, true)]
    [InlineData("PumpSpeed", true, true)]
    [InlineData("PumpDino", false, false)]
    public void Only_the_force_pump_takes_money_during_the_tutorial(string pumpName, bool tutorialDone, bool pays)
    {
        var lab = Lab(s => { if (tutorialDone) s.SetInt("TUTORIAL1", 1); });
        var pump = lab.Pump(pumpName);
        lab.Worker.AddMoney(1000);
        StandIn(lab, pump);

        lab.Step(5);

        Assert.Equal(pays ? 995 : 1000, lab.Worker.money);
        Assert.Equal(pays ? pump.scenePrice - 5 : pump.scenePrice, pump.cost);
    }

    [Fact]
    public void An_unlocked_pump_ignores_the_worker_in_its_zone()
    {
        var lab = Lab(s => s.SetInt("PUMP_FORCE1", 1));
        var pump = lab.Pump("PumpForce");
        lab.Worker.AddMoney(100);
        // Sounds played before the worker enters the zone are skipped, so only those caused by
        // standing there are judged.
        int sounds = lab.Sounds.Count;
        StandIn(lab, pump);

        lab.Step(10);

        Assert.Equal(100, lab.Worker.money);
        Assert.False(pump.buyCanvas!.GameObject.ActiveSelf);
        Assert.DoesNotContain(Pump.UNLOCK_SOUND, lab.Sounds.Skip(sounds));
        Assert.DoesNotContain(Character.GIVE_MONEY_SOUND, lab.Sounds.Skip(sounds));
    }

    /// <summary>
    /// Whole numbers from -1 to the scene price of 50 are accepted without a warning, where -1
    /// stands for an untouched price. A 0 is kept as 0 even though the pump is not unlocked. Values
    /// outside that range or of another type fall back to 50. The column is an object because the
    /// saved type varies from row to row.
    /// </summary>
    public static TheoryData<string, object?, int, bool> SavedPrices => new()
    {
        // what the save holds, the price shown, whether a warning is logged
        { "nothing saved", null, 50, false },
        { "nothing paid", -1, 50, false },
        { "partly paid", 12, 12, false },
        { "paid but not unlocked", 0, 0, false },
        { "above the scene price", 99, 50, true },
        { "below -1", -5, 50, true },
        { "not a number", "twelve", 50, true },
        { "a fraction", 12.5f, 50, true },
    };

    [Theory]
    [MemberData(nameof(SavedPrices))]
    public void A_saved_remaining_price_is_restored_only_when_it_can_be_right(string what, object? saved, int shown, bool warned)
    {
        // The capture opens before the scene, since the warning is logged while the pump starts
        // up.
        using var log = new LogCapture();
        var lab = Lab(s =>
        {
            // A null matches no case, so that row leaves the key out of the save altogether.
            switch (saved)
            {
                case int i: s.SetInt("PUMP_FORCE_COST1", i); break;
                case float f: s.SetFloat("PUMP_FORCE_COST1", f); break;
                case string text: s.SetString("PUMP_FORCE_COST1", text); break;
            }
        });

        var pump = lab.Pump("PumpForce");
        // The description is passed as the failure message, so a failing row names its case.
        Assert.True(shown == pump.cost, what);
        Assert.Equal(shown.ToString(), Sign(pump));
        // Both the pump's name and the phrase must match, so an unrelated warning during start-up
        // does not count.
        Assert.Equal(warned, log.Sink.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("PumpForce") && e.Message.Contains("saved remaining price")));
    }

    [Fact]
    public void A_buyable_prop_reveals_its_objects_with_a_puff_each_and_then_takes_nothing_more()
    {
        var lab = Lab();
        var zone = new GameObject("Niche");
        zone.Transform.Position = new Vector3(0f, 0f, -4f);
        // The worker's presence is noticed through a trigger collider, so the zone needs one of
        // its own.
        zone.AddComponent<BoxCollider>().isTrigger = true;
        var items = new[] { new GameObject("Shelf"), new GameObject("Lamp") };
        foreach (var item in items) item.SetActive(false);
        var sign = new GameObject("Sign");
        var buyable = zone.AddComponent<Buyable>();
        // The fields are filled before the first step, which is when the sign picks up the price.
        buyable.cost = 3;
        buyable.buyCanvas = sign.Transform;
        buyable.tCost = sign.AddComponent<WorldText>();
        buyable.toBuy.AddRange(items);
        lab.Worker.AddMoney(10);
        lab.Step();
        Assert.Equal("3", buyable.tCost.text);

        lab.Teleport(zone.Transform.Position);
        // Ten steps against a price of 3 leave seven that must charge nothing, so 10 - 3 = 7 coins
        // remain.
        lab.Step(10);

        Assert.Equal(7, lab.Worker.money);
        Assert.All(items, i => Assert.True(i.ActiveSelf));
        Assert.False(sign.ActiveSelf);
        // The puffs are collected under the trash object, one for each of the two revealed items.
        Assert.Equal(2, QvBehaviour.GAME!.trash!.ChildCount);
    }
}
