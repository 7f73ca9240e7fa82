using System.Numerics;

namespace HatchLab.Engine.Navigation;

/// <summary>How a navigation grid is baked from the scene's static colliders (solid colliders without a rigid body).</summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Side of one square cell of the walkable grid, world units.</summary>
    public float cellSize = 0.25f;

    /// <summary>Obstacles and floor edges are kept this far from every walkable cell centre; bake with the largest agent radius.</summary>
    public float agentRadius = 0.4f;

    /// <summary>Free height an agent needs above the floor.</summary>
    public float agentHeight = 2f;

    /// <summary>Height an agent steps up or down between neighbouring cells; lower colliders do not block.</summary>
    public float stepHeight = 0.4f;

    /// <summary>Layers whose upward faces are floor.</summary>
    public int walkableLayers = PhysicsWorld.AllLayers;

    /// <summary>Layers whose colliders block the floor around them.</summary>
    public int obstacleLayers = PhysicsWorld.AllLayers;

    /// <summary>Centre and size of the baked area; a zero size bakes around every static floor collider.</summary>
    public Vector3 areaCenter;
    public Vector3 areaSize;

    /// <summary>The whole area is floor at <see cref="areaCenter"/>'s height, for scenes without floor colliders.</summary>
    public bool areaIsFloor;

    /// <summary>Cap on grid cells; a larger area gets coarser cells (with a warning) rather than a huge grid.</summary>
    public int maxCells = 1_000_000;

    public NavMeshBuildSettings Clone() => (NavMeshBuildSettings)MemberwiseClone();
}

/// <summary>A point on the walkable area found by a query.</summary>
public readonly record struct NavMeshHit(Vector3 Position, float Distance);

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends at the closest reachable point.</summary>
    Partial,
    /// <summary>No path: the start is off the walkable area or nothing is baked.</summary>
    Invalid,
}
