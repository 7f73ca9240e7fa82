/*
 * Drives the skills of creatures in a small fight scene and checks their damage, healing,
 * freezing, timing and the effect objects they leave behind. Most tests set up through Fight, fire
 * the skill by hand instead of waiting for its charge, then step the scene's clock just short of
 * or just past a moment that matters. Effects are followed by counting live root objects by name.
 * Where a skill draws random numbers and the count matters, the test seeds Rand right before the
 * cast.
 */
using System.Numerics;
using HatchLab.Combat;
using HatchLab.Engine;
using HatchLab.Engine.Randomness;

namespace HatchLab.Tests.Combat;

public sealed class SkillTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no fight, effect or enemy
    /// carries over from one to the next; Dispose closes the scene afterwards.
    /// </summary>
    private readonly FightScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Puts two creatures 18 units from a row of enemies and launches the fight; the enemies have
    /// to be in the manager's list before Launch. The returned enemy list is separate from the
    /// manager's, so an enemy that dies and leaves the manager's list can still be inspected here.
    /// </summary>
    private (Creature Caster, List<Creature> Creatures, List<Enemy> Enemies) Fight(SkillType skill, int enemies = 2, int enemyLife = 1000)
    {
        var caster = _scene.Creature(new Vector3(-8, 0, 0), skill: skill);
        var other = _scene.Creature(new Vector3(-8, 0, 2));
        var e = Enumerable.Range(0, enemies).Select(i => _scene.Enemy(new Vector3(10, 0, i * 2), life: enemyLife)).ToList();
        _scene.Manager.enemies.AddRange(e);
        _scene.Launch();
        return (caster, [caster, other], e);
    }

    /// <summary>
    /// Sees root objects only, so an effect parented to something else is not counted; destroyed
    /// ones that are still listed are left out.
    /// </summary>
    private int FreeCopies(string effect) => _scene.World.Roots.Count(r => r.Name == effect && !r.IsDestroyed);

    /// <summary>
    /// A cast is noticed by the drop in the first enemy's life, so anything else that hurt it would
    /// add to the count. With at least 9.8 s to the first cast and 10 s between casts, a third
    /// could not come before 29.8 s, which is why 25 s must show exactly two.
    /// </summary>
    [Fact]
    public void A_skill_fires_after_about_ten_seconds_of_fighting_and_again_about_every_ten()
    {
        var (_, _, enemies) = Fight(SkillType.Heal);
        var fired = new List<float>();
        int life = enemies[0].life;
        for (int frame = 0; frame < 60 * 25; frame++)
        {
            _scene.Step();
            if (enemies[0].life == life) continue;
            fired.Add(frame * FightScene.Frame);
            life = enemies[0].life;
        }

        Assert.Equal(2, fired.Count);
        // Counted from a frame after the fight began.
        Assert.InRange(fired[0], 9.8f, 12f);
        Assert.InRange(fired[1] - fired[0], 10f, 12f);
    }

    [Fact]
    public void Heal_lifts_every_creature_by_twenty_and_hurts_every_enemy_by_ten()
    {
        var (caster, creatures, enemies) = Fight(SkillType.Heal);

        caster.skillManager!.EnableHealSkill();

        Assert.All(creatures, c => Assert.Equal(120, c.life));
        Assert.All(enemies, e => Assert.Equal(990, e.life));
        Assert.Equal(1, FreeCopies("LifePower"));
        // The glow has to outlive the cast itself and be gone just after two seconds.
        _scene.StepSeconds(2.05f);
        Assert.Equal(0, FreeCopies("LifePower"));
    }

    [Fact]
    public void A_meteor_lands_a_second_later_and_its_first_kill_does_not_spare_the_other_enemies()
    {
        var (caster, _, enemies) = Fight(SkillType.Meteorite, enemies: 3, enemyLife: 100);
        // A meteor deals 40, so this enemy dies from exactly one hit. Its death takes it out of
        // the manager's list while the same blast is still being dealt out, and the two behind it
        // must each drop from 100 to 60 all the same.
        enemies[0].life = 40;

        caster.skillManager!.EnableMeteoriteSkill();
        Assert.Equal(new Vector3(-8, 10, 0), _scene.World.Roots.Single(r => r.Name == "ForcePower").Transform.Position);
        _scene.StepSeconds(0.95f);
        Assert.All(enemies, e => Assert.True(e.life >= 40));
        _scene.StepSeconds(0.1f);

        Assert.True(enemies[0].IsDead);
        Assert.Equal(new[] { 60, 60 }, enemies.Skip(1).Select(e => e.life));
        Assert.Equal(new[] { enemies[1], enemies[2] }, _scene.Manager.enemies);
        Assert.Equal(0, FreeCopies("ForcePower"));
        Assert.Equal(1, _scene.Effects("ForcePowerExplosion"));
    }

    public static readonly TheoryData<SkillType, string> Showers = new()
    {
        { SkillType.HealMeteorite, "ForceLifePower" },
        { SkillType.FreezeHeal, "SpeedLifePower" },
    };

    /// <summary>
    /// Each meteor carries the integer share, so the remainder is lost: with three, 10 / 3 = 3
    /// heals 9 in all and 20 / 3 = 6 deals 18; with four, 10 / 4 = 2 heals only 8 while 20 / 4 = 5
    /// still deals the full 20.
    /// </summary>
    [Theory]
    [MemberData(nameof(Showers))]
    public void A_shower_of_n_meteors_splits_ten_heal_and_twenty_damage_by_n_rounding_down(SkillType skill, string meteor)
    {
        var expected = new Dictionary<int, (int Heal, int Damage)> { [2] = (10, 20), [3] = (9, 18), [4] = (8, 20), [5] = (10, 20) };
        var (caster, creatures, enemies) = Fight(skill);
        var seen = new HashSet<int>();
        // The number of meteors is random, so seeds are tried until two, three, four and five have
        // all turned up; the check after the loop fails if 59 seeds did not bring them.
        for (int seed = 1; seed < 60 && seen.Count < 4; seed++)
        {
            // Life is put back before each shower, so the totals below belong to this one alone.
            foreach (var c in creatures) c.life = 100;
            foreach (var e in enemies) e.life = 1000;
            Rand.Seed(seed);
            caster.skillManager!.EnableSkill();
            var falling = _scene.World.Roots.Where(r => r.Name == meteor && !r.IsDestroyed).ToList();
            int n = falling.Count;
            Assert.InRange(n, 2, 5);
            for (int k = 0; k < n; k++)
            {
                var offset = falling[k].Transform.Position - caster.Transform.Position;
                // Each further meteor starts one unit higher than the one before, yet all of them
                // must have landed 1.05 s after the cast.
                Assert.Equal(10 + k, offset.Y, 3);
                Assert.InRange(offset.X, -1f, 2f);
                Assert.InRange(offset.Z, -2f, 1f);
                Assert.Equal(MathF.Round(offset.X), offset.X, 3);
            }
            _scene.StepSeconds(1.05f);
            Assert.All(creatures, c => Assert.Equal(100 + expected[n].Heal, c.life));
            Assert.All(enemies, e => Assert.Equal(1000 - expected[n].Damage, e.life));
            seen.Add(n);
            // Let the freezes of the last shower run out before the next one.
            _scene.StepSeconds(3.1f);
        }
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void An_enemy_killed_by_the_first_meteor_of_a_shower_is_not_hit_again_and_the_others_take_every_meteor()
    {
        var (caster, _, enemies) = Fight(SkillType.FreezeMeteorite, enemies: 2, enemyLife: 1000);
        // The weakest share is 20 / 5 = 4, so 3 life falls to the first meteor whatever number the
        // seed gives.
        enemies[0].life = 3;
        int poofs = _scene.Effects("Poof");

        Rand.Seed(3);
        caster.skillManager!.EnableFreezeMeteoriteSkill();
        int n = _scene.World.Roots.Count(r => r.Name == "ForceSpeedPower" && !r.IsDestroyed);
        _scene.StepSeconds(1.05f);

        Assert.True(enemies[0].IsDead);
        Assert.Equal(poofs + 1, _scene.Effects("Poof"));
        // Integer division again: three meteors would leave 1000 - 3 * 6 = 982, not 980.
        Assert.Equal(1000 - n * (20 / n), enemies[1].life);
        Assert.True(enemies[1].IsFrozen);
        // One marker over each enemy however many meteors froze it; the one that fell to the first meteor got its
        // marker from that meteor too.
        Assert.Equal(2, FreeCopies("SpeedPower"));
        // The freeze markers shrink away 2.5 s after they appear.
        _scene.StepSeconds(3.1f);
        Assert.Equal(0, FreeCopies("SpeedPower"));
    }

    [Fact]
    public void An_enemy_frozen_again_by_a_second_shower_keeps_one_marker_that_ends_after_the_later_freeze()
    {
        var (caster, _, enemies) = Fight(SkillType.FreezeHeal, enemies: 2);

        Rand.Seed(3);
        caster.skillManager!.EnableSkill();
        _scene.StepSeconds(1.05f);
        var markers = _scene.World.Roots.Where(r => r.Name == "SpeedPower" && !r.IsDestroyed).ToList();
        Assert.Equal(2, markers.Count);
        Assert.All(enemies, e => Assert.True(e.IsFrozen));
        // The second shower lands 1.5 s after the first, while the enemies are still frozen.
        _scene.StepSeconds(0.45f);
        // Moved between the showers to show that the second freeze brings the existing marker to
        // the enemy's new place, two units above it, instead of leaving it where the first one put
        // it.
        enemies[0].Transform.Position += new Vector3(0, 0, 1);
        caster.skillManager.EnableSkill();
        _scene.StepSeconds(1.05f);

        Assert.Equal(markers, _scene.World.Roots.Where(r => r.Name == "SpeedPower" && !r.IsDestroyed));
        Assert.Equal(enemies[0].Transform.Position + new Vector3(0, 2, 0), markers[0].Transform.Position);
        // The first freeze's shrink would have begun 2.5 s after it; the later one's holds the marker up a second more.
        _scene.StepSeconds(1.5f);
        // About 4.05 s after the first cast: the first freeze's shrink would have begun near 3.5
        // s, the second's is due near 5 s. The freeze itself is already over, so the marker
        // outlasts it.
        Assert.All(markers, m => Assert.Equal(Vector3.One, m.Transform.LocalScale));
        Assert.All(enemies, e => Assert.False(e.IsFrozen));
        _scene.StepSeconds(1.6f);
        Assert.Equal(0, FreeCopies("SpeedPower"));
    }

    [Fact]
    public void A_marker_left_by_a_fallen_caster_goes_with_it_while_one_a_later_caster_took_over_stays_its_time()
    {
        // With a single enemy, both casters' random picks must fall on the same one, so the second
        // cast takes over the first one's marker.
        var (caster, _, enemies) = Fight(SkillType.Freeze, enemies: 1);
        var second = _scene.Creature(new Vector3(-8, 0, 4), skill: SkillType.Freeze);
        _scene.Step();

        caster.skillManager!.EnableFreezeSkill();
        _scene.StepSeconds(1f);
        second.skillManager!.EnableFreezeSkill();
        Assert.Equal(1, FreeCopies("SpeedPower"));
        caster.Dead();
        // The marker now belongs to the second caster, whose freeze is two seconds old, still
        // short of the 2.5 s at which markers shrink. The first caster's death must not take it
        // away.
        _scene.StepSeconds(2f);
        Assert.Equal(1, FreeCopies("SpeedPower"));
        second.Dead();
        _scene.Step();
        Assert.Equal(0, FreeCopies("SpeedPower"));
        Assert.Null(enemies[0].FrostMark.Shown);
    }

    [Fact]
    public void Meteors_of_a_caster_that_falls_while_they_fall_still_land_and_their_markers_go_without_an_error()
    {
        // Opened before the cast so that it also records what is logged after the caster has gone.
        using var log = new HatchLab.Tests.Support.LogCapture();
        var (caster, _, enemies) = Fight(SkillType.FreezeMeteorite, enemies: 3, enemyLife: 1000);

        Rand.Seed(3);
        caster.skillManager!.EnableFreezeMeteoriteSkill();
        int n = _scene.World.Roots.Count(r => r.Name == "ForceSpeedPower" && !r.IsDestroyed);
        caster.Dead();
        _scene.StepSeconds(1.05f);

        Assert.All(enemies, e => Assert.Equal(1000 - n * (20 / n), e.life));
        Assert.All(enemies, e => Assert.True(e.IsFrozen));
        Assert.Equal(0, FreeCopies("SpeedPower"));
        Assert.Equal(0, FreeCopies("ForceSpeedPower"));
        // Runs past the time at which the markers would have shrunk, so a late step that stumbled
        // over a missing caster or marker would show up in the log.
        _scene.StepSeconds(3.1f);
        Assert.DoesNotContain(log.Sink.Entries, e => e.Level >= HatchLab.Engine.Diagnostics.LogLevel.Warning);
    }

    [Theory]
    [InlineData(SkillType.Heal, "LifePower", false)]
    [InlineData(SkillType.Freeze, "SpeedPower", false)]
    [InlineData(SkillType.Heal, "LifePower", true)]
    public void The_glow_of_a_caster_that_falls_or_is_cleaned_away_before_it_fades_goes_with_it(SkillType skill, string effect, bool cleaned)
    {
        var (caster, _, _) = Fight(skill);
        caster.skillManager!.EnableSkill();
        // Proves that the effect was there under this name, so the zero at the end cannot come
        // from a name that matches nothing.
        Assert.Equal(1, FreeCopies(effect));

        _scene.StepSeconds(0.5f);
        if (cleaned) _scene.Manager.CleanFight();
        else caster.Dead();
        _scene.StepSeconds(3.5f);

        Assert.Equal(0, FreeCopies(effect));
    }

    [Fact]
    public void Freeze_stops_one_random_enemy_for_three_seconds_and_hurts_every_enemy_by_ten()
    {
        var (caster, _, enemies) = Fight(SkillType.Freeze, enemies: 3);

        caster.skillManager!.EnableFreezeSkill();

        // The enemy is picked at random, so the test asks how many are frozen and not which.
        Assert.Single(enemies, e => e.IsFrozen);
        Assert.All(enemies, e => Assert.Equal(990, e.life));
        _scene.StepSeconds(3.05f);
        Assert.DoesNotContain(enemies, e => e.IsFrozen);
    }

    [Fact]
    public void A_pulse_freezes_every_enemy_for_two_seconds_throws_it_and_deals_twenty()
    {
        var (caster, _, enemies) = Fight(SkillType.PulseFreeze, enemies: 3);
        // Positions are values, so this list keeps the starting places while the enemies move; it
        // runs in the same order as enemies, which the lookup by index below relies on.
        var before = enemies.Select(e => e.Transform.Position).ToList();

        caster.skillManager!.EnablePulseFreezeSkill();

        Assert.All(enemies, e => Assert.True(e.IsFrozen));
        Assert.All(enemies, e => Assert.Equal(980, e.life));
        _scene.StepSeconds(1.05f);
        Assert.Contains(enemies, e => Vector3.Distance(e.Transform.Position, before[enemies.IndexOf(e)]) > 0.5f);
        _scene.StepSeconds(1f);
        Assert.DoesNotContain(enemies, e => e.IsFrozen);
    }

    [Fact]
    public void The_charge_bar_shows_while_fighting_and_hides_when_no_enemy_is_left()
    {
        var caster = _scene.Creature(new Vector3(-8, 0, 0), skill: SkillType.Heal);
        var bar = new GameObject("Bar").AddComponent<HatchLab.Engine.UI.Slider>();
        bar.maxValue = 100;
        var widget = GameObject.CreateTemplate("HealBar");
        var skill = widget.AddComponent<Skill>();
        var barChild = GameObject.CreateTemplate("Slider");
        barChild.Transform.SetParent(widget.Transform, false);
        skill.sSlideProgression = barChild.AddComponent<HatchLab.Engine.UI.Slider>();
        skill.sSlideProgression.maxValue = 100;
        // The widget has to be in place before the first Step, after which the skill manager's own
        // slider is read. That is why this test builds its fight by hand and does not use Fight,
        // which launches at once.
        caster.skillManager!.Heal = skill;
        var enemy = _scene.Enemy(new Vector3(10, 0, 0), life: 1000);
        _scene.Manager.enemies.Add(enemy);
        _scene.Step();
        var shown = caster.skillManager.sSlideProgression!;
        Assert.False(shown.GameObject.ActiveSelf);

        _scene.Launch();
        _scene.StepSeconds(2f);
        Assert.True(shown.GameObject.ActiveSelf);
        // A charge takes about ten seconds to reach 100, so two seconds give about 20, or slightly
        // less because counting starts a little after the launch.
        Assert.InRange(shown.Value, 15, 20);

        // No Step follows the kill: the bar must be hidden within the TakeDamage call that removes
        // the last enemy.
        enemy.TakeDamage(1000);
        Assert.False(shown.GameObject.ActiveSelf);
    }
}
