using System.Numerics;

namespace HatchLab.Engine.Navigation;

/// <summary>
/// Bakes the scene's walkable area when it starts (a map copy carries one), and again on request. The area is
/// given relative to the object's position; a zero size bakes around every static floor collider.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    public float cellSize = 0.25f;
    public float agentRadius = 0.4f;
    public float agentHeight = 2f;
    public float stepHeight = 0.4f;
    public int walkableLayers = PhysicsWorld.AllLayers;
    public int obstacleLayers = PhysicsWorld.AllLayers;
    public Vector3 areaCenter;
    public Vector3 areaSize;
    public bool areaIsFloor;
    public bool bakeOnStart = true;

    protected override void Start()
    {
        if (bakeOnStart) Bake();
    }

    public NavMeshGrid Bake() => NavMesh.World.Bake(new NavMeshBuildSettings
    {
        cellSize = cellSize,
        agentRadius = agentRadius,
        agentHeight = agentHeight,
        stepHeight = stepHeight,
        walkableLayers = walkableLayers,
        obstacleLayers = obstacleLayers,
        areaCenter = Transform.Position + areaCenter,
        areaSize = areaSize,
        areaIsFloor = areaIsFloor,
    });
}
