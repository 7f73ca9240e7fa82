using BenchmarkDotNet.Attributes;
using HatchLab.Bench.Scenes;
using HatchLab.Engine;
using HatchLab.Engine.Navigation;
using HatchLab.Engine.Randomness;
using System.Numerics;

namespace HatchLab.Bench;

/// <summary>
/// A fight-sized scene (<see cref="FightFloorScene"/>): 300 colliders and 40 navigation agents on dynamic bodies
/// walking to fresh destinations whenever they arrive.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PhysicsNavigationBench
{
    private World _world = null!;
    private PhysicsWorld _physics = null!;
    private NavigationWorld _navigation = null!;

    [GlobalSetup]
    public void Setup()
    {
        Rand.Seed(7);
        _world = World.Create();
        var scene = new FightFloorScene(agents: 40);
        _physics = scene.Physics;
        _navigation = scene.Navigation;
        // Warm up: every buffer reaches its working size before measuring.
        for (int i = 0; i < 600; i++) _world.Step(1f / 60f);
        int walked = scene.CheckAgentsWalked();
        Console.WriteLine($"// {walked} of {scene.Agents.Count} agents walked; {_physics.TriggerContactCount} trigger pairs touching");
    }

    /// <summary>One 60 Hz frame of the whole world (five physics steps every six frames).</summary>
    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);

    /// <summary>One physics step alone: bodies, pairs, trigger reports.</summary>
    [Benchmark]
    public void PhysicsStep() => ((IWorldSystem)_physics).FixedStep(0.02f);

    private readonly List<Vector3> _corners = new(32);

    /// <summary>A long path across the scene, round the props.</summary>
    [Benchmark]
    public NavMeshPathStatus LongPath() => NavMesh.CalculatePath(new Vector3(-18, 0, -18), new Vector3(18, 0, 18), _corners);

    /// <summary>Baking the 40 x 40 floor with its props at 0.25 m cells (done when a map loads, allocates the grid).</summary>
    [Benchmark]
    public NavMeshGrid Bake() => NavMesh.Bake(new NavMeshBuildSettings { agentRadius = 0.4f });

    /// <summary>One frame of the 40 agents alone.</summary>
    [Benchmark]
    public void NavigationFrame() => ((IWorldSystem)_navigation).Update(1f / 60f);
}
