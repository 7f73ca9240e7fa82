using System.Numerics;

namespace HatchLab.Engine.Navigation;

/// <summary>
/// The baked walkable grid of one world and its agents. Agents move once per frame, in the systems' Update
/// (after the behaviours' Update, so a destination set there is followed in the same frame), with the frame's
/// scaled delta: at time scale 0 they stand still.
/// </summary>
public sealed class NavigationWorld : IWorldSystem
{
    private readonly List<NavMeshAgent> _agents = new(64);
    private Vector3[] _feet = new Vector3[64];
    private NavMeshGrid? _mesh;
    private NavMeshBuildSettings? _lastSettings;
    private int _bakes;


    public NavMeshGrid? Mesh => _mesh;

    /// <summary>Bakes the walkable grid from the world's static colliders and makes it the one agents use.</summary>
    public NavMeshGrid Bake(NavMeshBuildSettings settings)
    {
        var physics = World.Current.GetOrAddSystem<PhysicsWorld>();
        var grid = NavMeshGrid.Bake(physics, settings);
        grid.Version = ++_bakes;
        _mesh = grid;
        _lastSettings = settings.Clone();
        return grid;
    }

    /// <summary>Bakes again with the last settings (after walls opened, say); defaults when nothing was baked yet.</summary>
    public NavMeshGrid Rebake() => Bake(_lastSettings ?? new NavMeshBuildSettings());

    public void Clear() => _mesh = null;

    internal void Register(NavMeshAgent agent)
    {
        if (agent._navIndex >= 0) return;
        agent._navIndex = _agents.Count;
        _agents.Add(agent);
    }

    internal void Unregister(NavMeshAgent agent)
    {
        int i = agent._navIndex;
        if (i < 0 || i >= _agents.Count || !ReferenceEquals(_agents[i], agent)) return;
        SlotList.SwapRemove(_agents, i, static (moved, slot) => moved._navIndex = slot);
        agent._navIndex = -1;
    }

    void IWorldSystem.Update(float dt)
    {
        var mesh = _mesh;
        if (mesh is null || !(dt > 0)) return;
        int n = _agents.Count;
        if (_feet.Length < n) _feet = new Vector3[Math.Max(n, _feet.Length * 2)];
        var feet = _feet;

        for (int i = 0; i < n; i++) feet[i] = _agents[i].BeginFrame(mesh);
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            if (!a._onMesh) continue;
            feet[i] = a.Advance(mesh, feet[i], Separation(i, feet, n), dt);
        }
        KeepApart(mesh, feet, n);
        for (int i = 0; i < n; i++) _agents[i].EndFrame(mesh, feet[i], dt);
    }

    /// <summary>
    /// Steering away from neighbours closer than their radii plus a margin, with a sidestep to the right when
    /// walking into someone, so two agents meeting head-on pass each other instead of pushing forever.
    /// </summary>
    private Vector3 Separation(int i, Vector3[] feet, int n)
    {
        var a = _agents[i];
        var p = feet[i];
        var push = Vector3.Zero;
        var desired = a.DesiredVelocity;
        float desiredLen = desired.Length();
        for (int j = 0; j < n; j++)
        {
            if (j == i) continue;
            var b = _agents[j];
            if (!b._onMesh) continue;
            float dx = p.X - feet[j].X, dz = p.Z - feet[j].Z;
            float contact = a.radius + b.radius;
            float margin = MathF.Max(a.radius, b.radius);
            float range = contact + margin;
            float d2 = dx * dx + dz * dz;
            if (d2 >= range * range) continue;
            float d = MathF.Sqrt(d2);
            var away = d > 1e-4f ? new Vector3(dx / d, 0, dz / d) : Fallback(i, j);
            float strength = (range - d) / margin;
            push += away * (strength * a.speed);
            if (desiredLen > 1e-3f && Vector3.Dot(desired, away) < 0)
            {
                var right = new Vector3(desired.Z, 0, -desired.X) / desiredLen;
                push += right * (0.5f * strength * a.speed);
            }
        }
        return push;
    }

    private static Vector3 Fallback(int i, int j)
    {
        // Two agents on the same spot: split them along a direction fixed by their order, never random.
        float angle = (i < j ? 0f : MathF.PI) + 0.7f;
        return new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
    }

    /// <summary>Moves overlapping agents apart so their circles at most touch, staying on the walkable area.</summary>
    private void KeepApart(NavMeshGrid mesh, Vector3[] feet, int n)
    {
        for (int iter = 0; iter < 2; iter++)
        {
            for (int i = 0; i < n; i++)
            {
                var a = _agents[i];
                if (!a._onMesh) continue;
                for (int j = i + 1; j < n; j++)
                {
                    var b = _agents[j];
                    if (!b._onMesh) continue;
                    float dx = feet[i].X - feet[j].X, dz = feet[i].Z - feet[j].Z;
                    float contact = a.radius + b.radius;
                    float d2 = dx * dx + dz * dz;
                    if (d2 >= contact * contact) continue;
                    float d = MathF.Sqrt(d2);
                    var away = d > 1e-4f ? new Vector3(dx / d, 0, dz / d) : Fallback(i, j);
                    bool moveA = a.updatePosition, moveB = b.updatePosition;
                    if (!moveA && !moveB) continue;
                    float overlap = contact - d;
                    float shareA = moveA && moveB ? 0.5f : moveA ? 1f : 0f;
                    if (moveA) feet[i] = NavMeshAgent.Constrain(mesh, feet[i], feet[i] + away * (overlap * shareA), a._region);
                    if (moveB) feet[j] = NavMeshAgent.Constrain(mesh, feet[j], feet[j] - away * (overlap * (1f - shareA)), b._region);
                }
            }
        }
    }

    void IWorldSystem.Shutdown()
    {
        foreach (var a in _agents) a._navIndex = -1;
        _agents.Clear();
        _mesh = null;
    }
}
