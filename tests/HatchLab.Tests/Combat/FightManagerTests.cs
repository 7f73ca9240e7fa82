/*
 * Checks the course of a whole fight: launching, targeting, winning, losing, stalling and being
 * cleaned away. Most tests place both sides with Sides or the scene's factories, call Launch to
 * wait out the queue and start delays, then kill fighters directly with TakeDamage. A loss shows
 * in the same frame, while a win is announced after a delay, so several tests act inside that gap
 * or clean the fight away and check that nothing pending reaches the next attempt. The fighters
 * have no navigation unless a test adds it, so they do not close in on each other by themselves.
 */
using System.Numerics;
using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Diagnostics;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Combat;

public sealed class FightManagerTests : IDisposable
{
    private readonly FightScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private FightManager Manager => _scene.Manager;

    /// <summary>
    /// Enemies go straight into the manager's list, but creatures are only placed in the world and
    /// join by walking to the queue, which takes a second. A test that needs them in the fight must
    /// therefore call Launch afterwards. The sides stand 18 units apart along X, with two units
    /// between neighbours along Z.
    /// </summary>
    private (List<Creature> Creatures, List<Enemy> Enemies) Sides(int creatures, int enemies, int life = 100)
    {
        var c = Enumerable.Range(0, creatures).Select(i => _scene.Creature(new Vector3(-8, 0, i * 2), life: life)).ToList();
        var e = Enumerable.Range(0, enemies).Select(i => _scene.Enemy(new Vector3(10, 0, i * 2), life: life)).ToList();
        Manager.enemies.AddRange(e);
        return (c, e);
    }

    [Fact]
    public void The_last_enemy_down_cheers_the_creatures_at_once_and_wins_three_seconds_later()
    {
        var (creatures, enemies) = Sides(2, 1);
        _scene.Launch();

        enemies[0].TakeDamage(1000);

        Assert.All(creatures, c => Assert.True(c.thirdPersonCharacter!.m_Animator!.GetBool(ThirdPersonCharacter.WIN)));
        Assert.All(creatures, c => Assert.Null(c.currentEnemy));
        // The two waits close in on the three-second delay from both sides: still playing at about
        // 2.95 seconds, won by 3.05.
        _scene.StepSeconds(2.95f);
        Assert.Equal(Game.States.Playing, _scene.Game.state);
        _scene.StepSeconds(0.1f);
        Assert.Equal(Game.States.Win, _scene.Game.state);
        Assert.Equal(2, _scene.Spine.Level);
    }

    [Fact]
    public void The_last_creature_down_loses_in_the_same_frame_and_the_enemies_cheer()
    {
        var (creatures, enemies) = Sides(1, 2);
        _scene.Launch();

        creatures[0].TakeDamage(1000);

        // Read without stepping a frame: unlike a win, a loss has no delay.
        Assert.Equal(Game.States.Lose, _scene.Game.state);
        Assert.All(enemies, e => Assert.True(e.thirdPersonCharacter!.m_Animator!.GetBool(ThirdPersonCharacter.WIN)));
        Assert.Equal(1, _scene.Spine.Level);
    }

    [Fact]
    public void An_enemy_death_retargets_every_creature_even_those_whose_enemy_lives()
    {
        var (creatures, enemies) = Sides(20, 3);
        _scene.Launch();
        // All twenty aim at an enemy that survives, so any change of target below comes from the
        // retargeting and not from having lost their own enemy.
        foreach (var c in creatures) c.currentEnemy = enemies[0];

        enemies[1].TakeDamage(1000);

        Assert.All(creatures, c => Assert.True(c.currentEnemy == enemies[0] || c.currentEnemy == enemies[2]));
        // Which survivor each creature gets is left open; one of them moving to the third enemy is
        // enough to prove that living targets are replaced as well.
        Assert.Contains(creatures, c => c.currentEnemy == enemies[2]);
    }

