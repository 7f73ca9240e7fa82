/*
 * Plays a development-launched fight in the shipped scene at a wide, a tall and an extra-wide
 * screen size. Each frame steps the game and checks that the fight camera is current, counting the
 * frames in which at least half the fighters are visible. Partway through, the test pushes the
 * joystick for half a second to prove that the worker can still be moved.
 */
using System.Numerics;
using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Cameras;
using HatchLab.Engine.Input;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Combat;

/// <summary>The player sees every fight: the fight shot frames the living fighters until the result card.</summary>
public sealed class FightShotTests : IDisposable
{
    private readonly ShippedGame _game = new(seed: 11);

    public void Dispose()
    {
        // The screen size is shared by the whole process, so it is put back before the next test
        // runs.
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        _game.Dispose();
    }

    private static FightManager Manager => QvBehaviour.GAME!.currentMapManager.fightManager!;

    private static bool MostFightersInView(Camera camera)
    {
        int living = 0, seen = 0;
        foreach (var fighter in Manager.enemies.Cast<Component>().Concat(Manager.creatures))
        {
            living++;
            if (GroupFraming.IsInView(camera, fighter.Transform.Position + new Vector3(0f, 0.9f, 0f))) seen++;
        }
        // Exactly half is enough: with three fighters two must be seen, with two fighters one will
        // do. An empty arena counts as in view.
        return 2 * seen >= living;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(1680, 720)]
    public void From_the_launch_to_the_result_card_the_fight_shot_keeps_most_fighters_in_view_and_the_worker_walks(int width, int height)
    {
        Screen.SetSize(width, height);
        var game = QvBehaviour.GAME!;
        var cam = QvBehaviour.CAM!;
        LaunchFlags.Development = true;
        Assert.True(DevCommands.Request(DevCommand.StartFight));
        int frames = 0;
        while (!Manager.IsUnderWay && frames++ < 60 * 10) _game.Step(1);
        Assert.True(Manager.IsUnderWay);

        // Halfway in, the stick still walks the worker.
        var joystick = _game.World.Roots.SelectMany(r => r.GetComponentsInChildren<Joystick>(includeInactive: true)).Single();
        var worker = QvBehaviour.PLAYER!.characterControl!.Transform;
        int fightFrames = 0, inView = 0;
        Vector3? walkedFrom = null;
        while (game.state == Game.States.Playing && frames++ < 60 * 90)
        {
            _game.Step(1);
            // The step may have ended the fight and given the camera back, so that frame is not
            // judged.
            if (game.state != Game.States.Playing) break;
            fightFrames++;
            Assert.Same(cam.fightCam, cam.currentCam);
            if (MostFightersInView(Camera.Main!)) inView++;
            // Two seconds into the fight; the stick is released thirty frames later.
            if (fightFrames == 120)
            {
                walkedFrom = worker.Position;
                joystick.SetAxisInput(AxisSource.Keyboard, new Vector2(-1, 0));
            }
            if (fightFrames == 150) joystick.SetAxisInput(AxisSource.Keyboard, Vector2.Zero);
        }

        Assert.Equal(Game.States.Win, game.state);
        // Allows a tenth of the frames to miss, such as 60 out of 600.
        Assert.True(inView >= 0.9 * fightFrames, $"{inView} of {fightFrames} fight frames showed most fighters");
        Assert.NotNull(walkedFrom);
        Assert.True(walkedFrom.Value.X - worker.Position.X > 1f, $"the worker went from {walkedFrom} to {worker.Position}");
        // The result card gives the worker's shot back.
        Assert.Same(cam.humanCam, cam.currentCam);
    }
}
