/*
 * Exercises a creature inside the small arena that FightScene builds: taking damage and healing,
 * impact frames, playback speed, damage numbers and queueing. xUnit makes a new instance of the
 * class for each test, so each one gets its own scene and disposes of it afterwards. A test places
 * fighters by hand, steps the fixed clock so that they start, then calls the creature directly and
 * reads back its fields, its life bar or the labels in the game's trash container. Tests that need
 * a running fight put enemies in the manager's list first and then call Launch.
 */
using System.Numerics;
using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Engine.Rendering;
using HatchLab.Engine;

namespace HatchLab.Tests.Combat;

public sealed class CreatureTests : IDisposable
{
    /// <summary>
    /// Three slots rather than the default nine, so that a fourth creature finds the queue full.
    /// </summary>
    private readonly FightScene _scene = new(slots: 3);

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Two_hits_that_each_kill_in_the_same_frame_kill_once()
    {
        var a = _scene.Creature(new Vector3(0, 0, 0), life: 30);
        // The second creature keeps its side alive. With only one, the first kill would lose the
        // level and the state would no longer be Playing.
        var b = _scene.Creature(new Vector3(0, 0, 2), life: 30);
        var enemy = _scene.Enemy(new Vector3(1, 0, 0));
        _scene.Manager.enemies.Add(enemy);
        _scene.Launch();
        // Counted after the launch and compared as a difference, because a launch can leave poofs
        // of its own in the trash.
        int poofs = _scene.Effects("Poof");

        a.TakeDamage(30);
        // The second hit comes before any frame has run, while the dead creature's object can
        // still be called. It must add no second poof and leave the other creature alone in the
        // list.
        a.TakeDamage(30);

        Assert.Equal(poofs + 1, _scene.Effects("Poof"));
        Assert.Equal(new[] { b }, _scene.Manager.creatures);
        Assert.Equal(Game.States.Playing, _scene.Game.state);
        _scene.Step();
        Assert.False(a.IsPresent());
    }

