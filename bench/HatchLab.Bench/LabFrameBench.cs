using BenchmarkDotNet.Attributes;
using HatchLab.Bench.Scenes;
using HatchLab.Engine;
using HatchLab.Engine.Animation;
using HatchLab.Engine.Audio;
using HatchLab.Engine.Particles;
using HatchLab.Engine.Ropes;
using HatchLab.Engine.Tweening;
using HatchLab.Engine.UI;
using HatchLab.Engine.Randomness;

namespace HatchLab.Bench;

/// <summary>
/// One laboratory-sized world with every engine area busy at once: the fight floor's 300 colliders (zones, moving
/// coins, walkers) and 40 wandering navigation agents that are also the animated fighters with clip events, 300
/// looping tweens, 20 particle effects, 6 hoses, a camera rig with 5 virtual cameras following the first agent and
/// carrying the listener of 10 looping 3D sounds, a HUD canvas of about 100 elements and 30 world canvases (price
/// signs and life bars), stepped at 60 Hz.
/// </summary>
[MemoryDiagnoser]
public class LabFrameBench
{
    private const float FrameTime = 1f / 60f;

    private World _world = null!;
    private List<Animator> _fighters = null!;
    private EffectsScene _effects = null!;
    private HudScene _hud = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        Rand.Seed(7);
        _world = World.Create();
        var floor = new FightFloorScene(agents: 40);
        MotionScene.AddLoopingTweens(300);
        _fighters = MotionScene.AddFighters(40, floor.Agents.ConvertAll(a => a.GameObject));
        var camera = MotionScene.AddCameraRig(5, floor.Agents[0].Transform);
        _effects = new EffectsScene(emitters: 20, pumps: 6, speakers: 10, listenerHost: camera);
        _hud = new HudScene(worldCanvases: 30);
        // Warm up: every buffer and pool reaches its working size before measuring.
        for (int i = 0; i < 600; i++) Frame();
        int walked = floor.CheckAgentsWalked();
        Console.WriteLine("// " + Census(walked));
    }

    /// <summary>What is alive after the warm-up, so a broken scene shows in the log instead of a flattering figure.</summary>
    private string Census(int walked)
    {
        var ui = _world.GetSystem<UISystem>()!;
        int hudNodes = ui.ScreenCanvases.Count > 0 ? ui.ScreenCanvases[0].Nodes.Count : 0;
        return $"{_world.GetSystem<PhysicsWorld>()!.ColliderCount} colliders, {walked} of 40 agents walked, "
            + $"{_world.GetSystem<TweenSystem>()!.LiveCount} tweens, {_world.GetSystem<AnimatorSystem>()!.Count} animators ({MotionScene.EventsReceived} clip events), "
            + $"{_world.GetSystem<ParticleSystem>()!.EmitterCount} emitters, {_world.GetSystem<RopeSystem>()!.RopeCount} ropes, "
            + $"{_world.GetSystem<AudioSystem>()!.SourceCount} sounds, {hudNodes} HUD nodes, {ui.WorldCanvases.Count} world canvases";
    }

    [Benchmark]
    public void Frame()
    {
        _frame++;
        float t = _frame * FrameTime;
        MotionScene.DriveFighters(_fighters, t, FrameTime);
        _effects.Move(t, moveListener: false);
        _hud.Animate(_frame);
        _world.Step(FrameTime);
    }

    /// <summary>
    /// Builds the scene and reports the bytes this thread allocates per frame over a long steady run, outside
    /// BenchmarkDotNet (run with --steady-alloc).
    /// </summary>
    public static void ReportSteadyAllocation(int frames)
    {
        var bench = new LabFrameBench();
        bench.Setup();
        // The first frames that allocated at all, to point at the culprit when the total is not zero.
        var offenders = new (int Frame, long Bytes)[10];
        int offenderCount = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long beforeAll = GC.GetTotalAllocatedBytes(precise: true);
        long last = before;
        for (int i = 0; i < frames; i++)
        {
            bench.Frame();
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (now != last && offenderCount < offenders.Length) offenders[offenderCount++] = (i, now - last);
            last = now;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        long allThreads = GC.GetTotalAllocatedBytes(precise: true) - beforeAll;
        Console.WriteLine($"LabFrame: {bytes} B over {frames} frames = {(double)bytes / frames:0.###} B/frame on this thread "
            + $"({allThreads} B on all threads); {bench._hud.ScreenElements} HUD elements, {Time.FrameCount} frames stepped");
        for (int i = 0; i < offenderCount; i++) Console.WriteLine($"  frame {offenders[i].Frame}: {offenders[i].Bytes} B");
    }
}
