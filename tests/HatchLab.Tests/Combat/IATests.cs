/*
 * Checks the IA component on a baked floor: the random size and agent radius it gives a fighter,
 * and how it follows a target. Room must run before Fighter, because the agents need the baked
 * mesh to walk on. After that the tests only set the target and step the world, reading the
 * outcome from the transform, the agent and the animator.
 */
using System.Numerics;
using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Animation;
using HatchLab.Engine.Navigation;
using HatchLab.Engine.Randomness;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Tests.Combat;

public class IATests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The floor box is 1 high and centred at y = -0.5, so its top lies at y = 0 and spans -10 to
    /// 10 in x and z. It has to exist before the bake, which takes its walkable surface from it.
    /// </summary>
    private static World Room()
    {
        QvBehaviour.ClearRegistry();
        QvManager.instance = null;
        var world = World.Create();
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        NavMesh.Bake(new NavMeshBuildSettings { agentRadius = 0.4f });
        return world;
    }

    /// <summary>
    /// Kept inactive until the agent and driver are assigned, so that IA does not wake with those
    /// references still empty.
    /// </summary>
    private static IA Fighter(Vector3 at)
    {
        var go = new GameObject("Fighter");
        go.SetActive(false);
        go.Transform.Position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = 3f;
        var animator = go.AddComponent<Animator>();
        var driver = go.AddComponent<ThirdPersonCharacter>();
        driver.m_Animator = animator;
        var ia = go.AddComponent<IA>();
        ia.navMeshAgent = agent;
        ia.thirdPersonCharacter = driver;
        go.SetActive(true);
        return ia;
    }

    [Fact]
    public void Sizes_and_agent_radii_stay_in_their_bounds_and_are_drawn_apart()
    {
        var world = Room();
        // A fixed seed makes the draws repeatable, which the checks on extreme values below rely
        // on.
        Rand.Seed(7);
        // Integer division gives z from 0 to 9 and the remainder x from 0 to 9, so all 200 stand
        // on the floor, two to a spot.
        var fighters = Enumerable.Range(0, 200).Select(i => Fighter(new Vector3(i % 10, 0, i / 20))).ToList();
        world.Step(Frame);

        foreach (var ia in fighters)
        {
            var s = ia.Transform.LocalScale;
            Assert.Equal(s.X, s.Y);
            Assert.Equal(s.X, s.Z);
            Assert.InRange(s.X, 0.8f, 1.2f);
            Assert.InRange(ia.navMeshAgent!.radius, 0.2f, 0.4f);
            Assert.False(ia.navMeshAgent.updateRotation);
        }
        // Independent draws: big bodies with thin agents and small bodies with wide ones both occur.
        Assert.Contains(fighters, f => f.Transform.LocalScale.X > 1.1f && f.navMeshAgent!.radius < 0.25f);
        Assert.Contains(fighters, f => f.Transform.LocalScale.X < 0.9f && f.navMeshAgent!.radius > 0.35f);
        // Sizes must nearly reach both ends of 0.8 to 1.2; a constant or narrow draw would pass
        // the range check but fail here.
        Assert.True(fighters.Min(f => f.Transform.LocalScale.X) < 0.82f && fighters.Max(f => f.Transform.LocalScale.X) > 1.18f);
    }

    [Fact]
    public void A_fighter_walks_to_its_target_and_after_the_target_is_cleared_finishes_the_walk_with_its_animator_frozen()
    {
        var world = Room();
        var ia = Fighter(new Vector3(-6, 0, 0));
        var target = new GameObject("Target").Transform;
        target.Position = new Vector3(6, 0, 0);
        ia.target = target;
        for (int i = 0; i < 30; i++) world.Step(Frame);

        var animator = ia.GetComponent<Animator>()!;
        Assert.True(animator.GetFloat(ThirdPersonCharacter.FORWARD) > 0.1f);
        // The driver turned the body toward the walk (+x) by itself.
        Assert.True(ia.Transform.Forward.X > 0.5f, $"facing {ia.Transform.Forward}");

        ia.target = null;
        float forward = animator.GetFloat(ThirdPersonCharacter.FORWARD);
        float turn = animator.GetFloat(ThirdPersonCharacter.TURN);
        // Moved only after it was cleared: a fighter still following it would end near z = 6
        // instead of z = 0.
        target.Position = new Vector3(6, 0, 6);
        // 300 frames are 5 seconds; at the agent speed of 3 that allows 15 units, enough for the
        // 12 from x = -6 to 6.
        for (int i = 0; i < 300; i++) world.Step(Frame);

        Assert.True(Vector3.Distance(ia.Transform.Position, new Vector3(6, 0, 0)) < 0.3f, $"ended at {ia.Transform.Position}");
        Assert.Equal((forward, turn), (animator.GetFloat(ThirdPersonCharacter.FORWARD), animator.GetFloat(ThirdPersonCharacter.TURN)));
    }
}
