/*
 * Checks how much stronger enemies get when a saved level past 30 replays earlier lists. One test
 * hands an enemy straight to StrengthenForReplay and reads the round, life and force; the other
 * launches two fights and reads the enemy each one places. Both set the growth steps on the
 * scene's resources first, since the expected numbers follow from them.
 */
using System.Numerics;
using HatchLab.Combat;
using HatchLab.Engine;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Combat;

/// <summary>Past level 30 the lists of 25 to 29 come round again, each round with stronger enemies.</summary>
public class ReplayRoundTests
{
    /// <summary>
    /// The rows fit a round of (saved - 31) / 5 + 1 past level 30, and 0 up to it: 61 gives 30 / 5
    /// + 1 = 7, so life is 1000 * 1.7 and force 100 * 2.4. In the last row both products exceed an
    /// int and must stop at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1000, 100)]
    [InlineData(30, 0, 1000, 100)]
    [InlineData(31, 1, 1100, 120)]
    [InlineData(35, 1, 1100, 120)]
    [InlineData(36, 2, 1200, 140)]
    [InlineData(61, 7, 1700, 240)]
    [InlineData(int.MaxValue, 429496724, int.MaxValue, int.MaxValue)]
    public void Each_round_of_five_levels_past_30_adds_its_steps_of_life_and_force(int saved, int round, int life, int force)
    {
        using var scene = new SpineScene(savedLevel: saved);
        scene.Resources.replayLifeStep = 0.1f;
        scene.Resources.replayForceStep = 0.2f;
        var enemy = new GameObject("Elite").AddComponent<Enemy>();
        enemy.life = 1000;
        enemy.force = 100;

        scene.Resources.StrengthenForReplay(enemy);

        Assert.Equal(round, scene.Resources.GetReplayRound());
        Assert.Equal(life, enemy.life);
        Assert.Equal(force, enemy.force);
    }

    [Fact]
    public void Every_fight_of_a_round_places_copies_grown_from_the_template_which_itself_stays_as_it_was()
    {
        // Level 36 plays the list of 26 in its second round.
        using var scene = new FightScene(savedLevel: 36);
        scene.Spine.Resources.replayLifeStep = 0.1f;
        scene.Spine.Resources.replayForceStep = 0.1f;
        var template = GameObject.CreateTemplate("Elite").AddComponent<Enemy>();
        template.life = 500;
        template.force = 10;
        scene.Spine.Resources.enemyListLevel26.Add(template);

        // One fight could not show growth leaking into the template: the second would then place
        // 720 life, not 600.
        for (int fight = 0; fight < 2; fight++)
        {
            scene.Creature(new Vector3(-8, 0, 0), life: 100000, force: 0);
            scene.Launch();

            var placed = Assert.Single(scene.Manager.enemies);
            Assert.Equal(600, placed.initialLife);
            Assert.Equal(12, placed.force);
            scene.Manager.CleanFight();
            scene.Step();
        }
        Assert.Equal(500, template.life);
        Assert.Equal(10, template.force);
    }
}
