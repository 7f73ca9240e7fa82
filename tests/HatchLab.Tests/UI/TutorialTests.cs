/*
 * Leads the worker through level 1's guided tour and checks which step shows, what moves it on and
 * when the tour disappears. The tests teleport the worker, let simulated time pass through
 * Seconds, Stand or Settle, and then read the tour's current step and its hint board. Further
 * tests cover the camera's visit to a step, the fading of a board in front of the worker and the
 * place of the boards on screen at several window sizes. A small separate class at the end checks
 * the random picks of names and avatars.
 */
using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Tests.Support;
using HatchLab.UI;

namespace HatchLab.Tests.UI;

/// <summary>Level 1's guided tour in the shipped laboratory.</summary>
public sealed class TutorialTests : IDisposable
{
    private readonly LabScene _lab = new();

    public void Dispose() => _lab.Dispose();

    /// <summary>
    /// Looked up on each use, so a removed tour is noticed: the result is null once it has gone,
    /// and two tours at once would throw.
    /// </summary>
    private TutoTools? Tour => _lab.All<TutoTools>().SingleOrDefault();

    private static MapManager Machines => QvBehaviour.GAME!.currentMapManager;

    private static readonly Vector3 Away = new(0f, 0.5f, -6.5f);

    private void Visit(TutoStepTools step)
    {
        _lab.Teleport(step.Transform.Position + new Vector3(0, 0.5f, 0));
        _lab.Step(3);
    }

    /// <summary>
    /// Rounds up to whole fixed steps and adds one, so the full time has surely passed. With a step
    /// of 0.02 s, 0.05 s would give 3 + 1 = 4 steps.
    /// </summary>
    private void Seconds(float s) => _lab.Step((int)MathF.Ceiling(s / Clock.DefaultFixedDeltaTime) + 1);

    /// <summary>
    /// Needs the tour to be present still; a name that is missing or used twice throws.
    /// </summary>
    private TutoStepTools Step(string name) => Tour!.steps.Single(s => s.GameObject.Name == name);

    private Vector3 Pile(int index) => QvBehaviour.GAME!.map!.Transform.Find("CoinPiles")!.GetChild(index).Position;

    /// <summary>Waits out the current step's delay (and the camera's trip), so it shows if it is going to.</summary>
    private void Settle() => Seconds(2.5f);

    /// <summary>
    /// Puts the worker just above the point and lets time run, so that zones and machines there can
    /// react before the next assertion.
    /// </summary>
    private void Stand(Vector3 at, float seconds = 0.2f)
    {
        _lab.Teleport(at + new Vector3(0, 0.05f, 0));
        Seconds(seconds);
    }

