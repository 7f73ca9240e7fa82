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

    private TutoTools? Tour => _lab.All<TutoTools>().SingleOrDefault();

    private static MapManager Machines => QvBehaviour.GAME!.currentMapManager;

    private static readonly Vector3 Away = new(0f, 0.5f, -6.5f);

    private void Visit(TutoStepTools step)
    {
        _lab.Teleport(step.Transform.Position + new Vector3(0, 0.5f, 0));
        _lab.Step(3);
    }

    private void Seconds(float s) => _lab.Step((int)MathF.Ceiling(s / Clock.DefaultFixedDeltaTime) + 1);

    [Fact]
    public void The_steps_run_in_order_each_only_after_its_delay_and_the_tour_finishes_itself_after_the_last_step_s_turn()
    {
        var tour = Tour!;
        Assert.Same(tour, Machines.tutoTools);
        var steps = tour.steps.ToList();
        Assert.Equal(7, steps.Count);
        Assert.Equal(0, tour.currentTutorialStep);
        Seconds(steps[0].timeBeforeEnable);

        for (int i = 0; i < steps.Count - 1; i++)
        {
            Assert.True(steps[i].isEnable, $"step {i} active");
            Assert.True(steps[i].canvas!.GameObject.ActiveSelf);
            Assert.True(steps[i + 1].Transform.Position != steps[i].Transform.Position);
            Visit(steps[i]);
            Assert.Equal(i + 1, tour.currentTutorialStep);
            Assert.False(steps[i].canvas!.GameObject.ActiveSelf);

            // Walking through the next zone before its delay is over does nothing.
            if (steps[i + 1].timeBeforeEnable > 3 * Clock.DefaultFixedDeltaTime)
            {
                Visit(steps[i + 1]);
                Assert.Equal(i + 1, tour.currentTutorialStep);
                _lab.Teleport(Away);
            }
            Seconds(steps[i + 1].timeBeforeEnable);
            _lab.Teleport(Away);
            _lab.Step(3);
            if (i + 1 < steps.Count - 1) Assert.Equal(i + 1, tour.currentTutorialStep);
        }

        var last = steps[^1];
        Assert.True(last.canvas!.GameObject.ActiveSelf);
        Assert.False(_lab.Data.IsTutorialFinished());
        Seconds(last.timeBeforeHumanCam);
        Assert.True(_lab.Data.IsTutorialFinished());
        Assert.Null(Tour);
        Assert.Null(Machines.tutoTools);
    }

    [Fact]
    public void The_tour_waits_under_the_home_screen_and_begins_with_the_level()
    {
        using var home = new LabScene(play: false);
        var tour = home.All<TutoTools>().Single();
        home.Step(200);
        Assert.DoesNotContain(tour.steps, s => s.isEnable);

        QvBehaviour.GAME!.state = Game.States.Playing;
        home.Step((int)MathF.Ceiling(tour.steps[0].timeBeforeEnable / Clock.DefaultFixedDeltaTime) + 1);

        Assert.True(tour.steps[0].isEnable);
    }

    [Fact]
    public void Leaving_the_active_zone_moves_the_tour_on_too()
    {
        var tour = Tour!;
        var first = tour.steps[0];
        Visit(first);                          // inside before the step is active: nothing
        Assert.Equal(0, tour.currentTutorialStep);
        Seconds(first.timeBeforeEnable);
        Assert.Equal(0, tour.currentTutorialStep);

        _lab.Teleport(Away);
        _lab.Step(3);

        Assert.Equal(1, tour.currentTutorialStep);
    }

    [Fact]
    public void The_camera_visits_the_active_step_and_comes_back_to_the_worker()
    {
        var cam = QvBehaviour.CAM!;
        var first = Tour!.steps[0];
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
        Seconds(first.timeBeforeEnable + first.timeBeforeHumanCam + 1.5f);
        Assert.True(first.isEnable);
        Assert.Equal(1f, board!.Alpha);

        // Beside or behind the step, out of its zone, where from the camera the board stands in front of him.
        var step = first.Transform.Position;
        var spots = from dz in Enumerable.Range(0, 7)
                    from dx in Enumerable.Range(-5, 11)
                    let at = step + new Vector3(0.5f * dx, 0.5f, 0.5f * dz)
                    where Vector3.Distance(at, step + new Vector3(0, 0.5f, 0)) > 1.7f
                    select at;
        var behind = spots.FirstOrDefault(at =>
        {
            _lab.Teleport(at);
            Seconds(1f);
            return new HintBoardFade(first.canvas).Covers(HatchLab.Engine.Cameras.Camera.Main!, at - new Vector3(0, 0.5f, 0));
        });
        Assert.NotEqual(default, behind);
        Seconds(1.5f);
        Assert.True(first.isEnable);
        Assert.Equal(HintBoardFade.FADED_ALPHA, board.Alpha, 3);

        _lab.Teleport(first.Transform.Position + new Vector3(5f, 0.5f, -1f));
        Seconds(1.5f);
        Assert.Equal(1f, board.Alpha, 3);
        Screen.SetSize(1280, 720);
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
        Assert.True(_lab.Data.IsTutorialFinished());
    }

    [Fact]
    public void A_finished_tour_removes_itself_at_the_next_start()
    {
        Assert.NotNull(Tour);
        _lab.Data.SetTutorialFinished();

        _lab.Restart();
        _lab.Step(2);

        Assert.Null(Tour);
        Assert.Null(Machines.tutoTools);
        Assert.Empty(_lab.All<TutoStepTools>());
    }
}

public class FakePlayerToolsTests
{
    [Fact]
    public void A_random_name_is_never_the_last_of_the_list_and_a_one_entry_list_gives_its_entry()
    {
        var names = new FakePlayerTools();
        var seen = new HashSet<string>();
        for (int i = 0; i < 5000; i++) seen.Add(names.GetRandomPseudo());

        Assert.Equal(90, names._pseudo.Count);
        Assert.DoesNotContain("Merman", seen);
        Assert.Contains("Macaw", seen);
        Assert.Contains("Poltergeisha", seen);

        names._avatar.Add("Owl");
        Assert.Equal("Owl", names.GetRandomAvatar());
    }
}
