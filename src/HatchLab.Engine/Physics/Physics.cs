/*
 * Forwards static calls to the PhysicsWorld of the current world, so game code needs no reference
 * to it. Nothing is stored here: each call looks the system up again through World, and therefore
 * follows a change of current world.
 */
using System.Numerics;

namespace HatchLab.Engine;

/// <summary>The current world's physics, for game code: gravity, layer rules and scene queries.</summary>
public static class Physics
{
    /// <summary>
    /// Must stay a constant, since the methods below use it as a default argument.
    /// </summary>
    public const int AllLayers = PhysicsWorld.AllLayers;

    /// <summary>
    /// Adds the physics system if the world has none yet, so even a read or a query can create it.
    /// </summary>
    public static PhysicsWorld World => Engine.World.Current.GetOrAddSystem<PhysicsWorld>();

    /// <summary>
    /// Belongs to the current world's physics; particles fall by ParticleSystem.Gravity instead.
    /// </summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Nearest solid collider (triggers only when asked) along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// For yes-or-no checks: the hit is discarded, and trigger handling is left to the default of
    /// PhysicsWorld.Raycast.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask);

    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.Collide) =>
        World.OverlapSphere(center, radius, results, layerMask, triggers);

    /// <summary>Allocating convenience form; per-frame code should pass its own list.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers)
    {
        var list = new List<Collider>();
        World.OverlapSphere(center, radius, list, layerMask);
        return list.ToArray();
    }

    public static int OverlapCapsule(Vector3 a, Vector3 b, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.Collide) =>
        World.OverlapCapsule(a, b, radius, results, layerMask, triggers);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World.GetIgnoreLayerCollision(layerA, layerB);
}