    [Fact]
    public void A_creature_death_retargets_every_enemy_onto_the_creatures_left()
    {
        var (creatures, enemies) = Sides(2, 6);
        _scene.Launch();

        creatures[0].TakeDamage(1000);

        // One creature is left, so the new target is certain for all six enemies.
        Assert.All(enemies, e => Assert.Same(creatures[1], e.currentCreature));
    }

    [Fact]
    public void A_creature_queued_during_the_fight_joins_it_at_the_next_retargeting()
    {
        var (creatures, enemies) = Sides(1, 2);
        _scene.Launch();
        // Created after the launch, so it has missed the moment when the queued creatures entered
        // the fight. The wait lets it reach the queue, where it counts among the manager's
        // creatures but does not fight yet.
        var late = _scene.Creature(new Vector3(-8, 0, 10));
        _scene.StepSeconds(1.05f);
        Assert.Contains(late, Manager.creatures);
        Assert.False(late.isInFight);

        // Two enemies are needed: this death triggers the retargeting, and the other enemy keeps
        // the fight going and is the one target left.
        enemies[0].TakeDamage(1000);

        Assert.True(late.isInFight);
        Assert.Same(enemies[1], late.currentEnemy);
    }

    [Fact]
    public void Creatures_beyond_the_arena_positions_keep_their_queue_slot_until_the_fight_starts()
    {
        // Leaves two arena positions for three creatures. The start delay is raised to two seconds
        // so that the targets can be checked both during it and after it.
        _scene.Zone.playerTargets.RemoveRange(2, 8);
        Manager.timeBeforeStartFight = 2f;
        var c = Enumerable.Range(0, 3).Select(i => _scene.Creature(new Vector3(-8, 0, i * 2))).ToList();
        var ias = c.Select(x => x.ia = x.GameObject.AddComponent<IA>()).ToList();
        Manager.enemies.Add(_scene.Enemy(new Vector3(10, 0, 0)));
        _scene.StepSeconds(1.05f);
        Manager.InitializeFight();
        _scene.StepSeconds(1.05f);

        Assert.Same(_scene.Zone.playerTargets[0], ias[0].target);
        Assert.Same(_scene.Zone.playerTargets[1], ias[1].target);
        // The third creature finds no arena position and must still be heading for its own queue
        // slot.
        Assert.Same(_scene.Queue.stackList[2], ias[2].target);

        // Brings the time since the launch to about 2.05 seconds, past the delay. Once the fight
        // runs, the creature without a position goes for the enemy like the others.
        _scene.StepSeconds(1f);
        Assert.Same(Manager.enemies[0].Transform, ias[2].target);
    }

    [Fact]
    public void No_target_is_given_from_an_empty_side()
    {
        // Both sides are empty in a new scene, and the answer must be null, not an exception from
        // picking out of an empty list.
        Assert.Null(Manager.GetEnemyTarget());
        Assert.Null(Manager.GetCreatureTarget());
    }

    [Fact]
    public void A_fight_where_nobody_lands_a_hit_for_ninety_seconds_is_lost_and_the_log_says_why()
    {
        using var log = new LogCapture();
        Sides(1, 1);
        _scene.Launch();

        // Launch already ran about 0.05 seconds into the fight, so this check falls just short of
        // ninety seconds and the next wait just beyond it.
        _scene.StepSeconds(89f);
        Assert.Equal(Game.States.Playing, _scene.Game.state);
        _scene.StepSeconds(1.1f);

        Assert.Equal(Game.States.Lose, _scene.Game.state);
        Assert.Contains(log.Sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("cannot reach"));
    }

    [Fact]
    public void Hits_keep_a_slow_fight_going_past_ninety_seconds()
    {
        // Twelve rounds of ten seconds make 120, well past the limit, but no gap between hits
        // comes near ninety. The large life keeps those hits from ending the fight.
        var (creatures, enemies) = Sides(1, 1, life: 10000);
        _scene.Launch();
        for (int i = 0; i < 12; i++)
        {
            _scene.StepSeconds(10f);
            enemies[0].TakeDamage(1);
        }
        Assert.Equal(Game.States.Playing, _scene.Game.state);
    }

