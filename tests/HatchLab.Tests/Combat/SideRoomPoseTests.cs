using System.Numerics;
using HatchLab.Assembly;
using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Rendering;
using HatchLab.Engine.Storage;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Combat;

/// <summary>
/// The titan and the robot of the shipped templates move like the hatched creatures: they stride to the queue, breathe
/// while they wait in it and swing when they attack. The titan's pieces ride its bones; the robot's part models turn
/// their pose groups from the robot's animator.
/// </summary>
public sealed class SideRoomPoseTests : IDisposable
{
    private readonly ShippedGame _game = new(seed: 3);

    public SideRoomPoseTests()
    {
        QvBehaviour.GAME!.menuHome.bPlay.Click();
        _game.Step(1);
    }

    public void Dispose() => _game.Dispose();

    private static MapManager Map => QvBehaviour.GAME!.currentMapManager;

    private static float Degrees(Quaternion q) => 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(q.W))) * 180f / MathF.PI;

    private static Transform Bone(Titan titan, string path) => titan.Transform.Find(path)!;

    /// <summary>Largest turn (degrees) of <paramref name="turning"/> and the spread of the height of <paramref name="rising"/> over <paramref name="frames"/> frames.</summary>
    private (float Turn, float Rise) Watch(int frames, Transform turning, Transform rising)
    {
        float turn = 0f, low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < frames; i++)
        {
            _game.Step(1);
            turn = MathF.Max(turn, Degrees(turning.LocalRotation));
            low = MathF.Min(low, rising.LocalPosition.Y);
            high = MathF.Max(high, rising.LocalPosition.Y);
        }
        return (turn, high - low);
    }

    [Fact]
    public void The_titan_lies_still_as_a_heap_then_strides_to_the_queue_breathes_there_and_swings_its_fists()
    {
        Prefs.SetInt("LABORATORY_TITANS1", 1);
        Map.laboratoryTitan!.SetUnlock();
        _game.Step(2);
        var titan = Map.laboratoryTitan.titan!.GetComponent<Titan>()!;
        var skeleton = Bone(titan, "Skeleton");
        var leg = Bone(titan, "Skeleton/LegL");
        var arm = Bone(titan, "Skeleton/Spine/ArmR");
        float restHeight = skeleton.LocalPosition.Y;

        // A heap keeps its bones at rest: the assembled pose the pieces return to is measured from them.
        var heap = Watch(120, leg, skeleton);
        Assert.Equal(0f, heap.Turn, 0.01f);
        Assert.Equal(0f, heap.Rise, 0.0001f);

        foreach (var build in new Func<FacultyType, bool, float>[] { titan.BuildLegs, titan.BuildBody, titan.BuildArms, titan.BuildHead })
            build(FacultyType.Speed, true);
        TitanBuilder.SetFighterStats(titan);
        _game.Step(60);
        titan.Activate();

        var walk = Watch(60 * 2, leg, skeleton);
        Assert.True(walk.Turn > 10f, $"the legs swung {walk.Turn}° on the way to the queue");

        var queue = Map.laboratory!;
        for (int i = 0; i < 60 * 60 && !queue.creatures.Contains(titan.creature!); i++) _game.Step(1);
        Assert.Contains(titan.creature!, queue.creatures);
        _game.Step(60 * 20);
        var idle = Watch(60 * 2, leg, skeleton);
        Assert.True(idle.Rise > 0.01f, $"the titan rose {idle.Rise} while it waited");
        Assert.True(idle.Turn < 5f, $"the legs swung {idle.Turn}° while it stood");

        // The pieces sit where they were made on their bones, so they move with them.
        Assert.Same(arm, titan.arms[2].Transform.Parent);
        titan.thirdPersonCharacter!.StartAnimAttack(0.5f);
        var punch = Watch(90, arm, skeleton);
        Assert.True(punch.Turn > 60f, $"the punching arm turned {punch.Turn}°");
        Assert.NotEqual(restHeight, skeleton.LocalPosition.Y);
    }

    [Fact]
    public void A_built_robot_steps_to_the_queue_and_breathes_there()
    {
        var builder = Map.robotBuilder!;
        // What the builder's SpawnRobot makes, kept in hand.
        var fighter = EngineObject.Instantiate(builder.GetRobot()!, builder.spawner!.Position, Quaternion.Identity);
        _game.Step(2);
        var robot = fighter.GetComponent<Robot>()!;
        var legs = robot.Version(RobotPart.Legs, robot.currentLegsID)!.GetComponent<ShapeModel>()!;
        var body = robot.Version(RobotPart.Body, robot.currentBodyID)!.GetComponent<ShapeModel>()!;

        float Spread(ShapeModel model, int frames, Func<Matrix4x4, float> read)
        {
            float low = float.MaxValue, high = float.MinValue;
            for (int i = 0; i < frames; i++)
            {
                _game.Step(1);
                float v = read(model.PartMatrix(0));
                low = MathF.Min(low, v);
                high = MathF.Max(high, v);
            }
            return high - low;
        }

        // It sets off a second after it is made; a leg's foot end then swings forward and back: its up axis tilts.
        _game.Step(60);
        float stride = Spread(legs, 60, m => m.M23);
        Assert.True(stride > 0.05f, $"the leg tilted by {stride} on the way to the queue");

        var queue = Map.laboratory!;
        for (int i = 0; i < 60 * 30 && !queue.creatures.Contains(fighter); i++) _game.Step(1);
        Assert.Contains(fighter, queue.creatures);
        _game.Step(60 * 5);
        float breath = Spread(body, 60 * 3, m => m.M42);
        Assert.True(breath > 0.005f, $"the body rose {breath} while it waited");
    }
}