    /// <summary>
    /// The named step must be current, past its delay and have its board switched on. A step that
    /// is current but still waiting fails on isEnable, so the delay has to be waited out first.
    /// </summary>
    private void AssertShowing(string name)
    {
        var current = Tour!.CurrentStep;
        Assert.True(current is not null && current.GameObject.Name == name, $"the tour shows {current?.GameObject.Name ?? "nothing"}, not {name}");
        Assert.True(current!.isEnable);
        Assert.True(current.canvas!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Each_step_comes_only_once_the_action_before_it_is_done_and_waits_for_its_machine_whatever_zone_the_worker_crosses()
    {
        var pump = _lab.Pump("PumpForce");
        var incubator = _lab.All<HatchLab.Lab.Incubator>().Single(i => i.incubatorVersion == 1);
        var button = QvBehaviour.GAME!.currentMapManager!.laboratory!.worldButton!;
        // The manager and the scene must hold the same tour; the end of the test checks that both
        // let go of it.
        Assert.Same(Tour, Machines.tutoTools);
        Settle();
        AssertShowing("PickMoney");

        // Crossing the pump's and the incubator's zones with no money moves nothing on.
        Stand(Step("BuyPump").Transform.Position, 1f);
        Stand(Step("BuyIncubator").Transform.Position, 1f);
        AssertShowing("PickMoney");

        Stand(Pile(0), 1f);
        Settle();
        AssertShowing("PickMoreMoney");
        Stand(Pile(1), 1f);
        Settle();
        AssertShowing("BuyPump");

        // Standing in the pump's zone pays for it; the step waits until the pump is bought.
        _lab.Teleport(Step("BuyPump").Transform.Position);
        // Ten steps are too few to finish paying, which catches the tour still waiting inside the
        // zone. The two seconds that follow complete the purchase.
        _lab.Step(10);
        Assert.False(pump.IsZoneUnlocked());
        AssertShowing("BuyPump");
        Seconds(2f);
        Assert.True(pump.IsZoneUnlocked());
        Settle();
        AssertShowing("BuyIncubator");

        // Bought where its step stands, the pump hands over its hose at once: the hose's own step passes unseen.
        Assert.Same(pump.pumpTool, _lab.Worker.CarriedTool);
        Stand(Step("BuyIncubator").Transform.Position, 3f);
        Assert.True(incubator.IsZoneUnlocked());
        Settle();
        Assert.False(Step("TakeHose").canvas!.GameObject.ActiveSelf);
        AssertShowing("PlugHose");

        var socket = incubator.incubatorConnectors[0];
        // The socket's height is dropped so that the worker stands on the floor beneath it.
        Stand(socket.Transform.Position with { Y = 0f }, 0.5f);
        Assert.True(pump.pumpTool!.isConnected);
        Settle();
        AssertShowing("WaitHatch");

        // The hatch moves the tour on wherever the worker waits.
        Stand(new Vector3(0f, 0f, 3f));
        // Gives the hatch up to 120 rounds of about a second and stops at the first creature; the
        // assertion after the loop reports a hatch that never came.
        for (int i = 0; i < 120 && incubator.hatchedCount == 0; i++) Seconds(1f);
        Assert.True(incubator.hatchedCount > 0);

        // The fight button's step shows only once the button is ready, and then waits for the worker on it.
        for (int i = 0; i < 30 && !button.isActive; i++)
        {
            // Checked in each round before time moves on, so a board that showed before the button
            // was ready would be caught. If the button is ready already, the loop does nothing.
            Assert.False(Step("GoFight").canvas!.GameObject.ActiveSelf);
            Seconds(0.5f);
        }
        Assert.True(button.isActive);
        Seconds(0.5f);
        AssertShowing("GoFight");
        Stand(button.Transform.Position, 0.5f);
        // Read within the short time when the last step is current and the tour still exists; a
        // second later the tour is gone and Tour would be null.
        Assert.Equal("Done", Tour!.CurrentStep!.GameObject.Name);
        Seconds(1f);

        Assert.True(_lab.Data.IsTutorialFinished());
        Assert.Null(Tour);
        Assert.Null(Machines.tutoTools);
    }

    [Fact]
    public void A_step_already_done_when_its_turn_comes_passes_at_once_without_showing_its_board()
    {
        Settle();
        // The second pile first, then the first: the second pile's step has nothing left to point at.
        Stand(Pile(1), 1f);
        // Taking the second pile does not move the tour on, because its first step still waits for
        // the first pile.
        AssertShowing("PickMoney");
        Stand(Pile(0), 1f);
        Settle();

        AssertShowing("BuyPump");
        Assert.False(Step("PickMoreMoney").canvas!.GameObject.ActiveSelf);

        // The pump bought (its hose comes along), then the incubator bought and the hose plugged at once: the hose's
        // two steps find their work done and the tour goes straight on to the hatch.
        Stand(Step("BuyPump").Transform.Position, 2f);
        var incubator = _lab.All<HatchLab.Lab.Incubator>().Single(i => i.incubatorVersion == 1);
        _lab.Teleport(Step("BuyIncubator").Transform.Position);
        // Steps singly and stops on the very step that unlocks the incubator, at most 200. The
        // worker can then reach the socket before the hose steps have had time to show a board.
        for (int i = 0; i < 200 && !incubator.IsZoneUnlocked(); i++) _lab.Step();
        Stand(incubator.incubatorConnectors[0].Transform.Position with { Y = 0f }, 0.1f);
        Assert.True(_lab.Pump("PumpForce").pumpTool!.isConnected);
        // Waits twice, because the tour has more than one step to pass before the hatch's board
        // can show.
        Settle();
        Settle();

        AssertShowing("WaitHatch");
        Assert.False(Step("TakeHose").canvas!.GameObject.ActiveSelf);
        Assert.False(Step("PlugHose").canvas!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_plain_step_moves_on_when_the_worker_walks_into_its_zone_only_once_it_is_active_and_when_he_leaves_it()
    {
        var tour = Tour!;
        var go = new GameObject("Plain");
        go.Transform.Position = new Vector3(4f, 0f, -1f);
        go.AddComponent<HatchLab.Engine.SphereCollider>().radius = 1.1f;
        go.GetComponent<HatchLab.Engine.SphereCollider>()!.isTrigger = true;
        var plain = go.AddComponent<TutoStepTools>();
        plain.tutoTools = tour;
        plain.timeBeforeEnable = 1f;
        // Takes the first step's place, so the index starts at 0 and reaching 1 shows that this
        // step was passed. It has no canvas and only a trigger sphere as its zone.
        tour.steps[0] = plain;
        tour.currentTutorialStep = 0;
        _lab.Step(2);

        // Starts the one-second delay. The worker is inside after half a second and still there
        // when the step becomes active, yet the index stays at 0, because he entered too early.
        plain.Enable();
        Stand(go.Transform.Position, 0.5f);         // inside before the step is active: nothing
        Assert.Equal(0, tour.currentTutorialStep);
        Seconds(1f);
        Assert.True(plain.isEnable);
        Assert.Equal(0, tour.currentTutorialStep);

        // Leaving the zone of an active step is what moves the tour on here.
        _lab.Teleport(Away);
        _lab.Step(3);

        Assert.Equal(1, tour.currentTutorialStep);
    }

    [Fact]
    public void The_tour_waits_under_the_home_screen_and_begins_with_the_level()
    {
        // Needs a scene of its own that stays on the home screen, which play: false provides.
        using var home = new LabScene(play: false);
        var tour = home.All<TutoTools>().Single();
        home.Step(200);
        Assert.DoesNotContain(tour.steps, s => s.isEnable);

        QvBehaviour.GAME!.state = Game.States.Playing;
        // Waits just the first step's delay, rounded up to whole steps plus one, counted from the
        // moment the level begins.
        home.Step((int)MathF.Ceiling(tour.steps[0].timeBeforeEnable / Clock.DefaultFixedDeltaTime) + 1);

        Assert.True(tour.steps[0].isEnable);
    }

    [Fact]
    public void The_camera_visits_the_active_step_and_comes_back_to_the_worker()
    {
        var cam = QvBehaviour.CAM!;
        var first = Tour!.steps[0];
        // Stops right after the step becomes active, while the camera is still on its visit; a
        // much longer wait would find it back with the worker.
        Seconds(first.timeBeforeEnable);
        Assert.Same(cam.tutoCam, cam.currentCam);
        Assert.Same(first.Transform, cam.tutoCam!.Follow);

        Seconds(first.timeBeforeHumanCam);

        Assert.Same(cam.humanCam, cam.currentCam);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_hint_board_fades_while_the_worker_walks_behind_it_and_comes_back_when_he_leaves(int width, int height)
    {
        Screen.SetSize(width, height);
        var first = Tour!.steps[0];
        var board = first.canvas!.GetComponent<HatchLab.Engine.UI.CanvasGroup>();
        // Waits out the delay, the camera's visit and a further second and a half, so the full
        // opacity is read with the view at rest.
        Seconds(first.timeBeforeEnable + first.timeBeforeHumanCam + 1.5f);
        Assert.True(first.isEnable);
        Assert.Equal(1f, board!.Alpha);

        // Beside or behind the step, out of its zone, where from the camera the board stands in front of him.
        var step = first.Transform.Position;
        // A grid at half-unit spacing: 0 to 3 along Z and -2.5 to 2.5 along X, 77 points. Points
        // within 1.7 of the step are dropped to keep the worker out of its zone: offset (1.5, 0.5)
        // is 1.58 away and goes, (1.5, 1) is 1.80 away and stays.
        var spots = from dz in Enumerable.Range(0, 7)
                    from dx in Enumerable.Range(-5, 11)
                    let at = step + new Vector3(0.5f * dx, 0.5f, 0.5f * dz)
                    where Vector3.Distance(at, step + new Vector3(0, 0.5f, 0)) > 1.7f
                    select at;
        // The predicate acts as well as tests: it moves the worker to the spot and lets the camera
        // follow before asking whether the board covers him. FirstOrDefault stops at the first hit
        // and so leaves him standing there for the fade check; evaluating the whole list first
        // would leave him elsewhere.
        var behind = spots.FirstOrDefault(at =>
        {
            _lab.Teleport(at);
            Seconds(1f);
            // Takes off the half unit added in the grid, as Covers is given the point on the
            // floor.
            return new HintBoardFade(first.canvas).Covers(HatchLab.Engine.Cameras.Camera.Main!, at - new Vector3(0, 0.5f, 0));
        });
        // The default is the zero vector, which FirstOrDefault returns when no spot was covered.
        Assert.NotEqual(default, behind);
        Seconds(1.5f);
        Assert.True(first.isEnable);
        Assert.Equal(HintBoardFade.FADED_ALPHA, board.Alpha, 3);

        _lab.Teleport(first.Transform.Position + new Vector3(5f, 0.5f, -1f));
        Seconds(1.5f);
        Assert.Equal(1f, board.Alpha, 3);
        Screen.SetSize(1280, 720);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 720)]
    [InlineData(1680, 720)]
    [InlineData(720, 1280)]
    public void No_hint_board_sits_under_the_top_band_the_banner_or_a_price_sign_or_over_the_screens_edge_wherever_the_worker_stands(int width, int height)
    {
        Screen.SetSize(width, height);
        try
        {
            var tour = Tour!;
            var hud = QvBehaviour.GAME!.menuGame;
            var banner = QvBehaviour.QVMANAGER!.adsManager!.network!.bannerStrip!;
            var signs = _lab.All<HatchLab.Players.BuyZone>().Select(z => z.tCost).Where(t => t is not null).ToList();
            // Steps without a canvas have no board to measure.
            var shown = tour.steps.Where(st => st.canvas is not null).ToList();
            // Across the room, off the machines: from the far side a step's board hangs at the screen's edge.
            var spots = (from x in new[] { -7.5f, -2f, 3f, 8f } from z in new[] { -6.8f, -2.5f, 2.5f, 5.2f } select new Vector3(x, 0f, z)).ToList();
            // Clashes are collected and reported together at the end, so one run lists them all
            // for this window size.
            var problems = new List<string>();
            foreach (var step in shown)
            {
                // Sets the index and enables the step by hand, so its board can be seen without
                // playing the steps before it.
                tour.currentTutorialStep = tour.steps.IndexOf(step);
                step.Enable();
                Seconds(step.timeBeforeEnable + step.timeBeforeHumanCam + 0.1f);
                foreach (var spot in spots)
                {
                    // The long stay gives the camera time to follow the worker, since the board's
                    // place on screen depends on the view.
                    Stand(spot, 1.5f);
                    // Standing at its own spot may finish a step (coins picked up, the hose taken): its board goes.
                    if (!step.canvas!.GameObject.ActiveInHierarchy) continue;
                    var camera = HatchLab.Engine.Cameras.Camera.Main!;
                    if (HintBoardScreen.BoardRect(step.canvas!, camera) is not { } board) continue;
                    // A board wholly outside the window cannot hide anything and is skipped. One
                    // partly outside goes on to the edge check: at width 1280, a board from 1270
                    // to 1400 is reported, while one starting at 1280 is passed over.
                    if (board.Right <= 0 || board.Left >= width || board.Bottom <= 0 || board.Top >= height) continue;
                    if (board.Left < 0 || board.Right > width || board.Top < 0 || board.Bottom > height)
                        problems.Add($"{step.GameObject.Name}'s board {board} hangs over the screen's edge with the worker at {spot}");
                    // The band spans the full width and reaches down to the lowest bottom edge of
                    // the three top elements, so the gaps between them count as taken too.
                    float band = new[] { hud.bBack.Transform, hud.bSetting.Transform, hud.tMoney.Transform.Parent! }
                        .Max(t => t.GameObject.GetComponent<HatchLab.Engine.UI.UIRect>()!.SolvedRect.Bottom);
                    var keep = new List<(string, HatchLab.Engine.UI.PixelRect)> { ("the top band", new(0, 0, width, band)) };
                    // The banner and the price signs count only while they are shown.
                    if (banner.ActiveInHierarchy) keep.Add(("the banner", banner.GetComponent<HatchLab.Engine.UI.UIRect>()!.SolvedRect));
                    foreach (var sign in signs)
                        if (sign!.GameObject.ActiveInHierarchy && HintBoardScreen.SignRect(sign, camera) is { } r) keep.Add((sign.GameObject.Path, r));
                    foreach (var (name, rect) in keep)
                        if (HintBoardScreen.Meets(board, rect))
                            problems.Add($"{step.GameObject.Name}'s board {board} meets {name} {rect} with the worker at {spot}");
                }
                // Switches the step off and clears its flag, so that the next one is measured
                // without this board.
                step.Disable();
                step.isEnable = false;
            }
            Assert.True(problems.Count == 0, $"{width}x{height}:\n  " + string.Join("\n  ", problems));
        }
        finally
        {
            Screen.SetSize(1280, 720);
        }
    }

    [Fact]
    public void A_tour_left_half_done_on_level_1_goes_when_level_2_begins()
    {
        Assert.NotNull(Tour);
        QvBehaviour.GAME!.Win();
        _lab.Step(2);
        Assert.True(QvBehaviour.GAME.menuWin.bNext.Click());
        _lab.Step(3);

        Assert.Equal(Game.States.Playing, QvBehaviour.GAME.state);
        Assert.Null(Tour);
        Assert.Null(Machines.tutoTools);
        // Leaving the level counts as finishing the tour even with steps undone, so it does not
        // return at the next start.
        Assert.True(_lab.Data.IsTutorialFinished());
    }

    [Fact]
    public void A_finished_tour_removes_itself_at_the_next_start()
    {
        Assert.NotNull(Tour);
        _lab.Data.SetTutorialFinished();

        // Setting the flag is the only change made before this; the tour's removal is checked once
        // the scene has started again.
        _lab.Restart();
        _lab.Step(2);

        Assert.Null(Tour);
        Assert.Null(Machines.tutoTools);
        Assert.Empty(_lab.All<TutoStepTools>());
    }
}

/// <summary>
/// Checks the random picks through the lists they draw from, without a game world.
/// </summary>
public class FakePlayerToolsTests
{
    [Fact]
    public void A_random_name_is_never_the_last_of_the_list_and_a_one_entry_list_gives_its_entry()
    {
        var names = new FakePlayerTools();
        var seen = new HashSet<string>();
        // With 5000 draws from 90 names, an even pick would almost surely hit each one it can
        // reach, so a name that stays absent is one the pick leaves out.
        for (int i = 0; i < 5000; i++) seen.Add(names.GetRandomPseudo());

        Assert.Equal(90, names._pseudo.Count);
        Assert.DoesNotContain("Merman", seen);
        Assert.Contains("Macaw", seen);
        Assert.Contains("Poltergeisha", seen);

        names._avatar.Add("Owl");
        // A list of one is the exception to leaving out the last entry, as there would be nothing
        // else to pick.
        Assert.Equal("Owl", names.GetRandomAvatar());
    }
}
