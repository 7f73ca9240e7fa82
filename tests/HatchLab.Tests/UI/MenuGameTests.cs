/*
 * Drives the in-game HUD on the shipped scene and checks what its panels show, what they pay and
 * when they offer an interstitial. Two clocks are at work: tests move the services' wall time by
 * assigning _now, while animations, coins and refresh timers advance only through stepped frames.
 * Stepping therefore never shortens the free-cash wait, and a new _now reaches the label only when
 * the computer refreshes or is opened again. Panels need frames to open and close, so tests step
 * between showing a panel, clicking it and checking the result.
 */
using System.Globalization;
using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Lab;
using HatchLab.Engine;
using HatchLab.Engine.Diagnostics;
using HatchLab.Services.Ads;
using HatchLab.Services.Bootstrap;
using HatchLab.Tests.Support;
using HatchLab.UI;

namespace HatchLab.Tests.UI;

/// <summary>The in-game HUD of the shipped screens: its context panels, the free-cash computer and the offers.</summary>
public sealed class MenuGameTests : IDisposable
{
    /// <summary>
    /// A whole second, so turning it into Unix seconds loses nothing and the ages in the tests come
    /// out exact.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);
    private DateTimeOffset _now = Noon;
    private readonly LabScene _lab;
    private readonly MenuGame _hud;

    public MenuGameTests()
    {
        // Installed before the scene loads, so loading already sees Noon. The lambda reads the
        // field at each call, so assigning _now takes effect at once.
        ServiceClock.Use(() => _now);
        _lab = new LabScene();
        _hud = QvBehaviour.GAME!.menuGame;
    }

    public void Dispose()
    {
        _lab.Dispose();
        // The service clock is static, so without this the frozen time would leak into later
        // tests.
        ServiceClock.UseSystemClock();
    }