    [Fact]
    public void The_layout_is_lit_for_the_fight_and_cleaning_it_destroys_both_sides_empties_the_queue_and_puts_the_light_out()
    {
        var light = _scene.Zone.GameObject.AddComponent<HatchLab.Engine.Rendering.SceneLighting>();
        // Switched off first, so that finding it lit after the launch can only be the fight's
        // doing.
        light.Enabled = false;
        _scene.Zone.lighting = light;
        var (creatures, enemies) = Sides(2, 2);
        _scene.Launch();
        Assert.True(light.Enabled);

        Manager.CleanFight();
        _scene.Step();

        Assert.False(light.Enabled);

        Assert.Empty(Manager.enemies);
        Assert.Empty(_scene.Queue.creatures);
        Assert.All(creatures, c => Assert.False(c.IsPresent()));
        Assert.All(enemies, e => Assert.False(e.IsPresent()));
    }

    [Fact]
    public void A_second_launch_before_the_fight_is_cleaned_away_starts_nothing_and_a_cleaned_fight_never_starts_late()
    {
        var grunt = GameObject.CreateTemplate("Grunt").AddComponent<Enemy>();
        // These enemies come from the level's list rather than being added by hand, so a launch
        // that wrongly ran twice would show as four enemies instead of two.
        _scene.Spine.Resources.enemyListLevel1.AddRange([grunt, grunt]);
        _scene.Creature(new Vector3(-8, 0, 0));
        _scene.StepSeconds(Creature.QUEUE_DELAY + 0.05f);

        Manager.InitializeFight();
        Manager.InitializeFight();
        Assert.Equal(2, Manager.enemies.Count);
        _scene.StepSeconds(Manager.timeBeforeStartFight + 0.05f);
        Assert.True(Manager.IsFighting);
        // The calls above repeat the launch during the start delay; this one repeats it while the
        // fight is running.
        Manager.InitializeFight();
        Assert.Equal(2, Manager.enemies.Count);

        // Launched, then cleaned away before its start delay ran out (the level ended behind an advertisement).
        Manager.CleanFight();
        // Cleaning emptied the queue, so each new launch needs a fresh creature that has had time
        // to reach it.
        _scene.Creature(new Vector3(-8, 0, 0));
        _scene.StepSeconds(Creature.QUEUE_DELAY + 0.05f);
        Manager.InitializeFight();
        Manager.CleanFight();
        // Waits past the moment at which the cancelled launch would have started its fight.
        _scene.StepSeconds(Manager.timeBeforeStartFight + 0.05f);
        Assert.False(Manager.IsFighting);

        // The next launch fights again.
        _scene.Creature(new Vector3(-8, 0, 0));
        _scene.Launch();
        Assert.True(Manager.IsFighting);
        Assert.Equal(2, Manager.enemies.Count);
    }

    /// <summary>The lose screen's Retry, then Play on the home screen: the next attempt of the same level.</summary>
    private void RetryAndPlay()
    {
        Manager.CleanFight();
        _scene.Queue.CleanLaboratory();
        _scene.Game.state = Game.States.Home;
        _scene.Spine.Play();
        Assert.Equal(Game.States.Playing, _scene.Game.state);
    }

    [Fact]
    public void A_meteor_that_kills_the_last_enemy_after_the_last_creature_fell_wins_neither_this_attempt_nor_the_next()
    {
        var caster = _scene.Creature(new Vector3(-8, 0, 0), skill: SkillType.Meteorite);
        var enemy = _scene.Enemy(new Vector3(10, 0, 0), life: 30);
        Manager.enemies.Add(enemy);
        _scene.Launch();

        // The order matters: the meteor is cast first, then the caster's death loses the fight
        // while the meteor is still in the air. It goes on to kill the enemy after the result is
        // settled.
        caster.skillManager!.EnableMeteoriteSkill();
        caster.TakeDamage(1000);
        Assert.Equal(Game.States.Lose, _scene.Game.state);
        _scene.StepSeconds(SkillManager.FALL_SECONDS + 0.05f);
        Assert.True(enemy.IsDead);

        RetryAndPlay();
        // Waits longer than the win delay inside the new attempt, so a win scheduled by that late
        // kill would have shown by now and raised the level.
        _scene.StepSeconds(FightManager.WIN_DELAY + 0.5f);
        Assert.Equal(Game.States.Playing, _scene.Game.state);
        Assert.Equal(1, _scene.Spine.Level);
    }

