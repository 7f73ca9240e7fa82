/*
 * Checks that a map switched on after the navigation mesh was baked gets its colliders into the
 * mesh. The same spot is walkable before and blocked a few frames after.
 */
using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Navigation;

namespace HatchLab.Tests.Core;

public class MapNavigationTests
{
    [Fact]
    public void A_new_map_copy_becomes_an_obstacle_a_frame_after_it_starts()
    {
        var world = World.Create();
        var floor = new GameObject("Floor");
        // Half a unit down, so the top of the one-unit floor lies at height 0.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        NavMesh.Bake();
        var crateSpot = new Vector3(2, 0, 2);
        Assert.True(NavMesh.Active!.IsWalkable(crateSpot));

        var map = new GameObject("Map1");
        // Kept inactive while it is built, so the map starts with its crate in place.
        map.SetActive(false);
        map.AddComponent<Map>();
        var crate = new GameObject("Crate");
        crate.Transform.SetParent(map.Transform, false);
        crate.Transform.LocalPosition = crateSpot + new Vector3(0, 0.5f, 0);
        crate.AddComponent<BoxCollider>().size = Vector3.One;
        map.SetActive(true);

        world.Step(0.02f);
        world.Step(0.02f);
        world.Step(0.02f);

        Assert.False(NavMesh.Active!.IsWalkable(crateSpot));
    }
}