    /// <summary>
    /// Writes a moment as the save holds it: whole Unix seconds in culture-independent digits.
    /// </summary>
    private static string Stamp(DateTimeOffset at) => at.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);

    private string Label => _hud.textTimeLeft!.text;

    private void OpenComputer()
    {
        _hud.DisplayComputeurUi();
        // Gives the opening animation time to finish before a test reads or clicks.
        _lab.Step(40);
    }

    /// <summary>
    /// The wait is 1200 seconds: 55 seconds after a grant, 1145 remain, shown as 19:05. At exactly
    /// 1200 the label reads 0:00 and the cash is still refused; FREE needs 1201.
    /// </summary>
    [Theory]
    [InlineData(-1, "FREE")]          // never taken: the stored "0"
    [InlineData(1201, "FREE")]
    [InlineData(1200, "0:00")]
    [InlineData(55, "19:05")]
    [InlineData(0, "20:00")]
    public void The_computer_shows_the_wait_or_FREE_from_the_stored_grant(int secondsAgo, string expected)
    {
        _lab.Data.SetLastFreeMoneyGetDateTime(secondsAgo < 0 ? "0" : Stamp(_now.AddSeconds(-secondsAgo)));

        OpenComputer();

        Assert.Equal(expected, Label);
        Assert.Equal(expected == "FREE", _hud.canGetFreeCash);
        Assert.True(_hud.uIComputeur!.ActiveSelf);
    }

    /// <summary>Just over a second: exactly one of the computer's once-a-second refreshes.</summary>
    private void OneRefresh()
    {
        // Restarts the refresh timer, so the steps below hold one refresh whatever phase the timer
        // was in.
        _hud.cashTimer = 0;
        _lab.Step(55);
    }

    [Fact]
    public void Taking_the_free_cash_pays_once_and_the_wait_starts_again_counting_down_to_FREE_after_1200_seconds()
    {
        OpenComputer();
        int before = _lab.Worker.money;

        Assert.True(_hud.bFreeCash100!.Click());
        Assert.Equal(Stamp(_now), _lab.Data.GetLastFreeMoneyGetDateTime());
        // The click stores the grant at once but does not redraw the label, which still reads
        // FREE.
        Assert.Equal("FREE", Label);
        Assert.True(_hud.bFreeCash100.Click());   // already taken: only the fail sound
        // Leaves time for the coins to arrive, so a second payment would show in the total below.
        _lab.Step(600);

        Assert.Equal(before + MenuGame.FREE_CASH, _lab.Worker.money);
        Assert.Contains("SelectFail", _lab.Sounds);

        _hud.HideUi();
        OpenComputer();
        // Hundreds of frames have passed but _now has not moved, so the full wait is shown.
        Assert.Equal("20:00", Label);
        _now = Noon.AddSeconds(1200);
        OneRefresh();
        Assert.Equal("0:00", Label);
        _now = Noon.AddSeconds(1201);
        OneRefresh();
        Assert.Equal("FREE", Label);
    }

    /// <summary>
    /// Three ways to be invalid: text that is no number, a number that is negative, and a valid
    /// stamp three days ahead.
    /// </summary>
    [Theory]
    [InlineData("not a time")]
    [InlineData("-5")]
    [InlineData("future")]
    public void A_stored_grant_that_is_not_a_past_moment_restarts_the_wait_and_says_so(string stored)
    {
        using var log = new LogCapture();
        _lab.Data.SetLastFreeMoneyGetDateTime(stored == "future" ? Stamp(_now.AddDays(3)) : stored);

        OpenComputer();

        Assert.Equal("20:00", Label);
        Assert.False(_hud.canGetFreeCash);
        // The bad value is replaced by the present moment, so the wait can run out normally from
        // here.
        Assert.Equal(Stamp(_now), _lab.Data.GetLastFreeMoneyGetDateTime());
        Assert.Contains(log.Sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("free-cash"));
    }

    /// <summary>Past the first game: level 2 with the tutorial done, where buttons offer interstitials.</summary>
    private void PastFirstGame()
    {
        _lab.Data.NextLevel();
        _lab.Data.SetTutorialFinished();
    }

    [Theory]
    [InlineData(1, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, false, false)]
    [InlineData(2, true, true)]
    public void Only_past_level_1_and_its_tutorial_does_the_fight_button_offer_an_interstitial(int level, bool tutorialDone, bool offered)
    {
        var ads = QvBehaviour.QVMANAGER!.adsManager!;
        // Runs level minus one times: not at all for level 1, once for level 2.
        for (int l = 1; l < level; l++) _lab.Data.NextLevel();
        if (tutorialDone) _lab.Data.SetTutorialFinished();
        // Taken as a baseline, so requests made earlier do not matter; only the difference is
        // checked.
        int asked = ads.interstitialOpportunities;
        var fights = QvBehaviour.GAME!.currentMapManager!.fightManager!;

        _hud.OnFight();

        Assert.Equal(offered ? asked + 1 : asked, ads.interstitialOpportunities);
        // Offered or not, the fight starts (no advertisement is ready in a first request).
        Assert.NotEmpty(fights.enemies);
    }

    [Fact]
    public void The_half_way_interstitial_is_asked_only_by_a_refresh_at_exactly_600_seconds_with_the_panel_open()
    {
        PastFirstGame();
        var ads = QvBehaviour.QVMANAGER!.adsManager!;
        // The grant is 599 seconds old on opening, so moving _now by one second makes it 600,
        // leaving 10:00 of the 20:00.
        _lab.Data.SetLastFreeMoneyGetDateTime(Stamp(Noon.AddSeconds(-599)));
        OpenComputer();
        int asked = ads.interstitialOpportunities;

        _now = Noon.AddSeconds(1);   // the next refresh lands on 600 s
        OneRefresh();
        Assert.Equal(asked + 1, ads.interstitialOpportunities);
        Assert.Equal("10:00", Label);

        // Now 601 seconds: the request belongs to the exact second and is not repeated after it.
        _now = Noon.AddSeconds(2);
        OneRefresh();
        Assert.Equal(asked + 1, ads.interstitialOpportunities);

        // Closed, the computer refreshes nothing, even at the exact second.
        _hud.HideUi();
        // Sets up the same step from 599 to 600 seconds again, so the closed panel is the only
        // difference.
        _lab.Data.SetLastFreeMoneyGetDateTime(Stamp(_now.AddSeconds(-599)));
        _now = _now.AddSeconds(1);
        OneRefresh();
        Assert.Equal(asked + 1, ads.interstitialOpportunities);
    }

    [Theory]
    [InlineData(150, true)]
    [InlineData(149, false)]
    public void The_capacity_upgrade_takes_150_coins_and_refuses_149(int money, bool upgraded)
    {
        PastFirstGame();
        // Adds the difference, which may be negative, so the worker holds exactly the wanted
        // amount whatever the save began with.
        _lab.Worker.AddMoney(money - _lab.Worker.money);
        int stack = _lab.Data.GetStackLevel();
        var ads = QvBehaviour.QVMANAGER!.adsManager!;
        int asked = ads.interstitialOpportunities;
        _hud.DisplayUIUpgradePrepareFightZone();
        _lab.Step(40);

        // True means that the button took the press, not that the purchase went through; it is
        // also true with 149 coins.
        Assert.True(_hud.bFightZoneCapacity!.Click());
        _lab.Step(30);

        Assert.Equal(upgraded ? 0 : 149, _lab.Worker.money);
        Assert.Equal(upgraded ? stack + 1 : stack, _lab.Data.GetStackLevel());
        Assert.Equal(upgraded ? asked + 1 : asked, ads.interstitialOpportunities);
        Assert.Equal(upgraded ? "SelectButton" : "SelectFail", _lab.Sounds.Last(s => s.StartsWith("Select", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_capacity_button_takes_nothing_while_its_panel_shrinks_away_nor_at_the_last_layout()
    {
        var queue = _lab.All<PrepareFightZone>().Single();
        var spot = _lab.All<UpgradePrepareFightZone>().Single();
        _lab.Worker.AddMoney(1000 - _lab.Worker.money);
        // Opens the panel, buys, then presses again five frames later while the panel is still
        // active. Money and level afterwards show whether the second press counted.
        void PressTwice()
        {
            _hud.DisplayUIUpgradePrepareFightZone();
            _lab.Step(40);
            Assert.True(_hud.bFightZoneCapacity!.Click());
            _lab.Step(5);
            // The panel is still shrinking: a second press must not pay for another layout.
            Assert.True(_hud.uIUpgradePrepareFightZone!.ActiveSelf);
            _hud.bFightZoneCapacity.Click();
            _lab.Step(30);
        }

        PressTwice();
        // One payment each round: 1000 - 150 = 850 at level 2, then 850 - 150 = 700 at level 3.
        Assert.Equal((850, 2), (_lab.Worker.money, _lab.Data.GetStackLevel()));
        PressTwice();
        Assert.Equal((700, 3), (_lab.Worker.money, _lab.Data.GetStackLevel()));
        Assert.False(spot.GameObject.ActiveSelf);

        // Past the last layout there is nothing to buy, however the panel came to be open.
        PressTwice();
        Assert.Equal((700, 3), (_lab.Worker.money, _lab.Data.GetStackLevel()));
        // Levels count from 1 and the array from 0, so level 3 is index 2.
        Assert.Same(queue.stackFightZones[2], queue.currentStackFightZone);
        Assert.True(queue.stackFightZones[2].GameObject.ActiveSelf);
        // Compares the list object itself, so a laboratory still holding an earlier layout's
        // stacks would fail.
        Assert.Same(queue.stackFightZones[2].stacks, _lab.All<Laboratory>().Single().stackList);
    }

    [Theory]
    [InlineData(3f, false)]
    [InlineData(10.5f, true)]
    public void The_assistant_pays_her_level_times_100_only_for_a_rewarded_video_watched_to_the_end(float watched, bool paid)
    {
        var network = _lab.All<HouseAdNetwork>().Single();
        _lab.Step(120);   // the rewarded card loads
        _hud.DisplayAssistanteUi(3);
        _lab.Step(40);
        // Level 3 times 100; the same 300 is what the worker must receive below.
        Assert.Equal("x300", _hud.tCashQuantity!.text);
        int before = _lab.Worker.money;

        Assert.True(_hud.bCash!.Click());
        for (float t = 0; t < watched; t += 1f / 60) _lab.World.Step(1f / 60);
        // Both cases close the card with the same button, so only the time watched decides the
        // payment.
        network.rewardedClose!.Click();
        _lab.Step(600);   // the coins hop out and slide to the worker

        Assert.Equal(paid ? before + 300 : before, _lab.Worker.money);
        // A paid reward closes the offer, while leaving early keeps it open.
        Assert.Equal(!paid, _hud.uIAssistanteUpgradeContainer!.ActiveSelf);
    }

    [Fact]
    public void A_rewarded_card_holds_the_level_still_while_it_is_up_and_the_slow_motion_climbs_on_only_after_it()
    {
        var network = _lab.All<HouseAdNetwork>().Single();
        var slowMotion = _lab.All<TimeManager>().Single();
        _lab.Step(120);   // the rewarded card loads
        _hud.DisplayAssistanteUi(1);
        _lab.Step(40);
        slowMotion.DoSlowMotion();
        _lab.Step(10);
        float scale = Time.TimeScale;
        // Makes sure the slow motion is part way up, so the restored scale checked later can be
        // mistaken for neither a stop nor full speed.
        Assert.InRange(scale, 0.1f, 0.9f);

        Assert.True(_hud.bCash!.Click());
        float gameTime = Time.GameTime;
        for (int i = 0; i < 525; i++)
        {
            _lab.Step();
            // Asks for slow motion again during the freeze. It must neither lift the scale from 0
            // nor change the value restored when the card closes.
            if (i == 200) slowMotion.DoSlowMotion();
            Assert.Equal(0f, Time.TimeScale);
        }
        Assert.Equal(gameTime, Time.GameTime);
        network.rewardedClose!.Click();

        Assert.Equal(scale, Time.TimeScale);
        _lab.Step(25);
        // The climb is linear in unscaled time: each step adds the fixed delta divided by
        // slowDownLength, continuing from the restored scale.
        Assert.Equal(scale + 25 * Clock.DefaultFixedDeltaTime / slowMotion.slowDownLength, Time.TimeScale, 3);
    }

    [Fact]
    public void The_robot_stats_read_force_times_12_speed_times_17_and_life_as_is_and_the_panel_slides_in_and_out()
    {
        _hud.SetRobotForce(3);
        _hud.SetRobotSpeed(3);
        _hud.SetRobotLife(3);
        Assert.Equal(("36", "51", "3"), (_hud.tForce!.text, _hud.tSpeed!.text, _hud.tLife!.text));

        _hud.DisplayRobotBuildButton();
        // Checked before any step, because the slide has to start from the hidden position.
        Assert.Equal(MenuGame.ROBOT_PANEL_HIDDEN_X, _hud.uIRobotStatsPanel!.anchoredPosition.X);
        _lab.Step(90);
        Assert.Equal(MenuGame.ROBOT_PANEL_SHOWN_X, _hud.uIRobotStatsPanel.anchoredPosition.X, 1);
        Assert.Equal(MenuGame.ROBOT_BACKGROUND_ALPHA, _hud.uIRobotBackground!.Alpha, 2);

        Assert.True(_hud.bStopRobot!.Click());
        _lab.Step(90);
        Assert.Equal(MenuGame.ROBOT_PANEL_HIDDEN_X, _hud.uIRobotStatsPanel.anchoredPosition.X, 1);
        Assert.Equal(0f, _hud.uIRobotBackground.Alpha, 2);
        Assert.True(_hud.uIRobotBuildButton!.ActiveSelf);

        _hud.HideUi();
        // Unlike the fight button's panel, this button goes inactive at once, without shrinking
        // over some frames.
        Assert.False(_hud.uIRobotBuildButton.ActiveSelf);
    }

    [Fact]
    public void One_panel_opens_from_nothing_with_an_overshoot_and_hide_shrinks_every_panel_away()
    {
        _hud.DisplayFightButton();
        var t = _hud.uIFightButton!.Transform;
        Assert.Equal(0f, t.LocalScale.X);
        // Keeps the peak over all frames, because the overshoot is gone by the time the scale
        // settles at 1.
        float largest = 0;
        for (int i = 0; i < 40; i++)
        {
            _lab.Step();
            largest = MathF.Max(largest, t.LocalScale.X);
        }
        Assert.True(largest > 1.02f, $"peak scale {largest}");
        Assert.Equal(1f, t.LocalScale.X, 3);

        _hud.HideUi();
        // Hiding only starts the shrink; the panel stays active until it ends, so code must not
        // take an active panel for an open one.
        Assert.True(_hud.uIFightButton.ActiveSelf);
        _lab.Step(25);
        Assert.False(_hud.uIFightButton.ActiveSelf);
        // This panel was never opened, and hiding everything must not switch it on.
        Assert.False(_hud.uIComputeur!.ActiveSelf);
    }
}