    [Fact]
    public void A_won_fight_cleaned_away_before_its_win_is_announced_leaves_no_win_for_the_next_attempt()
    {
        var (_, enemies) = Sides(1, 1);
        _scene.Launch();

        enemies[0].TakeDamage(1000);
        // Stops one second into the three-second win delay. The wait after the retry reaches four
        // seconds from the kill, so a countdown that outlived the cleaning would have fired.
        _scene.StepSeconds(1f);
        RetryAndPlay();
        _scene.StepSeconds(FightManager.WIN_DELAY);

        Assert.Equal(Game.States.Playing, _scene.Game.state);
        Assert.Equal(1, _scene.Spine.Level);
    }

    [Fact]
    public void The_last_creature_falling_while_the_win_is_on_its_way_does_not_turn_it_into_a_loss()
    {
        var (creatures, enemies) = Sides(1, 1);
        _scene.Launch();

        enemies[0].TakeDamage(1000);
        // With no enemy left the win is already pending. In any other fight the death of the last
        // creature loses at once, so the state must still be playing here.
        creatures[0].TakeDamage(1000);
        Assert.Equal(Game.States.Playing, _scene.Game.state);
        _scene.StepSeconds(FightManager.WIN_DELAY + 0.05f);

        Assert.Equal(Game.States.Win, _scene.Game.state);
        Assert.Equal(2, _scene.Spine.Level);
    }

    [Fact]
    public void A_meteor_still_falling_when_its_fight_is_cleaned_away_hurts_nobody_of_the_next_fight()
    {
        var caster = _scene.Creature(new Vector3(-8, 0, 0), skill: SkillType.Meteorite);
        Manager.enemies.Add(_scene.Enemy(new Vector3(10, 0, 0), life: 1000));
        _scene.Launch();

        caster.skillManager!.EnableMeteoriteSkill();
        Manager.CleanFight();
        // Stands exactly where the meteor's first target stood, so a hit that still landed there
        // would cost it life.
        var next = _scene.Enemy(new Vector3(10, 0, 0), life: 100);
        Manager.enemies.Add(next);
        _scene.StepSeconds(SkillManager.FALL_SECONDS + 0.05f);

        Assert.Equal(100, next.life);
        // The falling object itself must also be destroyed or put away, not left visible in the
        // arena.
        Assert.DoesNotContain(_scene.World.Roots, r => r.Name == "ForcePower" && !r.IsDestroyed && r.ActiveSelf);
    }

    [Fact]
    public void The_level_enemies_take_the_layout_positions_in_list_order()
    {
        var grunt = GameObject.CreateTemplate("Grunt").AddComponent<Enemy>();
        var boss = GameObject.CreateTemplate("Boss").AddComponent<Enemy>();
        // The boss sits between two grunts, so a reordered list would show in the names. Index 1
        // must then stand on the second layout position, at Z 2.
        _scene.Spine.Resources.enemyListLevel1.AddRange([grunt, boss, grunt]);
        _scene.Creature(new Vector3(-8, 0, 0));
        int poofs = _scene.Effects("Poof");
        _scene.Launch();

        Assert.Equal(new[] { "Grunt", "Boss", "Grunt" }, Manager.enemies.Select(e => e.Name));
        for (int i = 0; i < 3; i++) Assert.Equal(_scene.Zone.enemyTargets[i].Position, Manager.enemies[i].Transform.Position);
        Assert.Equal(poofs + 3, _scene.Effects("Poof"));
    }
}
