using System.Numerics;
using BenchmarkDotNet.Attributes;
using HatchLab.Engine;
using HatchLab.Engine.Navigation;
using HatchLab.Engine.Randomness;

namespace HatchLab.Bench;

/// <summary>
/// A fight-sized scene: 300 colliders (floor, walls and props, trigger zones, coins that move as tweens would,
/// kinematic walkers steered by MovePosition) and 40 navigation agents on dynamic bodies walking to fresh
/// destinations whenever they arrive.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PhysicsNavigationBench
{
    private const int Agents = 40;

    /// <summary>Slides a coin back and forth the way a tween moves a transform.</summary>
    private sealed class Slider : Behaviour
    {
        public Vector3 origin;
        public float phase;

        protected override void Update() => Transform.Position = origin + new Vector3(MathF.Sin(Time.GameTime + phase) * 2, 0, 0);
    }

    /// <summary>Walks a kinematic body in a circle with MovePosition, like the worker under the joystick.</summary>
    private sealed class Walker : Behaviour
    {
        public Vector3 center;
        public float phase;
        private Rigidbody? _body;

        protected override void Start() => _body = GetComponent<Rigidbody>();

        protected override void FixedUpdate()
        {
            float a = Time.GameTime * 0.8f + phase;
            _body!.MovePosition(center + new Vector3(MathF.Cos(a) * 3, 1, MathF.Sin(a) * 3));
        }
    }

    /// <summary>Picks a new random destination each time its agent arrives.</summary>
    private sealed class Wanderer : Behaviour
    {
        private NavMeshAgent? _agent;

        protected override void Start() => _agent = GetComponent<NavMeshAgent>();

        protected override void Update()
        {
            if (_agent!.HasPath && _agent.RemainingDistance > _agent.stoppingDistance + 0.05f) return;
            _agent.SetDestination(new Vector3(Rand.Source.Range(-18f, 18f), 0, Rand.Source.Range(-18f, 18f)));
        }
    }

    private World _world = null!;
    private PhysicsWorld _physics = null!;
    private NavigationWorld _navigation = null!;

    [GlobalSetup]
    public void Setup()
    {
        Rand.Seed(7);
        _world = World.Create();
        int colliders = 0;
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), trigger: false); colliders++;
        for (int i = 0; i < 4; i++)
        {
            float s = i < 2 ? 1 : -1;
            bool alongX = i % 2 == 0;
            Box("edge", alongX ? new Vector3(0, 1, 20 * s) : new Vector3(20 * s, 1, 0), alongX ? new Vector3(40, 2, 1) : new Vector3(1, 2, 40), false);
            colliders++;
        }
        for (int i = 0; i < 35; i++)
        {
            Box("prop", new Vector3(Rand.Source.Range(-16f, 16f), 0.75f, Rand.Source.Range(-16f, 16f)),
                new Vector3(Rand.Source.Range(0.5f, 2.5f), 1.5f, Rand.Source.Range(0.5f, 2.5f)), false);
            colliders++;
        }
        for (int i = 0; i < 80; i++)
        {
            var zone = Box("zone", new Vector3(Rand.Source.Range(-18f, 18f), 0.5f, Rand.Source.Range(-18f, 18f)), new Vector3(2, 1, 2), true);
            zone.Tag = "Zone";
            colliders++;
        }
        for (int i = 0; i < 80; i++)
        {
            var coin = new GameObject("coin") { Tag = "Money" };
            var origin = new Vector3(Rand.Source.Range(-18f, 18f), 0.5f, Rand.Source.Range(-18f, 18f));
            coin.Transform.Position = origin;
            var sphere = coin.AddComponent<SphereCollider>();
            sphere.isTrigger = true;
            sphere.radius = 0.3f;
            var slider = coin.AddComponent<Slider>();
            slider.origin = origin;
            slider.phase = i;
            colliders++;
        }
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("walker") { Tag = "Character" };
            var center = new Vector3(Rand.Source.Range(-14f, 14f), 0, Rand.Source.Range(-14f, 14f));
            go.Transform.Position = center + new Vector3(3, 1, 0);
            go.AddComponent<CapsuleCollider>().radius = 0.4f;
            var trigger = go.AddComponent<SphereCollider>();
            trigger.isTrigger = true;
            trigger.radius = 0.8f;
            var rb = go.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            var w = go.AddComponent<Walker>();
            w.center = center;
            w.phase = i;
            colliders += 2;
        }
        _navigation = NavMesh.World;
        NavMesh.Bake(new NavMeshBuildSettings { agentRadius = 0.4f });
        for (int i = 0; colliders < 300 || i < Agents; i++)
        {
            var go = new GameObject("fighter") { Tag = "Creature" };
            var at = new Vector3(Rand.Source.Range(-18f, 18f), 0, Rand.Source.Range(-18f, 18f));
            if (NavMesh.SamplePosition(at, out var hit, 5)) at = hit.Position;
            go.Transform.Position = at;
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.radius = 0.35f;
            capsule.center = new Vector3(0, 1, 0);
            colliders++;
            if (i >= Agents) continue; // the rest are static props on the path of everybody
            go.AddComponent<Rigidbody>().constraints = RigidbodyConstraints.FreezeRotation;
            var agent = go.AddComponent<NavMeshAgent>();
            agent.radius = Rand.Source.Range(0.2f, 0.4f);
            agent.speed = 4;
            agent.acceleration = 12;
            agent.stoppingDistance = 0.3f;
            go.AddComponent<Wanderer>();
        }
        _physics = _world.GetSystem<PhysicsWorld>()!;
        if (_physics.ColliderCount != 300) throw new InvalidOperationException($"{_physics.ColliderCount} colliders");
        var agents = new List<NavMeshAgent>();
        foreach (var root in _world.Roots)
            if (root.GetComponent<NavMeshAgent>() is { } a) agents.Add(a);
        var start = agents.ConvertAll(a => a.Transform.Position);
        // Warm up: every buffer reaches its working size before measuring.
        for (int i = 0; i < 600; i++) _world.Step(1f / 60f);
        int walked = 0;
        for (int i = 0; i < agents.Count; i++)
            if (Vector3.Distance(start[i], agents[i].Transform.Position) > 2) walked++;
        if (walked < Agents * 3 / 4) throw new InvalidOperationException($"Only {walked} of {agents.Count} agents walked.");
        Console.WriteLine($"// {walked} of {agents.Count} agents walked; {_physics.TriggerContactCount} trigger pairs touching");
    }

    private static GameObject Box(string name, Vector3 at, Vector3 size, bool trigger)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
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
