/*
 * Steps a world holding an animator with the Titan controller read from the content folder, and
 * checks the state on layer 1. The Receiver sits on the same object and counts the PunchDamage
 * calls the swing makes, so a state that plays without landing a hit fails.
 */
using HatchLab.Engine;
using HatchLab.Engine.Animation;
using HatchLab.Engine.Content;

namespace HatchLab.Tests.Combat;

/// <summary>
/// The titan draws its attack value anywhere from its stats' lower bound to 4, not just whole numbers, so its
/// controller must turn every such value into a swing that lands hits.
/// </summary>
public sealed class TitanAnimatorTests
{
    /// <summary>
    /// The empty methods take the effect calls of the swings; only PunchDamage is counted.
    /// </summary>
    public sealed class Receiver : Behaviour
    {
        public int hits;
        public void PunchDamage(int factor) => hits++;
        public void FxRedHitImpact() { }
        public void FxSimpleImpact() { }
        public void FxJumpImpact() { }
        public void FxSlashRed() { }
    }

    /// <summary>
    /// Fractions fall to the whole number below, so 1.99 plays Attack1, while 4 has no swing of its
    /// own and plays Attack3.
    /// </summary>
    [Theory]
    [InlineData(0f, "Attack0")]
    [InlineData(0.6f, "Attack0")]
    [InlineData(1f, "Attack1")]
    [InlineData(1.99f, "Attack1")]
    [InlineData(2.5f, "Attack2")]
    [InlineData(3f, "Attack3")]
    [InlineData(3.7f, "Attack3")]
    [InlineData(4f, "Attack3")]
    public void Every_attack_value_from_0_to_4_plays_a_swing_that_hits(float value, string state)
    {
        var path = Path.Combine(ContentLibrary.FindDefaultRoot(), "Animators", "Titan.json");
        var controller = AnimationContent.ReadController(File.ReadAllText(path), path);
        var world = World.Create();
        var go = new GameObject("Titan");
        var receiver = go.AddComponent<Receiver>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        animator.SetFloat("Attacks", value);
        for (int i = 0; i < 60 * 3; i++) world.Step(1f / 60f);

        Assert.True(animator.IsInState(state, 1), $"{value} plays {animator.GetLayer(1).StateName}");
        Assert.True(receiver.hits > 0);

        // A value below zero must end the swing and bring the layer back to None.
        animator.SetFloat("Attacks", -1f);
        world.Step(0.5f);
        Assert.True(animator.IsInState("None", 1));
    }
}
