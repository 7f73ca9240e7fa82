using System.Numerics;

namespace HatchLab.Engine.Navigation;

/// <summary>The current world's walkable area, for game code: bake, snap points onto it, plan paths.</summary>
public static class NavMesh
{
    public static NavigationWorld World => Engine.World.Current.GetOrAddSystem<NavigationWorld>();

    /// <summary>The grid agents walk on, or null before the first bake.</summary>
    public static NavMeshGrid? Active => World.Mesh;

    public static NavMeshGrid Bake(NavMeshBuildSettings? settings = null) => World.Bake(settings ?? new NavMeshBuildSettings());

    public static NavMeshGrid Rebake() => World.Rebake();

    /// <summary>The walkable point nearest <paramref name="position"/> within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 position, out NavMeshHit hit, float maxDistance)
    {
        var mesh = Active;
        if (mesh is null)
        {
            hit = default;
            return false;
        }
        return mesh.SamplePosition(position, out hit, maxDistance);
    }

    public static NavMeshPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        var mesh = Active;
        if (mesh is null)
        {
            corners.Clear();
            return NavMeshPathStatus.Invalid;
        }
        return mesh.CalculatePath(from, to, corners);
    }

    /// <summary>True (with the last clear point) when the straight walk from one point to the other is blocked.</summary>
    public static bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit)
    {
        var mesh = Active;
        if (mesh is null)
        {
            hit = new NavMeshHit(from, 0);
            return true;
        }
        return mesh.Raycast(from, to, out hit);
    }
}
