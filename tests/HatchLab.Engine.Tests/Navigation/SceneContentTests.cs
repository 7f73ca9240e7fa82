/*
 * Loads a whole scene from JSON and plays it, so that component names, fields and enum values in
 * content are proved by behaviour. The fighter crosses the baked floor into a trigger zone, whose
 * log then shows what the physics reported.
 */
using System.Numerics;
using HatchLab.Engine;
using HatchLab.Engine.Navigation;
using HatchLab.Engine.Tests.Core;
using HatchLab.Engine.Tests.Physics;

namespace HatchLab.Engine.Tests.Navigation;

public class SceneContentTests
{
    [Fact]
    public void A_scene_file_sets_up_colliders_bodies_a_surface_and_an_agent_that_walks_into_a_zone()
    {
        using var fx = new ContentFixture();
        fx.Write("Scenes/Arena.json", """
        {
          "objects": [
            { "name": "Floor", "position": [0, -0.5, 0],
              "components": [ { "type": "BoxCollider", "size": [20, 1, 20] }, { "type": "NavMeshSurface", "agentRadius": 0.3 } ] },
            { "name": "Zone", "position": [5, 0, 0], "tag": "Zone",
              "components": [ { "type": "SphereCollider", "isTrigger": true, "radius": 1 }, { "type": "TriggerLog" } ] },
            { "name": "Fighter", "position": [-5, 0, 0], "tag": "Creature",
              "components": [
                { "type": "CapsuleCollider", "center": [0, 1, 0], "radius": 0.3, "height": 2, "direction": "Y" },
                { "type": "Rigidbody", "constraints": "FreezeRotation", "mass": 2 },
                { "type": "NavMeshAgent", "speed": 5, "acceleration": 20, "radius": 0.3, "updateRotation": false } ] }
          ]
        }
        """);
        var world = World.Create();
        world.LoadScene(fx.Library().LoadScene("Scenes/Arena"));
        // This step has to come before SetDestination, which needs the baked surface to plan on.
        world.Step(1 / 60f); // the surface bakes as it starts
        var fighter = world.Roots.Single(r => r.Name == "Fighter");
        Assert.Equal(RigidbodyConstraints.FreezeRotation, fighter.GetComponent<Rigidbody>()!.constraints);
        Assert.True(fighter.GetComponent<NavMeshAgent>()!.SetDestination(new Vector3(5, 0, 0)));
        // Three seconds of steps. Ten units at speed 5 take 2 seconds plus about 0.25 for speeding
        // up and braking.
        for (int i = 0; i < 180; i++) world.Step(1 / 60f);

        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), fighter.Transform.Position) < 0.05f, $"{fighter.Transform.Position}");
        // The zone also hears the floor it stands on; the fighter's reports are the ones that matter here.
        var log = world.Roots.Single(r => r.Name == "Zone").GetComponent<TriggerLog>()!.entries.Where(e => e.EndsWith("Creature")).ToList();
        // The first report about the fighter must be its entry. It ends at the centre of the zone
        // and never leaves, so the reports after that are all stays, with no exit or second entry.
        Assert.EndsWith(":enter:Creature", log[0]);
        Assert.All(log.Skip(1), e => Assert.EndsWith(":stay:Creature", e));
    }
}
