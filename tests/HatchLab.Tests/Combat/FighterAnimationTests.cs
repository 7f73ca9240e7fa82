/*
 * Checks how ThirdPersonCharacter drives the Animator it is given: the attack value, the win flag,
 * the playback speed and the eased turn. Every test builds its pair through Fighter, calls the
 * driver directly and reads the result back from the animator's parameters, so the driver is the
 * only thing under test. Tests whose moves depend on frame time step the world once beforehand.
 */
using System.Numerics;
using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Animation;
using HatchLab.Engine.Mathematics;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Tests.Combat;

public class FighterAnimationTests
{
    /// <summary>
    /// The registry and the static manager outlive a test, so both are emptied before the new world
    /// exists; otherwise behaviours from an earlier test could leak in.
    /// </summary>
    private static (World World, ThirdPersonCharacter Driver, Animator Animator) Fighter()
    {
        QvBehaviour.ClearRegistry();
        QvManager.instance = null;
        var world = World.Create();
        var go = new GameObject("Fighter");
        var animator = go.AddComponent<Animator>();
        var driver = go.AddComponent<ThirdPersonCharacter>();
        driver.m_Animator = animator;
        return (world, driver, animator);
    }

    [Fact]
    public void A_fresh_driver_counts_as_attacking_until_stopped_and_a_win_stops_the_attack()
    {
        var (_, driver, animator) = Fighter();
        Assert.True(driver.IsAttackAnime());

        driver.StopAnimAttack();
        Assert.False(driver.IsAttackAnime());
        // -1 is the stored value for "no attack"; IsAttackAnime turns false together with it.
        Assert.Equal(-1f, animator.GetFloat(ThirdPersonCharacter.ATTACKS));

        driver.StartAnimAttack(3);
        Assert.True(driver.IsAttackAnime());
        driver.SetAnimWin();
        Assert.Equal((false, -1f, true), (driver.IsAttackAnime(), animator.GetFloat(ThirdPersonCharacter.ATTACKS), animator.GetBool(ThirdPersonCharacter.WIN)));
    }

    [Fact]
    public void Starting_the_attack_already_playing_leaves_the_animator_alone()
    {
        var (_, driver, animator) = Fighter();
        driver.StartAnimAttack(2);
        // Something else wrote the parameter since; asking again for attack 2 must not overwrite it.
        animator.SetFloat(ThirdPersonCharacter.ATTACKS, 4);
        driver.StartAnimAttack(2);
        Assert.Equal(4f, animator.GetFloat(ThirdPersonCharacter.ATTACKS));

        // A different number does get through, replacing the foreign 4 with 1, so only a repeated
        // request is skipped.
        driver.StartAnimAttack(1);
        Assert.Equal(1f, animator.GetFloat(ThirdPersonCharacter.ATTACKS));
    }

    [Fact]
    public void A_playback_speed_lasts_only_until_the_next_move()
    {
        var (world, driver, animator) = Fighter();
        world.Step(0.02f);
        driver.SetAnimatorSpeed(3);
        Assert.Equal(3f, animator.Speed);

        driver.StartAnimAttack(2);
        driver.Move(new Vector3(0, 0, 1), false, false);
        Assert.Equal(1f, animator.Speed);
        // Every move also repeats the attack value, so the attack survives locomotion updates.
        Assert.Equal(2f, animator.GetFloat(ThirdPersonCharacter.ATTACKS));
    }

    [Fact]
    public void Moving_sideways_turns_the_body_at_the_standing_rate_and_eases_the_locomotion_values()
    {
        var (world, driver, animator) = Fighter();
        // The turn below is scaled by Time.DeltaTime, so a frame has to pass first; with a zero
        // delta the body would not turn.
        world.Step(0.1f);
        // A move along +x seen by a body facing +z: a quarter turn of heading error and no forward part.
        driver.Move(new Vector3(2, 0, 0), false, false);

        Assert.Equal(MathF.PI / 2, driver.m_TurnAmount, 4);
        Assert.Equal(0f, driver.m_ForwardAmount, 4);
        Assert.Equal(MathF.PI / 2 * driver.m_StationaryTurnSpeed * Time.DeltaTime, driver.Transform.EulerAngles.Y, 2);
        float turn = animator.GetFloat(ThirdPersonCharacter.TURN);
        // Strictly between 0 and π/2 ≈ 1.571: the parameter has started towards m_TurnAmount but
        // has not jumped to it.
        Assert.InRange(turn, 0.01f, MathF.PI / 2 - 0.01f);
    }
}
