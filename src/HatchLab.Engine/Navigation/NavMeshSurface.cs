using System.Numerics;

namespace HatchLab.Engine.Navigation;

/// <summary>
/// Bakes the scene's walkable area when it starts (a map copy carries one), and again on request. The area is
/// given relative to the object's position; a zero size bakes around every static floor collider.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    // The surface's defaults are the bake settings' own, so the two cannot drift apart.
    private static readonly NavMeshBuildSettings Defaults = new();

    public float cellSize = Defaults.cellSize;
    public float agentRadius = Defaults.agentRadius;
    public float agentHeight = Defaults.agentHeight;
    public float stepHeight = Defaults.stepHeight;
    public int walkableLayers = Defaults.walkableLayers;
    public int obstacleLayers = Defaults.obstacleLayers;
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