    [Fact]
    public void A_heal_at_full_life_raises_life_above_the_initial_one_with_the_bar_full()
    {
        var c = _scene.Creature(Vector3.Zero, life: 100);
        // Fighters start on the frame after they are made, so the heal waits for one step.
        _scene.Step();

        // A heal is negative damage: 100 - (-20) = 120. The initial life stays 100, so the bar
        // would stand at 1.2 if it were not held at 1, while the text shows the real 120.
        c.TakeDamage(-20);

        Assert.Equal((120, 100), (c.life, c.initialLife));
        Assert.Equal(1f, c.sliderLife!.Value);
        Assert.Equal("120", c.tLifeQuantity!.text);
        // A heal shows no damage number.
        Assert.DoesNotContain(_scene.World.Roots.Concat(Children(_scene.Game.trash!)), o => o.GetComponent<WorldText>() is { } t && t.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Walks direct children only, which is enough here because labels hang straight under the
    /// trash container. Inactive children are included, so callers filter on ActiveSelf when they
    /// want visible ones.
    /// </summary>
    private static IEnumerable<GameObject> Children(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++) yield return t.GetChild(i).GameObject;
    }

    /// <summary>
    /// With force 12, a factor of 3 gives 36, and a factor of 0 is taken as 1 and gives 12. An
    /// enemy's factor of 0 deals nothing instead, so the two rules must not be merged.
    /// </summary>
    [Theory]
    [InlineData(0, 12)]
    [InlineData(1, 12)]
    [InlineData(3, 36)]
    public void An_impact_frame_deals_force_times_its_factor_with_zero_counting_as_one(int factor, int damage)
    {
        var c = _scene.Creature(Vector3.Zero, force: 12);
        var e = _scene.Enemy(new Vector3(1, 0, 0), life: 200);
        _scene.Step();
        // Without a current enemy an impact frame must pass harmlessly, so the bystander keeps its
        // 200.
        c.PunchDamage(factor);
        Assert.Equal(200, e.life);

        c.currentEnemy = e;
        c.PunchDamage(factor);
        Assert.Equal(200 - damage, e.life);
    }

    /// <summary>
    /// The quarter is a whole-number division: speed 3 gives 0, so the animation stands still, and
    /// speed 8 gives 2. The checks at about 0.9 and 1.05 seconds bracket the one-second delay after
    /// which full speed applies.
    /// </summary>
    [Theory]
    [InlineData(3, 0f, 3f)]
    [InlineData(8, 2f, 8f)]
    public void A_hatched_creature_plays_at_a_quarter_of_its_speed_until_it_walks_to_the_queue(int speed, float first, float after)
    {
        var c = _scene.Creature(Vector3.Zero, speed: speed, auto: false);
        var animator = c.thirdPersonCharacter!.m_Animator!;
        _scene.Step();
        Assert.Equal(first, animator.Speed);
        _scene.StepSeconds(0.9f);
        Assert.Equal(first, animator.Speed);
        _scene.StepSeconds(0.15f);
        Assert.Equal(after, animator.Speed);
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(-5, null)]
    [InlineData(12, "-12")]
    public void Damage_numbers_show_only_for_damage(int damage, string? shown)
    {
        var c = _scene.Creature(new Vector3(3, 0, 4));
        _scene.Step();

        c.SpawnDamageText(damage);

        // The trash holds effects as well as labels, and labels that were put away stay there
        // inactive, so both are filtered out.
        var labels = Children(_scene.Game.trash!).Select(o => o.GetComponent<WorldText>()).Where(t => t is not null && t.GameObject.ActiveSelf).ToList();
        if (shown is null)
        {
            Assert.Empty(labels);
            return;
        }
        var label = Assert.Single(labels)!;
        Assert.Equal(shown, label.text);
        // Two units up, a little to one side so numbers landing together do not print over each other.
        Assert.Equal((2f, 4f), (label.Transform.Position.Y, label.Transform.Position.Z));
        // Only X varies, by up to half a unit either side of the creature's 3, so it is checked as
        // a range while height and depth are exact.
        Assert.InRange(label.Transform.Position.X, 2.5f, 3.5f);
        // Half a second later the label is put away for the next hit, and reused by it.
        _scene.StepSeconds(0.55f);
        Assert.False(label.GameObject.ActiveSelf);
        // Checking the same label object again proves reuse: a newly made label would leave this
        // one inactive with its old text.
        c.SpawnDamageText(7);
        Assert.True(label.GameObject.ActiveSelf);
        Assert.Equal("-7", label.text);
    }

    [Fact]
    public void A_burst_of_more_numbers_than_the_label_limit_reuses_the_oldest_labels_for_their_full_time()
    {
        var c = _scene.Creature(new Vector3(3, 0, 4));
        _scene.Step();
        // Reads the container afresh at each call and counts inactive labels too, so the total
        // shows how many were ever made in it.
        List<WorldText> Labels() => Children(_scene.Game.trash!).Select(o => o.GetComponent<WorldText>()).OfType<WorldText>().ToList();

        // All numbers land in one frame, so none has expired. Numbers 1 to 5 are overwritten, and
        // 6 up to the limit plus 5 remain.
        for (int i = 1; i <= DamageTexts.MAX_SHOWN + 5; i++) c.SpawnDamageText(i);

        var labels = Labels();
        Assert.Equal(DamageTexts.MAX_SHOWN, labels.Count);
        Assert.All(labels, l => Assert.True(l.GameObject.ActiveSelf));
        // The first five numbers gave their labels to the last five.
        var shown = labels.Select(l => l.text).ToHashSet();
        Assert.DoesNotContain("-5", shown);
        Assert.Contains("-6", shown);
        Assert.Contains("-" + (DamageTexts.MAX_SHOWN + 5), shown);

        // Still at the limit a while later, the next number takes the oldest label: it rises its own half second,
        // not what was left of the earlier number's.
        _scene.StepSeconds(0.3f);
        c.SpawnDamageText(999);
        var late = Assert.Single(Labels(), l => l.text == "-999");
        // The burst is now 0.6 seconds old and past its half second, but the late number is only
        // 0.3 old. It must therefore be the single label still showing.
        _scene.StepSeconds(0.3f);
        Assert.True(late.GameObject.ActiveSelf);
        Assert.Single(Labels(), l => l.GameObject.ActiveSelf);
        // At 0.6 seconds of its own the late number has expired too. The count stays at the limit,
        // so nothing was created beyond it.
        _scene.StepSeconds(0.3f);
        Assert.False(late.GameObject.ActiveSelf);
        Assert.Equal(DamageTexts.MAX_SHOWN, Labels().Count);
    }

    [Fact]
    public void Labels_made_ahead_at_the_fight_launch_serve_a_full_burst_and_are_made_again_after_a_sweep()
    {
        var c = _scene.Creature(new Vector3(3, 0, 4));
        _scene.Step();
        List<WorldText> Labels() => Children(_scene.Game.trash!).Select(o => o.GetComponent<WorldText>()).OfType<WorldText>().ToList();

        // Launching is what fills the container: a full set of labels exists before any hit,
        // switched off until a number needs one.
        _scene.Manager.InitializeFight();
        var ready = Labels();
        Assert.Equal(DamageTexts.MAX_SHOWN, ready.Count);
        Assert.All(ready, l => Assert.False(l.GameObject.ActiveSelf));

        // Three still rise when the labels are readied again: they come back once put away, each label once.
        for (int i = 1; i <= 3; i++) c.SpawnDamageText(i);
        // The risk is a label counted as ready twice, once by this call and once when it finishes
        // rising. Two numbers of the next burst would then share it.
        DamageTexts.Prewarm();
        // Longer than the half second a number is shown, so the three rising labels are back
        // before the burst asks for all of them.
        _scene.StepSeconds(0.6f);
        for (int i = 1; i <= DamageTexts.MAX_SHOWN; i++) c.SpawnDamageText(i);
        var shown = Labels();
        Assert.Equal(ready.ToHashSet(), shown.ToHashSet());
        Assert.All(shown, l => Assert.True(l.GameObject.ActiveSelf));
        // As many different texts as labels means that no label was handed out twice in the burst.
        Assert.Equal(DamageTexts.MAX_SHOWN, shown.Select(l => l.text).Distinct().Count());

        // A reset sweeps the labels away with the trash; the next launch makes a full set in the new container.
        _scene.Game.ClearTrash();
        // The helper looks up the trash after this step, so the count covers the new container and
        // not labels that were swept away.
        _scene.Step();
        DamageTexts.Prewarm();
        Assert.Equal(DamageTexts.MAX_SHOWN, Labels().Count);
    }

    [Fact]
    public void A_creature_finding_every_slot_taken_stands_aside_and_does_not_fight()
    {
        // Made in order, so the first three take the three slots and the last one is left over.
        var creatures = Enumerable.Range(0, 4).Select(i => _scene.Creature(new Vector3(-8, 0, i * 2))).ToList();
        var enemy = _scene.Enemy(new Vector3(1, 0, 0));
        _scene.Manager.enemies.Add(enemy);
        _scene.Launch();

        Assert.Equal(creatures.Take(3), _scene.Queue.creatures);
        Assert.Equal(new[] { creatures[3] }, _scene.Queue.trashCreatures);
        Assert.All(creatures.Take(3), c => Assert.True(c.isInFight));
        Assert.False(creatures[3].isInFight);
        Assert.Null(creatures[3].currentEnemy);
    }

    [Fact]
    public void A_creature_whose_enemy_is_far_away_keeps_its_attack_and_its_impact_frames_still_hit()
    {
        var c = _scene.Creature(Vector3.Zero, force: 5);
        // Twelve units apart against a fighting distance of 1.5, and fighters here have no
        // navigation to close the gap. An impact frame does not measure distance, so force 5 still
        // takes 100 down to 95.
        var e = _scene.Enemy(new Vector3(12, 0, 0), life: 100);
        _scene.Manager.enemies.Add(e);
        _scene.Launch();
        c.AttackMode(e);
        _scene.Step(10);

        Assert.True(c.thirdPersonCharacter!.IsAttackAnime());
        c.PunchDamage(1);
        Assert.Equal(95, e.life);
    }
}
