using System.Numerics;
using HatchLab.Engine;
using HatchLab.Engine.Navigation;
using HatchLab.Engine.Randomness;

namespace HatchLab.Bench.Scenes;

/// <summary>
/// A fight-sized floor: 300 colliders (floor, walls and props, trigger zones, coins that move as tweens would,
/// kinematic walkers steered by MovePosition) and navigation agents on dynamic bodies walking to fresh destinations
/// whenever they arrive. Seed <see cref="Rand"/> before building for the same layout every run.
/// </summary>
public sealed class FightFloorScene
{
    public const int ColliderCount = 300;

    /// <summary>Slides a coin back and forth the way a tween moves a transform.</summary>
    private sealed class CoinSlider : Behaviour
    {
        public Vector3 origin;
        public float phase;

        protected override void Update() => Transform.Position = origin + new Vector3(MathF.Sin(Time.GameTime + phase) * 2, 0, 0);
    }

    /// <summary>Walks a kinematic body in a circle with MovePosition, like the worker under the joystick.</summary>
    private sealed class CircleWalker : Behaviour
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

    public List<NavMeshAgent> Agents { get; } = new();
    public PhysicsWorld Physics { get; }
    public NavigationWorld Navigation { get; }

    private readonly List<Vector3> _starts = new();

    /// <summary>Builds the floor in the current world, bakes it, and adds <paramref name="agents"/> wandering agents.</summary>
    public FightFloorScene(int agents)
    {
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
            var slider = coin.AddComponent<CoinSlider>();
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
            var w = go.AddComponent<CircleWalker>();
            w.center = center;
            w.phase = i;
            colliders += 2;
        }
        Navigation = NavMesh.World;
        NavMesh.Bake(new NavMeshBuildSettings { agentRadius = 0.4f });
        for (int i = 0; colliders < ColliderCount || i < agents; i++)
        {
            var go = new GameObject("fighter") { Tag = "Creature" };
            var at = new Vector3(Rand.Source.Range(-18f, 18f), 0, Rand.Source.Range(-18f, 18f));
            if (NavMesh.SamplePosition(at, out var hit, 5)) at = hit.Position;
            go.Transform.Position = at;
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.radius = 0.35f;
            capsule.center = new Vector3(0, 1, 0);
            colliders++;
            if (i >= agents) continue; // the rest are static props on the path of everybody
            go.AddComponent<Rigidbody>().constraints = RigidbodyConstraints.FreezeRotation;
            var agent = go.AddComponent<NavMeshAgent>();
            agent.radius = Rand.Source.Range(0.2f, 0.4f);
            agent.speed = 4;
            agent.acceleration = 12;
            agent.stoppingDistance = 0.3f;
            go.AddComponent<Wanderer>();
            Agents.Add(agent);
            _starts.Add(at);
        }
        Physics = World.Current.GetSystem<PhysicsWorld>()!;
        if (Physics.ColliderCount != ColliderCount) throw new InvalidOperationException($"{Physics.ColliderCount} colliders");
    }

    /// <summary>Fails unless at least three quarters of the agents have left their start by two metres.</summary>
    public int CheckAgentsWalked()
    {
        int walked = 0;
        for (int i = 0; i < Agents.Count; i++)
            if (Vector3.Distance(_starts[i], Agents[i].Transform.Position) > 2) walked++;
        if (walked < Agents.Count * 3 / 4) throw new InvalidOperationException($"Only {walked} of {Agents.Count} agents walked.");
        return walked;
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
}
