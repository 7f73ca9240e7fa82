using BenchmarkDotNet.Attributes;
using HatchLab.Engine;
using HatchLab.Engine.Navigation;
using System.Numerics;

namespace HatchLab.Bench;

/// <summary>
/// The game's own scene from content/ (<see cref="GameScene"/>) with the worker walking: a whole frame, and the
/// engine systems that carry it measured one by one on the same world.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBench
{
    private const int WarmUpFrames = 1200;
    private GameScene _scene = null!;
    private readonly List<Vector3> _corners = new(64);

    /// <summary>Creatures from the content's templates standing beside the walk.</summary>
    [Params(0, 40)]
    public int Crowd { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scene = new GameScene(Crowd);
        // Warm up: one full round of the walk, so every buffer and pool reaches its working size.
        for (int i = 0; i < WarmUpFrames; i++) _scene.Frame();
        Console.WriteLine("// " + _scene.Census());
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    /// <summary>One 60 Hz frame of play: input, behaviours, physics steps, animation, tweens, camera, UI, sound.</summary>
    [Benchmark]
    public void Frame() => _scene.Frame();

    /// <summary>One physics step of the scene alone: bodies, pairs, trigger reports.</summary>
    [Benchmark]
    public void PhysicsStep() => ((IWorldSystem)Physics.World).FixedStep(0.02f);

    /// <summary>A long path across the level's navigation mesh.</summary>
    [Benchmark]
    public NavMeshPathStatus LongPath() => NavMesh.CalculatePath(new Vector3(-8, 0, -8), new Vector3(8, 0, 8), _corners);

    /// <summary>
    /// Builds the scene and reports the bytes this thread allocates per frame over a long steady run, outside
    /// BenchmarkDotNet (run with --steady-alloc).
    /// </summary>
    public static void ReportSteadyAllocation(int frames)
    {
        foreach (int crowd in new[] { 0, 40 }) ReportSteadyAllocation(frames, crowd);
    }

    private static void ReportSteadyAllocation(int frames, int crowd)
    {
        var bench = new GameFrameBench { Crowd = crowd };
        bench.Setup();
        // The first frames that allocated at all, to point at the culprit when the total is not zero.
        var offenders = new (int Frame, long Bytes)[10];
        int offenderCount = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long last = before;
        for (int i = 0; i < frames; i++)
        {
            bench.Frame();
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (now != last && offenderCount < offenders.Length) offenders[offenderCount++] = (i, now - last);
            last = now;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"GameFrame (crowd {crowd}): {bytes} B over {frames} frames = {(double)bytes / frames:0.###} B/frame on this thread; {Time.FrameCount} frames stepped");
        for (int i = 0; i < offenderCount; i++) Console.WriteLine($"  frame {offenders[i].Frame}: {offenders[i].Bytes} B");
        bench.Cleanup();
    }
}
