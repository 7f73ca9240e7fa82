/*
 * Spawns shipped fighters in a LabScene, lets one land a single punch on a Grunt and checks both
 * the damage and the recorded sound. PunchDamage is called directly, so no attack animation has to
 * reach its impact frame.
 */
using System.Numerics;
using HatchLab.Combat;
using HatchLab.Engine;
using HatchLab.Engine.Content;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Combat;

/// <summary>What an impact frame sounds like for each kind of fighter of the shipped templates.</summary>
public sealed class ImpactSoundTests : IDisposable
{
    private readonly LabScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private Creature Spawn(string template, Vector3 at)
    {
        var copy = EngineObject.Instantiate(Assets.Load<GameObject>("Templates/Creatures/" + template)!, at, Quaternion.Identity);
        return copy.GetComponent<Creature>()!;
    }

    [Theory]
    [InlineData("Robot", new[] { "Laser" })]
    [InlineData("ForceHuman", new[] { "Kick1", "Kick2" })]
    [InlineData("Titan", new[] { "Kick1", "Kick2" })]
    public void A_robot_fires_its_laser_and_every_other_fighter_kicks(string template, string[] sounds)
    {
        var fighter = Spawn(template, new Vector3(30, 0, 30));
        var enemy = EngineObject.Instantiate(Assets.Load<GameObject>("Templates/Enemies/Grunt")!, new Vector3(31, 0, 30), Quaternion.Identity).GetComponent<Enemy>()!;
        _scene.Step(2);
        fighter.currentEnemy = enemy;
        int life = enemy.life;
        // Cleared after the spawning frames, so that only sounds from the punch onwards are
        // counted.
        _scene.Sounds.Clear();

        fighter.PunchDamage(1);
        _scene.Step();

        Assert.Equal(life - fighter.force, enemy.life);
        // Exactly one of the three impact sounds may play; other sounds are ignored. Where two
        // kicks are listed, either one will do.
        var played = Assert.Single(_scene.Sounds, s => s is "Laser" or "Kick1" or "Kick2");
        Assert.Contains(played, sounds);
    }
}
