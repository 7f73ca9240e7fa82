using BenchmarkDotNet.Attributes;
using HatchLab.Bench.Scenes;
using HatchLab.Engine;
using HatchLab.Engine.Animation;
using HatchLab.Engine.Randomness;

namespace HatchLab.Bench;

/// <summary>
/// A busy laboratory frame (<see cref="MotionScene"/>): 300 live tweens of every kind, 40 animated fighters with
/// footstep and hit events, and a camera rig choosing between 5 virtual cameras (one following a walking target,
/// with noise on).
/// </summary>
[MemoryDiagnoser]
public class TweenAnimatorBench
{
    private World _world = null!;
    private List<Animator> _animators = null!;
    private float _t;

    [GlobalSetup]
    public void Setup()
    {
        Rand.Seed(1);
        _world = World.Create();
        MotionScene.AddLoopingTweens(300);
        _animators = MotionScene.AddFighters(40);
        MotionScene.AddCameraRig(5);
        for (int i = 0; i < 240; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        _t += 1f / 60f;
        MotionScene.DriveFighters(_animators, _t, 1f / 60f);
        _world.Step(1f / 60f);
    }
}
