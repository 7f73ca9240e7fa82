/*
 * Checks what one enemy does when it hits, is hit, dies, freezes, is thrown or first plays its
 * animation. The test framework builds a new instance for each test, so every case gets its own
 * FightScene and disposes it afterwards. Enemies come from the scene's factory unattached to the
 * fight; tests that need a running fight add them to the manager's list and then call Launch,
 * while the others step a frame to start them. Asserts placed directly after a call, with no step
 * between, check effects that must happen in that same frame.
 */
using System.Numerics;
using HatchLab.Combat;
using HatchLab.Engine;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.Randomness;

namespace HatchLab.Tests.Combat;

public sealed class EnemyTests : IDisposable
{
    private readonly FightScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 7)]
    [InlineData(2, 14)]
    public void An_impact_frame_deals_force_times_its_factor(int factor, int damage)
    {
        // Force 7 with factor 2 takes 14 from the creature's 100 and leaves 86; factor 0 must
        // leave the life untouched. The target is set by hand after the frame that starts both
        // fighters.
        var e = _scene.Enemy(new Vector3(1, 0, 0), force: 7);
        var c = _scene.Creature(Vector3.Zero, life: 100);
        _scene.Step();
        e.currentCreature = c;
        e.PunchDamage(factor);
        Assert.Equal(100 - damage, c.life);
    }

    [Fact]
    public void Two_hits_that_each_kill_in_the_same_frame_kill_once_and_drop_five_coins()
    {
        var e = _scene.Enemy(new Vector3(10, 0, 0), life: 40);
        // The second enemy keeps the fight from being won by the first one's death, and shows that
        // only the dead one leaves the manager's list.
        var other = _scene.Enemy(new Vector3(10, 0, 2), life: 40);
        _scene.Creature(Vector3.Zero);
        _scene.Manager.enemies.AddRange([e, other]);
        _scene.Launch();
        // Counted after the launch, so that effects already in the trash container do not pass for
        // the death's own.
        int poofs = _scene.Effects("Poof");

        Assert.True(e.TakeDamage(40));
        // The first hit took the life from 40 to 0, so this one finds a dead enemy and must report
        // no kill, add no second poof and drop no more coins.
        Assert.False(e.TakeDamage(40));

        Assert.Equal(poofs + 1, _scene.Effects("Poof"));
        Assert.Equal(Enemy.COINS_DROPPED, _scene.Coins());
        Assert.Equal(new[] { other }, _scene.Manager.enemies);
        var coin = _scene.World.Roots.First(r => r.Name == "Money" && r.ActiveSelf).GetComponent<HatchLab.Players.Money>()!;
        Assert.True(coin.isJump && coin.isGoToPlayer);
        // No frame has run since the kill, so the coin still lies where it was dropped.
        Assert.Equal(e.Transform.Position, coin.Transform.Position);
    }

    [Fact]
    public void Many_hits_in_one_frame_squash_the_body_exactly_as_one_hit_does_and_a_later_hit_starts_it_over()
    {
        // With 1000 life neither enemy dies from these single-point hits, so the hit count is the
        // one difference between them.
        var once = _scene.Enemy(new Vector3(10, 0, 0), life: 1000);
        var many = _scene.Enemy(new Vector3(10, 0, 2), life: 1000);
        _scene.Creature(Vector3.Zero);
        _scene.Manager.enemies.AddRange([once, many]);
        _scene.Launch();
        var a = once.visual!.Transform;
        var b = many.visual!.Transform;

        once.TakeDamage(1);
        for (int i = 0; i < 6; i++) many.TakeDamage(1);
        for (int frame = 0; frame < 8; frame++)
        {
            _scene.Step();
            Assert.Equal(a.LocalScale, b.LocalScale);
        }
        Assert.NotEqual(Vector3.One, a.LocalScale);

        // A hit in the middle of a squash starts it again from the body's rest size.
        once.TakeDamage(1);
        many.TakeDamage(1);
        many.TakeDamage(1);
        _scene.Step();
        Assert.Equal(a.LocalScale, b.LocalScale);
        // The extra 0.05 seconds is three frames past the restarted squash; the scale must then be
        // exactly one, with no remainder from the stacked hits.
        _scene.StepSeconds(Fighter.SHAKE_DURATION + 0.05f);
        Assert.Equal(Vector3.One, b.LocalScale);
    }

    [Fact]
    public void A_launched_fight_readies_the_coins_its_enemies_drop_so_its_kills_make_none()
    {
        var a = _scene.Enemy(new Vector3(10, 0, 0), life: 40);
        var b = _scene.Enemy(new Vector3(10, 0, 2), life: 40);
        _scene.Creature(Vector3.Zero);
        _scene.Manager.enemies.AddRange([a, b]);
        _scene.Launch();
        // Counts inactive coins too, which is how the ten readied for two enemies show up here
        // while Coins still reads 0.
        int made = AllCoins();
        Assert.True(made >= 2 * Enemy.COINS_DROPPED);
        Assert.Equal(0, _scene.Coins());

        a.TakeDamage(40);
        b.TakeDamage(40);

        Assert.Equal(2 * Enemy.COINS_DROPPED, _scene.Coins());
        // An unchanged total proves the drops switched on waiting coins instead of creating new
        // ones.
        Assert.Equal(made, AllCoins());
    }

    private int AllCoins() => _scene.World.Roots.Count(r => r.Name.StartsWith("Money", StringComparison.Ordinal) && !r.IsDestroyed);

    [Fact]
    public void A_freeze_refreshed_after_one_second_ends_three_seconds_after_the_first_began_with_an_attack()
    {
        var e = _scene.Enemy(new Vector3(10, 0, 0));
        var c = _scene.Creature(Vector3.Zero);
        _scene.Manager.enemies.Add(e);
        _scene.Launch();

        e.SetFreeze(3);
        Assert.Equal(FightScene.Ice, e.skinnedMeshRenderer!.GetColor(0));
        _scene.StepSeconds(1f);
        e.SetFreeze(3);
        // Now 2.9 seconds after the first freeze, and 0.15 more passes the three-second mark. Had
        // the refresh been added to the time left or restarted it, the enemy would still be frozen
        // then.
        _scene.StepSeconds(1.9f);
        Assert.True(e.IsFrozen);
        Assert.False(e.thirdPersonCharacter!.IsAttackAnime());
        _scene.StepSeconds(0.15f);

        Assert.False(e.IsFrozen);
        Assert.Equal(new Color(0.5f, 0.2f, 0.6f), e.skinnedMeshRenderer.GetColor(0));
        // It thaws into an attack on a creature, however far away.
        Assert.Same(c, e.currentCreature);
        Assert.True(e.thirdPersonCharacter.IsAttackAnime());
    }

    [Fact]
    public void A_frozen_enemy_that_is_hit_flashes_red_and_comes_back_to_its_colour_still_frozen()
    {
        var e = _scene.Enemy(new Vector3(10, 0, 0), life: 100);
        _scene.Step();
        e.SetFreeze(5);

        e.TakeDamage(10);
        _scene.StepSeconds(0.3f);
        Assert.Equal(Color.Red, e.skinnedMeshRenderer!.tint);
        _scene.StepSeconds(0.2f);

        Assert.Equal(Color.White, e.skinnedMeshRenderer.tint);
        // The flash is a tint apart from the part colours, so the ice colour must still be there
        // once the tint is white again.
        Assert.Equal(FightScene.Ice, e.skinnedMeshRenderer.GetColor(1));
        Assert.True(e.IsFrozen);
    }

    [Fact]
    public void A_pulse_throws_the_enemy_within_twice_its_force_along_each_horizontal_axis()
    {
        var enemies = Enumerable.Range(0, 30).Select(i => _scene.Enemy(new Vector3(10, 0, i))).ToList();
        _scene.Step();

        foreach (var e in enemies) e.SetPulse(2);
        _scene.StepSeconds(1.05f);

        var offsets = enemies.Select((e, i) => e.Transform.Position - new Vector3(10, 0, i)).ToList();
        Assert.All(offsets, d =>
        {
            Assert.InRange(d.X, -4f, 4f);
            Assert.InRange(d.Z, -4f, 4f);
            Assert.Equal(0f, d.Y, 3);
        });
        // Without this a throw limited to the plain force of 2 would also pass; one of the thirty
        // enemies must land beyond it.
        Assert.Contains(offsets, d => MathF.Abs(d.X) > 2f);
    }

    /// <summary>
    /// The halving drops the fraction: speed 1 gives 0 and speed 5 gives 2, not 0.5 and 2.5.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(5, 2f)]
    public void An_enemy_plays_at_half_its_speed_until_it_first_moves(int speed, float playback)
    {
        var e = _scene.Enemy(new Vector3(10, 0, 0), speed: speed);
        _scene.Step();
        Assert.Equal(playback, e.thirdPersonCharacter!.m_Animator!.Speed);
    }

    /// <summary>
    /// The scene holds no creature here, so the attack that normally follows a thaw has no target
    /// and must be left out.
    /// </summary>
    [Fact]
    public void A_freeze_ending_with_no_creature_left_only_thaws()
    {
        var e = _scene.Enemy(new Vector3(10, 0, 0));
        _scene.Step();
        e.SetFreeze(0.5f);
        _scene.StepSeconds(0.6f);
        Assert.False(e.IsFrozen);
        Assert.Null(e.currentCreature);
        Assert.False(e.thirdPersonCharacter!.IsAttackAnime());
    }
}
